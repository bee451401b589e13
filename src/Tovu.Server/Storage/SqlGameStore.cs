using System.Data.Common;

namespace Tovu.Server.Storage;

/// <summary>
/// The store's SQL, shared by SQLite and PostgreSQL: both take the same statements
/// (ON CONFLICT, RETURNING, @name parameters). Subclasses open connections, pick the
/// migrations of their dialect and say how a write transaction begins.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    private const long NoSeqYet = -1;

    private readonly IReadOnlyList<Migration> migrations;

    protected SqlGameStore(IReadOnlyList<Migration> migrations)
    {
        this.migrations = migrations;
    }

    protected abstract ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken);

    protected virtual async ValueTask<StoreTransaction> BeginWriteAsync(CancellationToken cancellationToken)
    {
        DbConnection connection = await OpenConnectionAsync(cancellationToken);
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

    /// <summary>Runs once before the migrations, outside any transaction.</summary>
    protected virtual Task PrepareDatabaseAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Keeps two servers that start together from migrating the same database at once.</summary>
    protected virtual Task LockSchemaAsync(StoreTransaction transaction, CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await PrepareDatabaseAsync(cancellationToken);
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        await LockSchemaAsync(transaction, cancellationToken);
        await transaction.ExecuteAsync("""
            CREATE TABLE IF NOT EXISTS schema_version (
                version     INTEGER PRIMARY KEY,
                description TEXT    NOT NULL,
                applied_at  BIGINT  NOT NULL
            )
            """, cancellationToken);
        long current = Convert.ToInt64(await transaction.ScalarAsync("SELECT COALESCE(MAX(version), 0) FROM schema_version", cancellationToken));
        int newest = migrations[^1].Version;
        if (current > newest)
            throw new InvalidOperationException($"The database is at schema version {current}, newer than this server's {newest}.");
        foreach (Migration migration in migrations.Where(m => m.Version > current))
        {
            await transaction.ExecuteAsync(migration.Sql, cancellationToken);
            await transaction.ExecuteAsync(
                "INSERT INTO schema_version (version, description, applied_at) VALUES (@version, @description, @now)",
                cancellationToken,
                ("@version", migration.Version), ("@description", migration.Description),
                ("@now", Sql.UnixMilliseconds(DateTimeOffset.UtcNow)));
        }
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<long?> RegisterAsync(NewAccount account, byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        object? playerId = await transaction.ScalarAsync("""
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
        long id = Convert.ToInt64(playerId);
        await InsertSessionAsync(transaction, id, tokenHash, now, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return id;
    }

    public async Task<StoredAccount?> FindAccountAsync(string account, CancellationToken cancellationToken)
    {
        await using DbConnection connection = await OpenConnectionAsync(cancellationToken);
        await using DbCommand command = Sql.Command(connection, null,
            "SELECT player_id, account, password_hash FROM accounts WHERE account = @account",
            ("@account", account));
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return null;
        return new StoredAccount(reader.GetInt64(0), reader.GetString(1), reader.GetString(2));
    }

    public async Task StartSessionAsync(long playerId, byte[] tokenHash, string? newPasswordHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        // Writing the account row first locks it until the commit, so logins to one account take
        // turns even on several servers: each one's delete then sees the session the one before it
        // opened. (SQLite's single writer already lets one transaction in at a time.)
        await transaction.ExecuteAsync("UPDATE accounts SET password_hash = COALESCE(@hash, password_hash) WHERE player_id = @player",
            cancellationToken, ("@hash", newPasswordHash), ("@player", playerId));
        await transaction.ExecuteAsync("DELETE FROM sessions WHERE player_id = @player", cancellationToken, ("@player", playerId));
        await InsertSessionAsync(transaction, playerId, tokenHash, now, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<bool> HasSessionAsync(long playerId, byte[] tokenHash, CancellationToken cancellationToken)
    {
        await using DbConnection connection = await OpenConnectionAsync(cancellationToken);
        await using DbCommand command = Sql.Command(connection, null,
            "SELECT 1 FROM sessions WHERE token_hash = @token AND player_id = @player", ("@token", tokenHash), ("@player", playerId));
        return await command.ExecuteScalarAsync(cancellationToken) is not (null or DBNull);
    }

    public async Task<string?> LoadDocumentAsync(long playerId, CancellationToken cancellationToken)
    {
        await using DbConnection connection = await OpenConnectionAsync(cancellationToken);
        await using DbCommand command = Sql.Command(connection, null,
            "SELECT content FROM documents WHERE player_id = @player", ("@player", playerId));
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    public virtual async Task<SaveOutcome> SaveDocumentAsync(DocumentWrite write, CancellationToken cancellationToken)
    {
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        await using var commands = new SaveCommands(transaction);
        SaveOutcome outcome = await commands.SaveAsync(write, cancellationToken);
        if (outcome == SaveOutcome.Saved)
            await transaction.CommitAsync(cancellationToken);
        return outcome;
    }

    /// <summary>The statements of one document write, made once per transaction and run for each write in it.</summary>
    protected sealed class SaveCommands : IAsyncDisposable
    {
        private readonly DbCommand claim;
        private readonly DbCommand session;
        private readonly DbCommand upsert;

        public SaveCommands(StoreTransaction transaction)
        {
            // Claiming the seq first also locks the session row, so a login that ends this
            // session, or a racing upload of the same session, waits or wins cleanly.
            claim = transaction.Command("""
                UPDATE sessions SET last_seq = @seq
                WHERE token_hash = @token AND player_id = @player AND last_seq < @seq
                """,
                ("@seq", 0L), ("@token", Array.Empty<byte>()), ("@player", 0L));
            session = transaction.Command(
                "SELECT 1 FROM sessions WHERE token_hash = @token AND player_id = @player",
                ("@token", Array.Empty<byte>()), ("@player", 0L));
            upsert = transaction.Command("""
                INSERT INTO documents (player_id, type, content, updated_at)
                VALUES (@player, @type, @content, @now)
                ON CONFLICT (player_id) DO UPDATE
                SET type = excluded.type, content = excluded.content, updated_at = excluded.updated_at
                """,
                ("@player", 0L), ("@type", ""), ("@content", ""), ("@now", 0L));
        }

        /// <summary>Claims the seq and writes the document, inside the caller's transaction; the caller commits.</summary>
        public async Task<SaveOutcome> SaveAsync(DocumentWrite write, CancellationToken cancellationToken)
        {
            claim.Parameters["@seq"].Value = write.Seq;
            claim.Parameters["@token"].Value = write.TokenHash;
            claim.Parameters["@player"].Value = write.PlayerId;
            if (await claim.ExecuteNonQueryAsync(cancellationToken) == 0)
            {
                session.Parameters["@token"].Value = write.TokenHash;
                session.Parameters["@player"].Value = write.PlayerId;
                object? found = await session.ExecuteScalarAsync(cancellationToken);
                return found is null or DBNull ? SaveOutcome.NoSession : SaveOutcome.StaleSeq;
            }
            upsert.Parameters["@player"].Value = write.PlayerId;
            upsert.Parameters["@type"].Value = write.Type;
            upsert.Parameters["@content"].Value = write.Content;
            upsert.Parameters["@now"].Value = Sql.UnixMilliseconds(write.Now);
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

    public async Task<bool> AddEventsAsync(long playerId, byte[] tokenHash, IReadOnlyList<AnalyticsEvent> events, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        object? session = await transaction.ScalarAsync(
            "SELECT 1 FROM sessions WHERE token_hash = @token AND player_id = @player",
            cancellationToken, ("@token", tokenHash), ("@player", playerId));
        if (session is null)
            return false;

        await using DbCommand insert = transaction.Command("""
            INSERT INTO analytics_events (player_id, name, event_time, parameters, received_at)
            VALUES (@player, @name, @time, @parameters, @now)
            """,
            ("@player", playerId), ("@name", ""), ("@time", 0L), ("@parameters", ""), ("@now", Sql.UnixMilliseconds(now)));
        foreach (AnalyticsEvent analyticsEvent in events)
        {
            insert.Parameters["@name"].Value = analyticsEvent.Name;
            insert.Parameters["@time"].Value = Sql.UnixMilliseconds(analyticsEvent.Time);
            insert.Parameters["@parameters"].Value = analyticsEvent.Parameters;
            await insert.ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    public async Task<AttemptCount[]> ReadAttemptsAsync(IReadOnlyList<AttemptBucket> buckets, DateTimeOffset now, CancellationToken cancellationToken)
    {
        var counts = new AttemptCount[buckets.Count];
        await using DbConnection connection = await OpenConnectionAsync(cancellationToken);
        await using DbCommand command = Sql.Command(connection, null,
            $"SELECT bucket, failures, expires_at FROM login_attempts WHERE bucket IN ({BucketList(buckets.Count)}) AND expires_at > @now",
            [.. BucketParameters(buckets), ("@now", Sql.UnixMilliseconds(now))]);
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            counts[IndexOf(buckets, (byte[])reader.GetValue(0))] = new AttemptCount(Convert.ToInt32(reader.GetValue(1)), Convert.ToInt64(reader.GetValue(2)));
        return counts;
    }

    public async Task<AttemptCount[]?> CountAttemptAsync(IReadOnlyList<AttemptBucket> buckets, Func<AttemptCount[], bool> admit, DateTimeOffset now, CancellationToken cancellationToken)
    {
        long nowMs = Sql.UnixMilliseconds(now);
        var values = new List<string>(buckets.Count);
        var parameters = new List<(string, object?)>(BucketParameters(buckets)) { ("@now", nowMs) };
        for (int i = 0; i < buckets.Count; i++)
        {
            values.Add($"(@bucket{i}, @expires{i}, 1)");
            parameters.Add(($"@expires{i}", nowMs + (long)buckets[i].Window.TotalMilliseconds));
        }
        var counts = new AttemptCount[buckets.Count];
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        // The upsert locks each bucket's row until the commit, so attempts on one bucket are
        // counted one after another; the buckets always come in the same order, which keeps two
        // attempts from waiting on each other.
        await using (DbCommand upsert = transaction.Command($"""
            INSERT INTO login_attempts (bucket, expires_at, failures) VALUES {string.Join(", ", values)}
            ON CONFLICT (bucket) DO UPDATE SET
                failures   = CASE WHEN login_attempts.expires_at <= @now THEN 1 ELSE login_attempts.failures + 1 END,
                expires_at = CASE WHEN login_attempts.expires_at <= @now THEN excluded.expires_at ELSE login_attempts.expires_at END
            RETURNING bucket, failures, expires_at
            """, [.. parameters]))
        await using (DbDataReader reader = await upsert.ExecuteReaderAsync(cancellationToken))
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
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        // One bucket at a time, in the order the count locked them: one statement for all would
        // lock the rows in the table's order and could wait on a count that waits on it.
        await using DbCommand uncount = transaction.Command(
            "UPDATE login_attempts SET failures = failures - 1 WHERE bucket = @bucket AND expires_at = @expires AND failures > 0",
            ("@bucket", Array.Empty<byte>()), ("@expires", 0L));
        for (int i = 0; i < buckets.Count; i++)
        {
            uncount.Parameters["@bucket"].Value = buckets[i].Key;
            uncount.Parameters["@expires"].Value = counted[i].ExpiresAt;
            await uncount.ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<int> DeleteExpiredAttemptsAsync(DateTimeOffset now, int limit, CancellationToken cancellationToken)
    {
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        int deleted = await transaction.ExecuteAsync($"""
            DELETE FROM login_attempts WHERE bucket IN
                (SELECT bucket FROM login_attempts WHERE expires_at <= @now ORDER BY expires_at LIMIT @limit{SkipLocked})
            """, cancellationToken, ("@now", Sql.UnixMilliseconds(now)), ("@limit", limit));
        await transaction.CommitAsync(cancellationToken);
        return deleted;
    }

    private static string BucketList(int count) => string.Join(", ", Enumerable.Range(0, count).Select(i => $"@bucket{i}"));

    private static IEnumerable<(string, object?)> BucketParameters(IReadOnlyList<AttemptBucket> buckets) =>
        buckets.Select((bucket, i) => ($"@bucket{i}", (object?)bucket.Key));

    private static int IndexOf(IReadOnlyList<AttemptBucket> buckets, byte[] key)
    {
        for (int i = 0; i < buckets.Count; i++)
            if (buckets[i].Key.AsSpan().SequenceEqual(key))
                return i;
        throw new InvalidOperationException("The database answered for a bucket that was not asked for.");
    }

    public async Task<bool> PingAsync(CancellationToken cancellationToken)
    {
        await using DbConnection connection = await OpenConnectionAsync(cancellationToken);
        await using DbCommand command = Sql.Command(connection, null, "SELECT 1");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken)) == 1;
    }

    private static Task<int> InsertSessionAsync(StoreTransaction transaction, long playerId, byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken) =>
        transaction.ExecuteAsync("""
            INSERT INTO sessions (token_hash, player_id, last_seq, created_at)
            VALUES (@token, @player, @seq, @now)
            """,
            cancellationToken,
            ("@token", tokenHash), ("@player", playerId), ("@seq", NoSeqYet), ("@now", Sql.UnixMilliseconds(now)));
}
