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
        await transaction.ExecuteAsync("DELETE FROM sessions WHERE player_id = @player", cancellationToken, ("@player", playerId));
        await InsertSessionAsync(transaction, playerId, tokenHash, now, cancellationToken);
        if (newPasswordHash is not null)
        {
            await transaction.ExecuteAsync("UPDATE accounts SET password_hash = @hash WHERE player_id = @player",
                cancellationToken, ("@hash", newPasswordHash), ("@player", playerId));
        }
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<string?> LoadDocumentAsync(long playerId, CancellationToken cancellationToken)
    {
        await using DbConnection connection = await OpenConnectionAsync(cancellationToken);
        await using DbCommand command = Sql.Command(connection, null,
            "SELECT content FROM documents WHERE player_id = @player", ("@player", playerId));
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    public async Task<SaveOutcome> SaveDocumentAsync(DocumentWrite write, CancellationToken cancellationToken)
    {
        await using StoreTransaction transaction = await BeginWriteAsync(cancellationToken);
        // Claiming the seq first also locks the session row, so a login that ends this
        // session, or a racing upload of the same session, waits or wins cleanly.
        int claimed = await transaction.ExecuteAsync("""
            UPDATE sessions SET last_seq = @seq
            WHERE token_hash = @token AND player_id = @player AND last_seq < @seq
            """,
            cancellationToken, ("@seq", write.Seq), ("@token", write.TokenHash), ("@player", write.PlayerId));
        if (claimed == 0)
        {
            object? session = await transaction.ScalarAsync(
                "SELECT 1 FROM sessions WHERE token_hash = @token AND player_id = @player",
                cancellationToken, ("@token", write.TokenHash), ("@player", write.PlayerId));
            return session is null ? SaveOutcome.NoSession : SaveOutcome.StaleSeq;
        }
        await transaction.ExecuteAsync("""
            INSERT INTO documents (player_id, type, content, updated_at)
            VALUES (@player, @type, @content, @now)
            ON CONFLICT (player_id) DO UPDATE
            SET type = excluded.type, content = excluded.content, updated_at = excluded.updated_at
            """,
            cancellationToken,
            ("@player", write.PlayerId), ("@type", write.Type), ("@content", write.Content),
            ("@now", Sql.UnixMilliseconds(write.Now)));
        await transaction.CommitAsync(cancellationToken);
        return SaveOutcome.Saved;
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
