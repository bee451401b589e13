namespace Tovu.Server.Sessions;

/// <summary>The "Sessions" settings.</summary>
public sealed class SessionOptions
{
    public const string Section = "Sessions";

    /// <summary>How long a session may go unused before it ends; a player who comes back later logs in again.</summary>
    public TimeSpan IdleLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>How often ended sessions are deleted: hourly, or twice per lifetime when that is shorter.</summary>
    public TimeSpan CleanupInterval => IdleLifetime / 2 < TimeSpan.FromHours(1) ? IdleLifetime / 2 : TimeSpan.FromHours(1);
}
