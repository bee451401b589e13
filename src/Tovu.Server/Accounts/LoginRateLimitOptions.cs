namespace Tovu.Server.Accounts;

/// <summary>
/// The "RateLimits:Login" settings: failed attempts allowed per fixed window, for one account
/// from one address, for one account from all addresses together (a higher ceiling, which
/// holds only for addresses that have themselves failed on the account), and from one address
/// over all accounts. Successful attempts are never counted. "RateLimits:Register" bounds the
/// registrations from one address, successful or not.
/// </summary>
public sealed class LoginRateLimitOptions
{
    public const string Section = "RateLimits:Login";

    public WindowLimit PerAccountAndAddress { get; set; } = new() { PermitLimit = 10, WindowSeconds = 60 };

    public WindowLimit PerAccount { get; set; } = new() { PermitLimit = 100, WindowSeconds = 60 };

    public WindowLimit PerAddress { get; set; } = new() { PermitLimit = 60, WindowSeconds = 60 };

    /// <summary>
    /// How long an attempt refused by a limit waits before its answer. A client flooding refused
    /// attempts through a few connections then gets a few answers a second, not thousands, and
    /// costs the server almost nothing; the wait holds no thread.
    /// </summary>
    public int RefusalDelayMilliseconds { get; set; } = 1000;

    public const string RegisterSection = "RateLimits:Register";

    /// <summary>Bound from "RateLimits:Register:PerAddress".</summary>
    public WindowLimit RegistrationsPerAddress { get; set; } = new() { PermitLimit = 5, WindowSeconds = 3600 };

    public sealed class WindowLimit
    {
        public int PermitLimit { get; set; }

        public int WindowSeconds { get; set; }

        public bool IsValid => PermitLimit > 0 && WindowSeconds > 0;

        public TimeSpan Window => TimeSpan.FromSeconds(WindowSeconds);
    }
}
