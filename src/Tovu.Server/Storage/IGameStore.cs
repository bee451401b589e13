namespace Tovu.Server.Storage;

/// <summary>
/// Everything the server keeps: accounts, sessions, one saved document per player and the
/// analytics events. Every method that writes runs as one transaction.
/// </summary>
public interface IGameStore
{
    /// <summary>Creates the schema or applies the migrations it lacks.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>Adds the account and its first session; null when the account name is taken.</summary>
    Task<long?> RegisterAsync(NewAccount account, byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken);

    Task<StoredAccount?> FindAccountAsync(string account, CancellationToken cancellationToken);

    /// <summary>Ends every earlier session of the player and opens a new one; replaces the password hash when one is given.</summary>
    Task StartSessionAsync(long playerId, byte[] tokenHash, string? newPasswordHash, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>
    /// Whether the token is of a session of the player that has not ended and has not been idle
    /// longer than the idle lifetime: checked before a request's body is parsed.
    /// </summary>
    Task<bool> HasSessionAsync(long playerId, byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>The player's stored document, or null when nothing was uploaded yet.</summary>
    Task<string?> LoadDocumentAsync(long playerId, CancellationToken cancellationToken);

    /// <summary>Stores the document when the session belongs to the player and the seq is higher than the session's last one.</summary>
    Task<SaveOutcome> SaveDocumentAsync(DocumentWrite write, CancellationToken cancellationToken);

    /// <summary>
    /// Stores the events when the session belongs to the player and the player's events of the
    /// last minute, these included, stay within <paramref name="maxEventsPerMinute"/>; nothing otherwise.
    /// </summary>
    Task<EventsOutcome> AddEventsAsync(long playerId, byte[] tokenHash, IReadOnlyList<AnalyticsEvent> events, DateTimeOffset now, int maxEventsPerMinute, CancellationToken cancellationToken);

    /// <summary>True when the database answers a trivial query.</summary>
    Task<bool> PingAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Null while the database is the one the server opened and takes writes; otherwise what is
    /// wrong, in words for the operator (deleted, replaced, read-only, not answering).
    /// </summary>
    Task<string?> FindFaultAsync(CancellationToken cancellationToken);

    /// <summary>Deletes up to <paramref name="batchSize"/> sessions idle since before <paramref name="usedBefore"/>; answers how many.</summary>
    Task<int> DeleteIdleSessionsAsync(DateTimeOffset usedBefore, int batchSize, CancellationToken cancellationToken);

    /// <summary>Deletes up to <paramref name="batchSize"/> analytics events received before <paramref name="receivedBefore"/>; answers how many.</summary>
    Task<int> DeleteEventsReceivedBeforeAsync(DateTimeOffset receivedBefore, int batchSize, CancellationToken cancellationToken);
}
