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

    /// <summary>How long a session may go unused before it ends ("Sessions:IdleLifetime").</summary>
    public TimeSpan SessionIdleLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>The random id written into the database when it was created, read by <see cref="MigrateAsync"/>.</summary>
    public string? DatabaseId { get; private set; }

    // A session's last use is written again only once it is older than this part of the lifetime,
    // so a steady player costs no extra write; the session may end up to this much early.
    private long RefreshAfterMilliseconds => (long)(SessionIdleLifetime.TotalMilliseconds / 10);

    private long UsedSince(DateTimeOffset now) => Sql.UnixMilliseconds(now) - (long)SessionIdleLifetime.TotalMilliseconds;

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

    private async Task MigrateSchemaAsync(CancellationToken cancellationToken)
    {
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
        // The identity tells this database from a fresh one put in its place; it is written once, when the database is new.
        long created = Sql.UnixMilliseconds(DateTimeOffset.UtcNow);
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
        await transaction.ExecuteAsync("DELETE FROM sessions WHERE player_id = @player", cancellationToken, ("@player", playerId));
        await InsertSessionAsync(transaction, playerId, tokenHash, now, cancellationToken);
        if (newPasswordHash is not null)
        {
            await transaction.ExecuteAsync("UPDATE accounts SET password_hash = @hash WHERE player_id = @player",
                cancellationToken, ("@hash", newPasswordHash), ("@player", playerId));
        }
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<bool> HasSessionAsync(long playerId, byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken)
    {
        long lastUsed;
        await using (DbConnection connection = await OpenConnectionAsync(cancellationToken))
        await using (DbCommand command = Sql.Command(connection, null,
            "SELECT last_used_at FROM sessions WHERE token_hash = @token AND player_id = @player", ("@token", tokenHash), ("@player", playerId)))
        {
            if (await command.ExecuteScalarAsync(cancellationToken) is not { } found || found is DBNull)
                return false;
            lastUsed = Convert.ToInt64(found);
        }
        long usedSince = UsedSince(now);
        if (lastUsed < usedSince)
            return false;
        if (Sql.UnixMilliseconds(now) - lastUsed >= RefreshAfterMilliseconds)
        {
            await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
            int touched = await transaction.ExecuteAsync("""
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
        await using DbConnection connection = await OpenConnectionAsync(cancellationToken);
        await using DbCommand command = Sql.Command(connection, null,
            "SELECT content FROM documents WHERE player_id = @player", ("@player", playerId));
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    public virtual async Task<SaveOutcome> SaveDocumentAsync(DocumentWrite write, CancellationToken cancellationToken)
    {
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        await using var commands = new SaveCommands(transaction, SessionIdleLifetime);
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
        private readonly TimeSpan idleLifetime;

        public SaveCommands(StoreTransaction transaction, TimeSpan idleLifetime)
        {
            this.idleLifetime = idleLifetime;
            // Claiming the seq first also locks the session row, so a login that ends this
            // session, or a racing upload of the same session, waits or wins cleanly. The row
            // is written anyway, so it records the session's last use at no extra cost.
            claim = transaction.Command("""
                UPDATE sessions SET last_seq = @seq, last_used_at = @now
                WHERE token_hash = @token AND player_id = @player AND last_seq < @seq AND last_used_at >= @since
                """,
                ("@seq", 0L), ("@now", 0L), ("@token", Array.Empty<byte>()), ("@player", 0L), ("@since", 0L));
            session = transaction.Command(
                "SELECT 1 FROM sessions WHERE token_hash = @token AND player_id = @player AND last_used_at >= @since",
                ("@token", Array.Empty<byte>()), ("@player", 0L), ("@since", 0L));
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
            long since = Sql.UnixMilliseconds(write.Now) - (long)idleLifetime.TotalMilliseconds;
            claim.Parameters["@seq"].Value = write.Seq;
            claim.Parameters["@now"].Value = Sql.UnixMilliseconds(write.Now);
            claim.Parameters["@token"].Value = write.TokenHash;
            claim.Parameters["@player"].Value = write.PlayerId;
            claim.Parameters["@since"].Value = since;
            if (await claim.ExecuteNonQueryAsync(cancellationToken) == 0)
            {
                session.Parameters["@token"].Value = write.TokenHash;
                session.Parameters["@player"].Value = write.PlayerId;
                session.Parameters["@since"].Value = since;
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

    public async Task<EventsOutcome> AddEventsAsync(long playerId, byte[] tokenHash, IReadOnlyList<AnalyticsEvent> events, DateTimeOffset now,
        int maxEventsPerMinute, CancellationToken cancellationToken)
    {
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        // Writing the session row also locks it, so on PostgreSQL two batches of one session
        // (from two nodes, too) are counted one after the other against the per-minute bound.
        int session = await transaction.ExecuteAsync("""
            UPDATE sessions SET last_used_at = @now
            WHERE token_hash = @token AND player_id = @player AND last_used_at >= @since
            """,
            cancellationToken, ("@now", Sql.UnixMilliseconds(now)), ("@token", tokenHash), ("@player", playerId), ("@since", UsedSince(now)));
        if (session == 0)
            return EventsOutcome.NoSession;
        long lastMinute = Convert.ToInt64(await transaction.ScalarAsync(
            "SELECT COUNT(*) FROM analytics_events WHERE player_id = @player AND received_at > @since",
            cancellationToken, ("@player", playerId), ("@since", Sql.UnixMilliseconds(now) - 60_000)));
        if (lastMinute + events.Count > maxEventsPerMinute)
            return EventsOutcome.TooMany;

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
        return EventsOutcome.Stored;
    }

    public async Task<bool> PingAsync(CancellationToken cancellationToken)
    {
        await using DbConnection connection = await OpenConnectionAsync(cancellationToken);
        await using DbCommand command = Sql.Command(connection, null, "SELECT 1");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken)) == 1;
    }

    public virtual async Task<string?> FindFaultAsync(CancellationToken cancellationToken)
    {
        try
        {
            await using DbConnection connection = await OpenConnectionAsync(cancellationToken);
            return await CheckIdentityAsync(connection, cancellationToken);
        }
        catch (Exception broken) when (StoreFaults.IsTransient(broken))
        {
            // After a restart of the database the pool may still hand out a connection that the
            // restart broke, and more like it: they are dropped, and a second try tells whether the database answers.
            ForgetIdleConnections();
            await using DbConnection connection = await OpenConnectionAsync(cancellationToken);
            return await CheckIdentityAsync(connection, cancellationToken);
        }
    }

    /// <summary>Null when the connection reaches the database the server opened; otherwise what it reaches instead.</summary>
    protected async Task<string?> CheckIdentityAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        string? id;
        try
        {
            await using DbCommand command = Sql.Command(connection, null, "SELECT MIN(id) FROM store_identity");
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
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        int deleted = await transaction.ExecuteAsync("""
            DELETE FROM sessions WHERE token_hash IN
                (SELECT token_hash FROM sessions WHERE last_used_at < @before LIMIT @batch)
            """, cancellationToken, ("@before", Sql.UnixMilliseconds(usedBefore)), ("@batch", batchSize));
        await transaction.CommitAsync(cancellationToken);
        return deleted;
    }

    public async Task<int> DeleteEventsReceivedBeforeAsync(DateTimeOffset receivedBefore, int batchSize, CancellationToken cancellationToken)
    {
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        int deleted = await transaction.ExecuteAsync("""
            DELETE FROM analytics_events WHERE event_id IN
                (SELECT event_id FROM analytics_events WHERE received_at < @before ORDER BY received_at LIMIT @batch)
            """, cancellationToken, ("@before", Sql.UnixMilliseconds(receivedBefore)), ("@batch", batchSize));
        await transaction.CommitAsync(cancellationToken);
        return deleted;
    }

    private static Task<int> InsertSessionAsync(StoreTransaction transaction, long playerId, byte[] tokenHash, DateTimeOffset now, CancellationToken cancellationToken) =>
        transaction.ExecuteAsync("""
            INSERT INTO sessions (token_hash, player_id, last_seq, created_at, last_used_at)
            VALUES (@token, @player, @seq, @now, @now)
            """,
            cancellationToken,
            ("@token", tokenHash), ("@player", playerId), ("@seq", NoSeqYet), ("@now", Sql.UnixMilliseconds(now)));
}
