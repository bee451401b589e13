namespace Tovu.Server.Storage;

public sealed record NewAccount(string Account, string PasswordHash, string Plat);

public sealed record StoredAccount(long PlayerId, string Account, string PasswordHash);

public sealed record DocumentWrite(long PlayerId, byte[] TokenHash, long Seq, string Type, string Content, DateTimeOffset Now);

public enum SaveOutcome
{
    Saved,
    NoSession,
    StaleSeq,
}

public enum EventsOutcome
{
    Stored,
    NoSession,
    TooMany,
}

/// <summary>One analytics event; <see cref="Parameters"/> is the JSON text of its flat parameter object.</summary>
public sealed record AnalyticsEvent(string Name, DateTimeOffset Time, string Parameters);

/// <summary>One counter of failed attempts: <see cref="Key"/> names what is counted (hashed), <see cref="Window"/> how long a count lives from its first attempt.</summary>
public sealed record AttemptBucket(byte[] Key, TimeSpan Window);

/// <summary>A bucket's count of attempts in its current window, and when that window ends (Unix milliseconds).</summary>
public readonly record struct AttemptCount(int Failures, long ExpiresAt);
