using System.Data.Common;

namespace Tovu.Server.Storage;

/// <summary>
/// The store's SQL, shared by SQLite and PostgreSQL: both take the same statements
/// (ON CONFLICT, RETURNING, @name parameters). Subclasses open connections, pick the
/// migrations of their dialect and say how a write transaction begins.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    const long NoSeqYet = -1;

    readonly IReadOnlyList<Migration> migrations;

    protected SqlGameStore(IReadOnlyList<Migration> migrations)
    {
        this.migrations = migrations;
    }

    /// <summary>How long a session may go unused before it ends ("Sessions:IdleLifetime").</summary>
    public TimeSpan SessionIdleLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>The random id written into the database when it was created, read by <see cref="MigrateAsync"/>.</summary>
    public string? DatabaseId { get; private set; }

    // A session's last use is written again only once it is older than this part of the lifetime,
    // so a steady player costs no extra write; the session may end up to this much early.
    long RefreshAfterMilliseconds => RefreshAfter(SessionIdleLifetime);

    static long RefreshAfter(TimeSpan idleLifetime) => (long)(idleLifetime.TotalMilliseconds / 10);

    long UsedSince(DateTimeOffset now) => Sql.UnixMilliseconds(now) - (long)SessionIdleLifetime.TotalMilliseconds;

    protected abstract ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken);

    protected virtual async ValueTask<StoreTransaction> BeginWriteAsync(CancellationToken cancellationToken)
    {
        var connection = await OpenConnectionAsync(cancellationToken);
        try
        {
            return new StoreTransaction(connection, await connection.BeginTransactionAsync(cancellationToken));
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Appended to a query that picks rows for a clean-up, where the dialect can leave out rows
    /// that others hold: the clean-up then never waits on a login, nor a login on it in a cycle.
    /// </summary>
    protected virtual string SkipLocked => "";

    /// <summary>A transaction that only reads, and sees one committed state throughout; disposing it ends it.</summary>
    protected virtual async ValueTask<StoreTransaction> BeginReadAsync(CancellationToken cancellationToken)
    {
        var connection = await OpenConnectionAsync(cancellationToken);
        try
        {
            return new StoreTransaction(connection, await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancellationToken));
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>Whether the failure is a unique index refusing a second row with the same key.</summary>
    protected abstract bool IsUniqueViolation(DbException failure);

    /// <summary>Runs once before the migrations, outside any transaction.</summary>
    protected virtual Task PrepareDatabaseAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Keeps two servers that start together from migrating the same database at once.</summary>
    protected virtual Task LockSchemaAsync(StoreTransaction transaction, CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await PrepareDatabaseAsync(cancellationToken);
        await MigrateSchemaAsync(cancellationToken);
        await AfterMigrationAsync(cancellationToken);
    }

    async Task MigrateSchemaAsync(CancellationToken cancellationToken)
    {
        await using var transaction = await BeginWriteAsync(cancellationToken);
        await LockSchemaAsync(transaction, cancellationToken);
        await transaction.ExecuteAsync("""
            CREATE TABLE IF NOT EXISTS schema_version (
                version     INTEGER PRIMARY KEY,
                description TEXT    NOT NULL,
                applied_at  BIGINT  NOT NULL
            )
            """, cancellationToken);
        var current = Convert.ToInt64(await transaction.ScalarAsync("SELECT COALESCE(MAX(version), 0) FROM schema_version", cancellationToken));
        var newest = migrations[^1].Version;
        if (current > newest)
            throw new InvalidOperationException($"The database is at schema version {current}, newer than this server's {newest}.");
        foreach (var migration in migrations.Where(m => m.Version > current))
        {
            await transaction.ExecuteAsync(migration.Sql, cancellationToken);
            if (migration.Then is { } then)
                await then(transaction, cancellationToken);
            await transaction.ExecuteAsync(
                "INSERT INTO schema_version (version, description, applied_at) VALUES (@version, @description, @now)",
                cancellationToken,
                ("@version", migration.Version), ("@description", migration.Description),
                ("@now", Sql.UnixMilliseconds(DateTimeOffset.UtcNow)));
        }
        // The identity tells this database from a fresh one put in its place; it is written once, when the database is new.
        var created = Sql.UnixMilliseconds(DateTimeOffset.UtcNow);
        await transaction.ExecuteAsync("""
            INSERT INTO store_identity (id, created_at, checked_at)
            SELECT @id, @now, @now WHERE NOT EXISTS (SELECT 1 FROM store_identity)
            """, cancellationToken, ("@id", Guid.NewGuid().ToString("N")), ("@now", created));
        DatabaseId = (string?)await transaction.ScalarAsync("SELECT MIN(id) FROM store_identity", cancellationToken);
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>Closes the pooled connections not in use, so the next ones are opened afresh.</summary>
    protected virtual void ForgetIdleConnections()
    {
    }

    /// <summary>Runs once after the migrations have committed and <see cref="DatabaseId"/> is known.</summary>
    protected virtual Task AfterMigrationAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task<long?> RegisterAsync(NewAccount account, byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var transaction = await BeginWriteAsync(cancellationToken);
        var playerId = await transaction.ScalarAsync("""
            INSERT INTO accounts (account, password_hash, plat, created_at)
            VALUES (@account, @hash, @plat, @now)
            ON CONFLICT (account) DO NOTHING
            RETURNING player_id
            """,
            cancellationToken,
            ("@account", account.Account), ("@hash", account.PasswordHash), ("@plat", account.Plat),
            ("@now", Sql.UnixMilliseconds(now)));
        if (playerId is null)
            return null;
        var id = Convert.ToInt64(playerId);
        await InsertSessionAsync(transaction, id, tokenHash, now, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return id;
    }

    public async Task<StoredAccount?> FindAccountAsync(string account, CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using var command = Sql.Command(connection, null,
            "SELECT player_id, account, password_hash FROM accounts WHERE account = @account",
            ("@account", account));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return null;
        return new StoredAccount(reader.GetInt64(0), reader.GetString(1), reader.GetString(2));
    }

    public async Task StartSessionAsync(long playerId, byte[] tokenHash, string? newPasswordHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var transaction = await BeginWriteAsync(cancellationToken);
        // Writing the account row first locks it until the commit, so logins to one account take
        // turns even on several servers: each one's delete then sees the session the one before it
        // opened. (SQLite's single writer already lets one transaction in at a time.)
        await transaction.ExecuteAsync("UPDATE accounts SET password_hash = COALESCE(@hash, password_hash) WHERE player_id = @player",
            cancellationToken, ("@hash", newPasswordHash), ("@player", playerId));
        await transaction.ExecuteAsync("DELETE FROM sessions WHERE player_id = @player", cancellationToken, ("@player", playerId));
        await InsertSessionAsync(transaction, playerId, tokenHash, now, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<bool> HasSessionAsync(long playerId, byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        long lastUsed;
        await using (var connection = await OpenConnectionAsync(cancellationToken))
        await using (var command = Sql.Command(connection, null,
            "SELECT last_used_at FROM sessions WHERE token_hash = @token AND player_id = @player", ("@token", tokenHash), ("@player", playerId)))
        {
            if (await command.ExecuteScalarAsync(cancellationToken) is not { } found || found is DBNull)
                return false;
            lastUsed = Convert.ToInt64(found);
        }
        var usedSince = UsedSince(now);
        if (lastUsed < usedSince)
            return false;
        if (Sql.UnixMilliseconds(now) - lastUsed >= RefreshAfterMilliseconds)
        {
            await using var transaction = await BeginWriteAsync(cancellationToken);
            var touched = await transaction.ExecuteAsync("""
                UPDATE sessions SET last_used_at = @now
                WHERE token_hash = @token AND player_id = @player AND last_used_at >= @since
                """, cancellationToken,
                ("@now", Sql.UnixMilliseconds(now)), ("@token", tokenHash), ("@player", playerId), ("@since", usedSince));
            await transaction.CommitAsync(cancellationToken);
            return touched == 1;
        }
        return true;
    }

    public async Task<string?> LoadDocumentAsync(long playerId, CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using var command = Sql.Command(connection, null,
            "SELECT content FROM documents WHERE player_id = @player", ("@player", playerId));
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    public virtual async Task<SaveOutcome> SaveDocumentAsync(DocumentWrite write, CancellationToken cancellationToken)
    {
        await using var transaction = await BeginWriteAsync(cancellationToken);
        await using var commands = new SaveCommands(transaction, SessionIdleLifetime);
        var outcome = await commands.SaveAsync(write, RecordLevel.Of(write.Content), cancellationToken);
        if (outcome == SaveOutcome.Saved)
            await transaction.CommitAsync(cancellationToken);
        return outcome;
    }

    /// <summary>The statements of one document write, made once per transaction and run for each write in it.</summary>
    protected sealed class SaveCommands : IAsyncDisposable
    {
        // Claiming the seq first also locks the session row, so a login that ends this
        // session, or a racing upload of the same session, waits or wins cleanly. The row
        // is written anyway, so it records the session's last use; as at the session check, only
        // once that is older than a tenth of the lifetime: an unchanged last use leaves the
        // session's indexes alone (PostgreSQL then updates the row in place).
        public const string ClaimSql = """
            UPDATE sessions SET last_seq = @seq, last_used_at = CASE WHEN last_used_at < @refresh THEN @now ELSE last_used_at END
            WHERE token_hash = @token AND player_id = @player AND last_seq < @seq AND last_used_at >= @since
            """;

        /// <summary>Tells, after a claim that changed nothing, a live session (the seq was stale) from none.</summary>
        public const string SessionSql =
            "SELECT 1 FROM sessions WHERE token_hash = @token AND player_id = @player AND last_used_at >= @since";

        /// <summary>Writes the document row from <paramref name="source"/>, which yields the row of <see cref="DocumentValues"/> or nothing.</summary>
        public static string UpsertSql(string source) => $"""
            INSERT INTO documents (player_id, type, content, updated_at)
            {source}
            ON CONFLICT (player_id) DO UPDATE
            SET type = excluded.type, content = excluded.content, updated_at = excluded.updated_at
            """;

        /// <summary>The document row's values, in the order of the columns of <see cref="UpsertSql"/>, set by <see cref="BindDocument"/>.</summary>
        public const string DocumentValues = "@player, @type, @content, @now";

        /// <summary>
        /// The account's copy of its document's record level, kept for the leaderboard, written
        /// only when <paramref name="claimed"/> (a query that yields a row once the seq is claimed)
        /// does. Most uploads carry the record they carried before: those match no row and write nothing.
        /// </summary>
        public static string RecordLevelSql(string claimed) => $"""
            UPDATE accounts SET record_level = @level, record_level_unreadable = @unreadable
            WHERE player_id = @player AND (record_level <> @level OR record_level_unreadable <> @unreadable)
              AND EXISTS ({claimed})
            """;

        /// <summary>The document row's parameters and the record level's, set by <see cref="BindDocument"/>.</summary>
        public static readonly (string Name, object? Value)[] DocumentParameters =
            [("@player", 0L), ("@type", ""), ("@content", ""), ("@now", 0L), ("@level", 0), ("@unreadable", 0)];

        public static readonly (string Name, object? Value)[] ClaimParameters =
            [("@seq", 0L), ("@now", 0L), ("@refresh", 0L), ("@token", Array.Empty<byte>()), ("@player", 0L), ("@since", 0L)];

        public static readonly (string Name, object? Value)[] SessionParameters = [("@token", Array.Empty<byte>()), ("@player", 0L), ("@since", 0L)];

        /// <summary>Binds the document row and its record level (<see cref="RecordLevel.Of"/> of the write's content, read before the transaction).</summary>
        public static void BindDocument(DbParameterCollection parameters, DocumentWrite write, RecordLevel level)
        {
            parameters["@player"].Value = write.PlayerId;
            parameters["@type"].Value = write.Type;
            parameters["@content"].Value = write.Content;
            parameters["@now"].Value = Sql.UnixMilliseconds(write.Now);
            parameters["@level"].Value = level.Value;
            parameters["@unreadable"].Value = level.Unreadable ? 1 : 0;
        }

        public static void BindClaim(DbParameterCollection parameters, DocumentWrite write, TimeSpan idleLifetime)
        {
            parameters["@seq"].Value = write.Seq;
            parameters["@now"].Value = Sql.UnixMilliseconds(write.Now);
            parameters["@refresh"].Value = Sql.UnixMilliseconds(write.Now) - RefreshAfter(idleLifetime);
            BindSession(parameters, write, idleLifetime);
        }

        public static void BindSession(DbParameterCollection parameters, DocumentWrite write, TimeSpan idleLifetime)
        {
            parameters["@token"].Value = write.TokenHash;
            parameters["@player"].Value = write.PlayerId;
            parameters["@since"].Value = Sql.UnixMilliseconds(write.Now) - (long)idleLifetime.TotalMilliseconds;
        }

        readonly DbCommand claim;
        readonly DbCommand session;
        readonly DbCommand upsert;
        readonly TimeSpan idleLifetime;

        public SaveCommands(StoreTransaction transaction, TimeSpan idleLifetime)
        {
            this.idleLifetime = idleLifetime;
            claim = transaction.Command(ClaimSql, ClaimParameters);
            session = transaction.Command(SessionSql, SessionParameters);
            // Run only after a successful claim, so its record level needs no condition of its own;
            // the document and the record level in one command, one round trip to PostgreSQL.
            upsert = transaction.Command(UpsertSql($"VALUES ({DocumentValues})") + ";\n" + RecordLevelSql("SELECT 1"), DocumentParameters);
        }

        /// <summary>
        /// Claims the seq and writes the document with its record level, inside the caller's
        /// transaction; the caller commits. <paramref name="level"/> is <see cref="RecordLevel.Of"/>
        /// of the write's content, read before the transaction so a group's writer only binds it.
        /// </summary>
        public async Task<SaveOutcome> SaveAsync(DocumentWrite write, RecordLevel level, CancellationToken cancellationToken)
        {
            BindClaim(claim.Parameters, write, idleLifetime);
            if (await claim.ExecuteNonQueryAsync(cancellationToken) == 0)
            {
                BindSession(session.Parameters, write, idleLifetime);
                var found = await session.ExecuteScalarAsync(cancellationToken);
                return found is null or DBNull ? SaveOutcome.NoSession : SaveOutcome.StaleSeq;
            }
            BindDocument(upsert.Parameters, write, level);
            await upsert.ExecuteNonQueryAsync(cancellationToken);
            return SaveOutcome.Saved;
        }

        public async ValueTask DisposeAsync()
        {
            await claim.DisposeAsync();
            await session.DisposeAsync();
            await upsert.DisposeAsync();
        }
    }

    /// <summary>
    /// Fills the record levels of the documents stored before the column existed, reading each
    /// document with the same code as an upload does, a page of documents at a time.
    /// </summary>
    internal static async Task FillRecordLevelsAsync(StoreTransaction transaction, CancellationToken cancellationToken)
    {
        const int Page = 1000;
        await using var read = transaction.Command(
            "SELECT player_id, content FROM documents WHERE player_id > @after ORDER BY player_id LIMIT @page",
            ("@after", long.MinValue), ("@page", Page));
        var page = new List<(long PlayerId, RecordLevel Level)>(Page);
        for (var after = long.MinValue; ;)
        {
            page.Clear();
            var rows = 0;
            read.Parameters["@after"].Value = after;
            await using (var reader = await read.ExecuteReaderAsync(cancellationToken))
            {
                while (await reader.ReadAsync(cancellationToken))
                {
                    rows++;
                    after = reader.GetInt64(0);
                    var level = RecordLevel.Of(reader.GetString(1));
                    // The columns' defaults already say "no record".
                    if (level != RecordLevel.None)
                        page.Add((after, level));
                }
            }
            if (page.Count > 0)
                await SetRecordLevelsAsync(transaction, page, cancellationToken);
            if (rows < Page)
                return;
        }
    }

    /// <summary>
    /// Writes the levels a hundred rows per statement: few enough parameters that binding them by
    /// name stays cheap (SQLite looks each name up in a list), enough to save most round trips.
    /// </summary>
    static async Task SetRecordLevelsAsync(StoreTransaction transaction, List<(long PlayerId, RecordLevel Level)> page, CancellationToken cancellationToken)
    {
        const int RowsPerStatement = 100;
        for (var from = 0; from < page.Count; from += RowsPerStatement)
        {
            var count = Math.Min(RowsPerStatement, page.Count - from);
            var values = new System.Text.StringBuilder();
            var parameters = new (string, object?)[count * 3];
            for (var i = 0; i < count; i++)
            {
                (var playerId, var level) = page[from + i];
                values.Append(i == 0 ? "" : ", ").Append(System.Globalization.CultureInfo.InvariantCulture, $"(@p{i}, @l{i}, @u{i})");
                parameters[i * 3] = ($"@p{i}", playerId);
                parameters[i * 3 + 1] = ($"@l{i}", level.Value);
                parameters[i * 3 + 2] = ($"@u{i}", level.Unreadable ? 1 : 0);
            }
            await transaction.ExecuteAsync($"""
                UPDATE accounts SET record_level = v.column2, record_level_unreadable = v.column3
                FROM (VALUES {values}) AS v
                WHERE accounts.player_id = v.column1
                """, cancellationToken, parameters);
        }
    }

    public async Task<NameOutcome> SetDisplayNameAsync(long playerId, byte[] tokenHash, string name, string nameKey, CancellationToken cancellationToken)
    {
        try
        {
            await using var transaction = await BeginWriteAsync(cancellationToken);
            var session = await transaction.ScalarAsync(
                "SELECT 1 FROM sessions WHERE token_hash = @token AND player_id = @player AND last_used_at >= @since",
                cancellationToken, ("@token", tokenHash), ("@player", playerId), ("@since", UsedSince(DateTimeOffset.UtcNow)));
            if (session is null)
                return NameOutcome.NoSession;
            var holder = await transaction.ScalarAsync(
                "SELECT player_id FROM accounts WHERE display_name_key = @key", cancellationToken, ("@key", nameKey));
            if (holder is not null && Convert.ToInt64(holder) != playerId)
                return NameOutcome.Taken;
            await transaction.ExecuteAsync(
                "UPDATE accounts SET display_name = @name, display_name_key = @key WHERE player_id = @player",
                cancellationToken, ("@name", name), ("@key", nameKey), ("@player", playerId));
            await transaction.CommitAsync(cancellationToken);
            return NameOutcome.Set;
        }
        catch (DbException failure) when (IsUniqueViolation(failure))
        {
            // Another player took the name between the look-up and the update.
            return NameOutcome.Taken;
        }
    }

    public async Task<LeaderboardRead?> ReadLeaderboardAsync(long playerId, byte[] tokenHash, int count, CancellationToken cancellationToken)
    {
        await using var transaction = await BeginReadAsync(cancellationToken);
        // One command, one round trip: the asking player's session, name and count of better
        // named players (no row without the session), then the top. Both are served by the
        // partial index accounts_by_record_level: the count by the entries above the player's
        // level, the top by its first rows, in its own order.
        await using var read = transaction.Command("""
            SELECT a.display_name,
                   CASE WHEN a.display_name_key IS NOT NULL THEN
                       (SELECT COUNT(*) FROM accounts b WHERE b.display_name_key IS NOT NULL AND b.record_level > a.record_level)
                   END
            FROM sessions s JOIN accounts a ON a.player_id = s.player_id
            WHERE s.token_hash = @token AND s.player_id = @player AND s.last_used_at >= @since;
            SELECT display_name, record_level FROM accounts
            WHERE display_name_key IS NOT NULL
            ORDER BY record_level DESC, player_id
            LIMIT @count
            """,
            ("@token", tokenHash), ("@player", playerId), ("@since", UsedSince(DateTimeOffset.UtcNow)), ("@count", count));
        await using var reader = await read.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return null;
        var name = reader.IsDBNull(0) ? null : reader.GetString(0);
        long? rank = name is null ? null : 1 + Convert.ToInt64(reader.GetValue(1));
        await reader.NextResultAsync(cancellationToken);
        var top = new List<LeaderboardEntry>(Math.Min(count, 128));
        while (await reader.ReadAsync(cancellationToken))
            top.Add(new LeaderboardEntry(reader.GetString(0), Convert.ToInt32(reader.GetValue(1))));
        return new LeaderboardRead(top, name, rank);
    }

    public async Task<EventsOutcome> AddEventsAsync(long playerId, byte[] tokenHash, IReadOnlyList<AnalyticsEvent> events, DateTimeOffset now,
        int maxEventsPerMinute, CancellationToken cancellationToken)
    {
        await using var transaction = await BeginWriteAsync(cancellationToken);
        // Writing the session row also locks it, so on PostgreSQL two batches of one session
        // (from two nodes, too) are counted one after the other against the per-minute bound.
        var session = await transaction.ExecuteAsync("""
            UPDATE sessions SET last_used_at = @now
            WHERE token_hash = @token AND player_id = @player AND last_used_at >= @since
            """,
            cancellationToken, ("@now", Sql.UnixMilliseconds(now)), ("@token", tokenHash), ("@player", playerId), ("@since", UsedSince(now)));
        if (session == 0)
            return EventsOutcome.NoSession;
        var lastMinute = Convert.ToInt64(await transaction.ScalarAsync(
            "SELECT COUNT(*) FROM analytics_events WHERE player_id = @player AND received_at > @since",
            cancellationToken, ("@player", playerId), ("@since", Sql.UnixMilliseconds(now) - 60_000)));
        if (lastMinute + events.Count > maxEventsPerMinute)
            return EventsOutcome.TooMany;

        await using var insert = transaction.Command("""
            INSERT INTO analytics_events (player_id, name, event_time, parameters, received_at)
            VALUES (@player, @name, @time, @parameters, @now)
            """,
            ("@player", playerId), ("@name", ""), ("@time", 0L), ("@parameters", ""), ("@now", Sql.UnixMilliseconds(now)));
        foreach (var analyticsEvent in events)
        {
            insert.Parameters["@name"].Value = analyticsEvent.Name;
            insert.Parameters["@time"].Value = Sql.UnixMilliseconds(analyticsEvent.Time);
            insert.Parameters["@parameters"].Value = analyticsEvent.Parameters;
            await insert.ExecuteNonQueryAsync(cancellationToken);
        }
        var tally = EventTally.Of(events);
        if (!tally.IsEmpty)
            await AddToTalliesAsync(transaction, playerId, tally, UnixHour(now), cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return EventsOutcome.Stored;
    }

    public async Task<long> CountSessionsAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, "SELECT COUNT(*) FROM sessions");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken));
    }

    static async Task AddToTalliesAsync(StoreTransaction transaction, long playerId, EventTally tally, long hour, CancellationToken cancellationToken)
    {
        await using var levels = transaction.Command("""
            INSERT INTO level_plays_hourly (hour, level, player_id, starts, losses, restarts, other_ends)
            VALUES (@hour, @level, @player, @starts, @losses, @restarts, @other)
            ON CONFLICT (hour, level, player_id) DO UPDATE
            SET starts = level_plays_hourly.starts + excluded.starts,
                losses = level_plays_hourly.losses + excluded.losses,
                restarts = level_plays_hourly.restarts + excluded.restarts,
                other_ends = level_plays_hourly.other_ends + excluded.other_ends
            """,
            ("@hour", hour), ("@level", 0), ("@player", playerId), ("@starts", 0L), ("@losses", 0L), ("@restarts", 0L), ("@other", 0L));
        foreach ((var level, var counts) in tally.Levels)
        {
            levels.Parameters["@level"].Value = level;
            levels.Parameters["@starts"].Value = counts[0];
            levels.Parameters["@losses"].Value = counts[1];
            levels.Parameters["@restarts"].Value = counts[2];
            levels.Parameters["@other"].Value = counts[3];
            await levels.ExecuteNonQueryAsync(cancellationToken);
        }
        await using var placements = transaction.Command("""
            INSERT INTO ad_watches_hourly (hour, placement, player_id, watches)
            VALUES (@hour, @placement, @player, @watches)
            ON CONFLICT (hour, placement, player_id) DO UPDATE
            SET watches = ad_watches_hourly.watches + excluded.watches
            """,
            ("@hour", hour), ("@placement", ""), ("@player", playerId), ("@watches", 0L));
        foreach ((var placement, var watches) in tally.Placements)
        {
            placements.Parameters["@placement"].Value = placement;
            placements.Parameters["@watches"].Value = watches;
            await placements.ExecuteNonQueryAsync(cancellationToken);
        }
    }

    public static long UnixHour(DateTimeOffset time) => time.ToUnixTimeMilliseconds() / 3_600_000;

    public static long UnixMinute(DateTimeOffset time) => time.ToUnixTimeMilliseconds() / 60_000;

    public async Task AddAnswerCountsAsync(IReadOnlyList<AnswerCount> counts, CancellationToken cancellationToken)
    {
        if (counts.Count == 0)
            return;
        await using var transaction = await BeginWriteAsync(cancellationToken);
        await using var upsert = transaction.Command("""
            INSERT INTO answer_counts (minute, request, code, count)
            VALUES (@minute, @request, @code, @count)
            ON CONFLICT (minute, request, code) DO UPDATE SET count = answer_counts.count + excluded.count
            """,
            ("@minute", 0L), ("@request", ""), ("@code", ""), ("@count", 0L));
        foreach (var count in counts)
        {
            upsert.Parameters["@minute"].Value = count.Minute;
            upsert.Parameters["@request"].Value = count.Request;
            upsert.Parameters["@code"].Value = count.Code;
            upsert.Parameters["@count"].Value = count.Count;
            await upsert.ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    public Task<IReadOnlyList<AnswerCount>> ReadAnswerCountsAsync(long fromMinute, CancellationToken cancellationToken) =>
        ReadRowsAsync(
            "SELECT minute, request, code, count FROM answer_counts WHERE minute >= @from ORDER BY minute, request, code",
            r => new AnswerCount(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3)),
            cancellationToken, ("@from", fromMinute));

    public async Task<PlayerActivity> ReadPlayerActivityAsync(DateTimeOffset now, DateTimeOffset registeredSince, CancellationToken cancellationToken)
    {
        var at = Sql.UnixMilliseconds(now);
        var active = await ReadRowsAsync("""
            SELECT COALESCE(SUM(CASE WHEN updated_at >= @five THEN 1 ELSE 0 END), 0),
                   COALESCE(SUM(CASE WHEN updated_at >= @hour THEN 1 ELSE 0 END), 0),
                   COUNT(*)
            FROM documents WHERE updated_at >= @day
            """,
            r => new[] { Convert.ToInt64(r.GetValue(0)), Convert.ToInt64(r.GetValue(1)), Convert.ToInt64(r.GetValue(2)) },
            cancellationToken,
            ("@five", at - 5 * 60_000L), ("@hour", at - 3_600_000L), ("@day", at - 86_400_000L));
        var registered = await ReadRowsAsync(
            "SELECT COUNT(*) FROM accounts WHERE created_at >= @since", r => Convert.ToInt64(r.GetValue(0)),
            cancellationToken, ("@since", Sql.UnixMilliseconds(registeredSince)));
        return new PlayerActivity(active[0][0], active[0][1], active[0][2], registered[0]);
    }

    public Task<IReadOnlyList<LevelFunnelRow>> ReadLevelFunnelAsync(long fromHour, CancellationToken cancellationToken) =>
        ReadRowsAsync("""
            SELECT level,
                   COUNT(DISTINCT CASE WHEN starts > 0 THEN player_id END),
                   COUNT(DISTINCT CASE WHEN losses + restarts + other_ends > 0 THEN player_id END),
                   SUM(starts), SUM(losses), SUM(restarts), SUM(other_ends)
            FROM level_plays_hourly WHERE hour >= @from
            GROUP BY level ORDER BY level
            """,
            r => new LevelFunnelRow(Convert.ToInt32(r.GetValue(0)), Convert.ToInt64(r.GetValue(1)), Convert.ToInt64(r.GetValue(2)),
                Convert.ToInt64(r.GetValue(3)), Convert.ToInt64(r.GetValue(4)), Convert.ToInt64(r.GetValue(5)), Convert.ToInt64(r.GetValue(6))),
            cancellationToken, ("@from", fromHour));

    public Task<IReadOnlyList<PlacementCount>> ReadAdWatchesAsync(long fromHour, CancellationToken cancellationToken) =>
        ReadRowsAsync("""
            SELECT placement, SUM(watches), COUNT(DISTINCT player_id)
            FROM ad_watches_hourly WHERE hour >= @from
            GROUP BY placement ORDER BY SUM(watches) DESC, placement
            """,
            r => new PlacementCount(r.GetString(0), Convert.ToInt64(r.GetValue(1)), Convert.ToInt64(r.GetValue(2))),
            cancellationToken, ("@from", fromHour));

    public async Task<IReadOnlyList<RecordLevelCount>> ReadRecordLevelsAsync(CancellationToken cancellationToken)
    {
        IReadOnlyList<(int Level, bool Unreadable, long Players)> raw = await ReadRowsAsync("""
            SELECT a.record_level, a.record_level_unreadable, COUNT(*)
            FROM documents d JOIN accounts a ON a.player_id = d.player_id
            GROUP BY a.record_level, a.record_level_unreadable
            ORDER BY a.record_level_unreadable, a.record_level
            """,
            r => (Convert.ToInt32(r.GetValue(0)), Convert.ToInt64(r.GetValue(1)) != 0, Convert.ToInt64(r.GetValue(2))),
            cancellationToken);
        var counts = raw.Where(r => !r.Unreadable).Select(r => new RecordLevelCount(r.Level, r.Players)).ToList();
        var unreadable = raw.Where(r => r.Unreadable).Sum(r => r.Players);
        if (unreadable > 0)
            counts.Add(new RecordLevelCount(null, unreadable));
        return counts;
    }

    async Task<IReadOnlyList<T>> ReadRowsAsync<T>(string sql, Func<DbDataReader, T> read, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var rows = new List<T>();
        while (await reader.ReadAsync(cancellationToken))
            rows.Add(read(reader));
        return rows;
    }

    public async Task<AttemptCount[]> ReadAttemptsAsync(IReadOnlyList<AttemptBucket> buckets, DateTimeOffset now, CancellationToken cancellationToken)
    {
        var counts = new AttemptCount[buckets.Count];
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using var command = Sql.Command(connection, null,
            $"SELECT bucket, failures, expires_at FROM login_attempts WHERE bucket IN ({BucketList(buckets.Count)}) AND expires_at > @now",
            [.. BucketParameters(buckets), ("@now", Sql.UnixMilliseconds(now))]);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            counts[IndexOf(buckets, (byte[])reader.GetValue(0))] = new AttemptCount(Convert.ToInt32(reader.GetValue(1)), Convert.ToInt64(reader.GetValue(2)));
        return counts;
    }

    public async Task<AttemptCount[]?> CountAttemptAsync(IReadOnlyList<AttemptBucket> buckets, Func<AttemptCount[], bool> admit, DateTimeOffset now, CancellationToken cancellationToken)
    {
        var nowMs = Sql.UnixMilliseconds(now);
        var values = new List<string>(buckets.Count);
        var parameters = new List<(string, object?)>(BucketParameters(buckets)) { ("@now", nowMs) };
        for (var i = 0; i < buckets.Count; i++)
        {
            values.Add($"(@bucket{i}, @expires{i}, 1)");
            parameters.Add(($"@expires{i}", nowMs + (long)buckets[i].Window.TotalMilliseconds));
        }
        var counts = new AttemptCount[buckets.Count];
        await using var transaction = await BeginWriteAsync(cancellationToken);
        // The upsert locks each bucket's row until the commit, so attempts on one bucket are
        // counted one after another; the buckets always come in the same order, which keeps two
        // attempts from waiting on each other.
        await using (var upsert = transaction.Command($"""
            INSERT INTO login_attempts (bucket, expires_at, failures) VALUES {string.Join(", ", values)}
            ON CONFLICT (bucket) DO UPDATE SET
                failures   = CASE WHEN login_attempts.expires_at <= @now THEN 1 ELSE login_attempts.failures + 1 END,
                expires_at = CASE WHEN login_attempts.expires_at <= @now THEN excluded.expires_at ELSE login_attempts.expires_at END
            RETURNING bucket, failures, expires_at
            """, [.. parameters]))
        await using (var reader = await upsert.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                counts[IndexOf(buckets, (byte[])reader.GetValue(0))] = new AttemptCount(Convert.ToInt32(reader.GetValue(1)), Convert.ToInt64(reader.GetValue(2)));
        }
        if (!admit(counts))
            return null;
        await transaction.CommitAsync(cancellationToken);
        return counts;
    }

    public async Task UncountAttemptAsync(IReadOnlyList<AttemptBucket> buckets, IReadOnlyList<AttemptCount> counted, CancellationToken cancellationToken)
    {
        if (buckets.Count == 0)
            return;
        await using var transaction = await BeginWriteAsync(cancellationToken);
        // One bucket at a time, in the order the count locked them: one statement for all would
        // lock the rows in the table's order and could wait on a count that waits on it.
        await using var uncount = transaction.Command(
            "UPDATE login_attempts SET failures = failures - 1 WHERE bucket = @bucket AND expires_at = @expires AND failures > 0",
            ("@bucket", Array.Empty<byte>()), ("@expires", 0L));
        for (var i = 0; i < buckets.Count; i++)
        {
            uncount.Parameters["@bucket"].Value = buckets[i].Key;
            uncount.Parameters["@expires"].Value = counted[i].ExpiresAt;
            await uncount.ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<int> DeleteExpiredAttemptsAsync(DateTimeOffset now, int limit, CancellationToken cancellationToken)
    {
        await using var transaction = await BeginWriteAsync(cancellationToken);
        var deleted = await transaction.ExecuteAsync($"""
            DELETE FROM login_attempts WHERE bucket IN
                (SELECT bucket FROM login_attempts WHERE expires_at <= @now ORDER BY expires_at LIMIT @limit{SkipLocked})
            """, cancellationToken, ("@now", Sql.UnixMilliseconds(now)), ("@limit", limit));
        await transaction.CommitAsync(cancellationToken);
        return deleted;
    }

    static string BucketList(int count) => string.Join(", ", Enumerable.Range(0, count).Select(i => $"@bucket{i}"));

    static IEnumerable<(string, object?)> BucketParameters(IReadOnlyList<AttemptBucket> buckets) =>
        buckets.Select((bucket, i) => ($"@bucket{i}", (object?)bucket.Key));

    static int IndexOf(IReadOnlyList<AttemptBucket> buckets, byte[] key)
    {
        for (var i = 0; i < buckets.Count; i++)
            if (buckets[i].Key.AsSpan().SequenceEqual(key))
                return i;
        throw new InvalidOperationException("The database answered for a bucket that was not asked for.");
    }

    public async Task<bool> PingAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, "SELECT 1");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken)) == 1;
    }

    public virtual async Task<string?> FindFaultAsync(CancellationToken cancellationToken)
    {
        try
        {
            await using var connection = await OpenConnectionAsync(cancellationToken);
            return await CheckIdentityAsync(connection, cancellationToken);
        }
        catch (Exception broken) when (StoreFaults.IsTransient(broken))
        {
            // After a restart of the database the pool may still hand out a connection that the
            // restart broke, and more like it: they are dropped, and a second try tells whether the database answers.
            ForgetIdleConnections();
            await using var connection = await OpenConnectionAsync(cancellationToken);
            return await CheckIdentityAsync(connection, cancellationToken);
        }
    }

    /// <summary>Null when the connection reaches the database the server opened; otherwise what it reaches instead.</summary>
    protected async Task<string?> CheckIdentityAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        string? id;
        try
        {
            await using var command = Sql.Command(connection, null, "SELECT MIN(id) FROM store_identity");
            id = await command.ExecuteScalarAsync(cancellationToken) as string;
        }
        catch (DbException missing) when (!StoreFaults.IsTransient(missing))
        {
            return $"The database has no identity table any more ({missing.Message}): it is not the one this server opened.";
        }
        if (id != DatabaseId)
            return $"The database's identity is {id ?? "missing"}, not {DatabaseId}: it was replaced while the server ran.";
        return null;
    }

    public async Task<int> DeleteIdleSessionsAsync(DateTimeOffset usedBefore, int batchSize, CancellationToken cancellationToken)
    {
        await using var transaction = await BeginWriteAsync(cancellationToken);
        var deleted = await transaction.ExecuteAsync("""
            DELETE FROM sessions WHERE token_hash IN
                (SELECT token_hash FROM sessions WHERE last_used_at < @before LIMIT @batch)
            """, cancellationToken, ("@before", Sql.UnixMilliseconds(usedBefore)), ("@batch", batchSize));
        await transaction.CommitAsync(cancellationToken);
        return deleted;
    }

    public async Task<int> DeleteEventsReceivedBeforeAsync(DateTimeOffset receivedBefore, int batchSize, CancellationToken cancellationToken)
    {
        await using var transaction = await BeginWriteAsync(cancellationToken);
        var deleted = await transaction.ExecuteAsync("""
            DELETE FROM analytics_events WHERE event_id IN
                (SELECT event_id FROM analytics_events WHERE received_at < @before ORDER BY received_at LIMIT @batch)
            """, cancellationToken, ("@before", Sql.UnixMilliseconds(receivedBefore)), ("@batch", batchSize));
        await transaction.CommitAsync(cancellationToken);
        return deleted;
    }

    static Task<int> InsertSessionAsync(StoreTransaction transaction, long playerId, byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken) =>
        transaction.ExecuteAsync("""
            INSERT INTO sessions (token_hash, player_id, last_seq, created_at, last_used_at)
            VALUES (@token, @player, @seq, @now, @now)
            """,
            cancellationToken,
            ("@token", tokenHash), ("@player", playerId), ("@seq", NoSeqYet), ("@now", Sql.UnixMilliseconds(now)));
}
