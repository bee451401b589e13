using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;

namespace Tovu.Server.Ops;

/// <summary>
/// Who may see the operator's page: a request with "Authorization: Bearer TOKEN", or a browser
/// holding the sign-in cookie. The cookie holds an HMAC keyed by the token, not the token: it
/// proves the sign-in on every node that has the same token, and stops working when the token changes.
/// Every comparison is of two SHA-256 hashes in constant time, so neither content nor length leaks.
/// </summary>
public sealed class OpsAuthorization
{
    public const string CookieName = "tovu_ops";

    static readonly byte[] CookieLabel = Encoding.UTF8.GetBytes("tovu operator sign-in v1");

    readonly byte[] tokenHash;
    readonly byte[] cookieHash;

    public OpsAuthorization(IOptions<OpsOptions> options)
    {
        var token = Encoding.UTF8.GetBytes((options.Value.Token ?? "").Trim());
        tokenHash = SHA256.HashData(token);
        CookieValue = Convert.ToBase64String(HMACSHA256.HashData(token, CookieLabel)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        cookieHash = SHA256.HashData(Encoding.UTF8.GetBytes(CookieValue));
    }

    /// <summary>What the sign-in cookie holds.</summary>
    public string CookieValue { get; }

    public bool IsToken(string? candidate) =>
        candidate is not null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(candidate)), tokenHash);

    public bool IsSignedIn(HttpRequest request)
    {
        string? authorization = request.Headers.Authorization;
        if (authorization is not null && authorization.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            return IsToken(authorization["Bearer ".Length..].Trim());
        return request.Cookies.TryGetValue(CookieName, out var cookie)
               && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(cookie)), cookieHash);
    }
}
