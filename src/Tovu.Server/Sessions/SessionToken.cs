using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Tovu.Server.Sessions;

/// <summary>
/// A session token: 32 random bytes, given to the client as base64url text and kept on the
/// server only as its SHA-256. The token is random, so a fast hash is enough: nothing short
/// of guessing 256 bits finds a token from a stolen hash.
/// </summary>
public readonly record struct SessionToken(string Text, byte[] Hash)
{
    public const int MaxTextLength = 128;

    public static SessionToken Create()
    {
        var text = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        return new SessionToken(text, HashOf(text));
    }

    public static byte[] HashOf(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
