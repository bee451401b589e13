namespace Tovu.Server.Accounts;

/// <summary>
/// The "PasswordHashing" settings: how many password hashes run at once, and how many more may
/// wait for a turn before a login or registration is answered busy (503, <c>9001</c>).
/// </summary>
public sealed class PasswordHashingOptions
{
    public const string Section = "PasswordHashing";

    /// <summary>0 means a quarter of the processors, at least one.</summary>
    public int MaxConcurrent { get; set; }

    public int MaxQueued { get; set; } = 64;

    public int ConcurrencyOrDefault => MaxConcurrent > 0 ? MaxConcurrent : Math.Max(1, Environment.ProcessorCount / 4);
}
