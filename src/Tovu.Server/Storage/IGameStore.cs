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

    /// <summary>Stores the events when the session belongs to the player; false (and nothing stored) otherwise.</summary>
    Task<bool> AddEventsAsync(long playerId, byte[] tokenHash, IReadOnlyList<AnalyticsEvent> events, DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>How many sessions are open, over every server that shares the database.</summary>
    Task<long> CountSessionsAsync(CancellationToken cancellationToken);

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
}
