namespace Tovu.Server.Accounts;

/// <summary>The "RateLimits:Login" settings: attempts allowed per fixed window, per account and per client address.</summary>
public sealed class LoginRateLimitOptions
{
    public const string Section = "RateLimits:Login";

    public WindowLimit PerAccount { get; set; } = new() { PermitLimit = 10, WindowSeconds = 60 };

    public WindowLimit PerAddress { get; set; } = new() { PermitLimit = 60, WindowSeconds = 60 };

    public sealed class WindowLimit
    {
        public int PermitLimit { get; set; }

        public int WindowSeconds { get; set; }

        public bool IsValid => PermitLimit > 0 && WindowSeconds > 0;
    }
}
