using System.Text.RegularExpressions;

namespace Tovu.Server.Accounts;

/// <summary>Account names are e-mail addresses, checked with the same pattern as the login screen.</summary>
public static partial class AccountName
{
    public const int MaxLength = 254;

    [GeneratedRegex(@"^(?!\.)(?!.*\.\.)[a-zA-Z0-9._%+-]+@[a-zA-Z0-9.-]+\.[a-zA-Z]{2,63}(?<!\.)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();

    /// <summary>True when the whole text matches; a trailing line break, which "$" alone would let through, does not.</summary>
    public static bool IsValid(string account)
    {
        if (account.Length > MaxLength)
            return false;
        var match = Pattern().Match(account);
        return match.Success && match.Length == account.Length;
    }

    /// <summary>The form the account is stored and looked up under: addresses differing only in letter case are one account.</summary>
    public static string Normalise(string account) => account.ToLowerInvariant();
}
