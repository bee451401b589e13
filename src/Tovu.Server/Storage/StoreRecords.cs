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
