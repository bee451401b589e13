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

    /// <summary>
    /// Gives the player the display name when the session belongs to the player and no other
    /// player's name has the same <paramref name="nameKey"/>; the player's earlier name is freed.
    /// </summary>
    Task<NameOutcome> SetDisplayNameAsync(long playerId, byte[] tokenHash, string name, string nameKey, CancellationToken cancellationToken);

    /// <summary>
    /// The <paramref name="count"/> best named players by record level, ties to the lower player
    /// id, and the asking player's name and rank, all from one snapshot; null when the session
    /// does not belong to the player.
    /// </summary>
    Task<LeaderboardRead?> ReadLeaderboardAsync(long playerId, byte[] tokenHash, int count, CancellationToken cancellationToken);

    /// <summary>How many sessions are open, over every server that shares the database.</summary>
    Task<long> CountSessionsAsync(CancellationToken cancellationToken);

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

    /// <summary>Adds the counts to those already kept for their minute, request and code, so that every node's counts add up.</summary>
    Task AddAnswerCountsAsync(IReadOnlyList<AnswerCount> counts, CancellationToken cancellationToken);

    /// <summary>The answer counts of every minute from <paramref name="fromMinute"/> (Unix minutes) on.</summary>
    Task<IReadOnlyList<AnswerCount>> ReadAnswerCountsAsync(long fromMinute, CancellationToken cancellationToken);

    /// <summary>Players who uploaded in the last 5 minutes, hour and day before <paramref name="now"/>, and accounts made since <paramref name="registeredSince"/>.</summary>
    Task<PlayerActivity> ReadPlayerActivityAsync(DateTimeOffset now, DateTimeOffset registeredSince, CancellationToken cancellationToken);

    /// <summary>The level funnel of the events received from the hour <paramref name="fromHour"/> (Unix hours) on, by level.</summary>
    Task<IReadOnlyList<LevelFunnelRow>> ReadLevelFunnelAsync(long fromHour, CancellationToken cancellationToken);

    /// <summary>Rewarded offers taken from the hour <paramref name="fromHour"/> (Unix hours) on, by placement, most taken first.</summary>
    Task<IReadOnlyList<PlacementCount>> ReadAdWatchesAsync(long fromHour, CancellationToken cancellationToken);

    /// <summary>The spread of the saved documents' "recordLevel", from the column kept beside each; a document without one counts as level 0, the value the game reads then.</summary>
    Task<IReadOnlyList<RecordLevelCount>> ReadRecordLevelsAsync(CancellationToken cancellationToken);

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
