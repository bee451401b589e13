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

    /// <summary>Whether the token is of a session of the player that has not ended: checked before a request's body is parsed.</summary>
    Task<bool> HasSessionAsync(long playerId, byte[] tokenHash, CancellationToken cancellationToken);

    /// <summary>The player's stored document, or null when nothing was uploaded yet.</summary>
    Task<string?> LoadDocumentAsync(long playerId, CancellationToken cancellationToken);

    /// <summary>Stores the document when the session belongs to the player and the seq is higher than the session's last one.</summary>
    Task<SaveOutcome> SaveDocumentAsync(DocumentWrite write, CancellationToken cancellationToken);

    /// <summary>Stores the events when the session belongs to the player; false (and nothing stored) otherwise.</summary>
    Task<bool> AddEventsAsync(long playerId, byte[] tokenHash, IReadOnlyList<AnalyticsEvent> events, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>The buckets' counts of failed attempts, in the order given; a bucket without an unexpired window counts 0.</summary>
    Task<AttemptCount[]> ReadAttemptsAsync(IReadOnlyList<AttemptBucket> buckets, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>
    /// Adds one attempt to every bucket (an expired window starts afresh) in one transaction, and keeps
    /// the addition only when <paramref name="admit"/> accepts the counts after it: the counts then, or null
    /// when nothing was kept. Attempts on one bucket from any number of servers are counted one after another.
    /// </summary>
    Task<AttemptCount[]?> CountAttemptAsync(IReadOnlyList<AttemptBucket> buckets, Func<AttemptCount[], bool> admit, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>Takes one attempt back from each bucket whose window is still the one <paramref name="counted"/> names.</summary>
    Task UncountAttemptAsync(IReadOnlyList<AttemptBucket> buckets, IReadOnlyList<AttemptCount> counted, CancellationToken cancellationToken);

    /// <summary>Deletes at most <paramref name="limit"/> counts whose window has ended; how many it deleted.</summary>
    Task<int> DeleteExpiredAttemptsAsync(DateTimeOffset now, int limit, CancellationToken cancellationToken);

    /// <summary>True when the database answers a trivial query.</summary>
    Task<bool> PingAsync(CancellationToken cancellationToken);
}
