using System.Data.Common;
using Npgsql;
using Tovu.Server.Answers;
using Tovu.Server.Hosting;

namespace Tovu.Server.Storage;

/// <summary>
/// The shared store for many players: PostgreSQL through one pooled Npgsql data source.
/// Uploads are written in groups, as on SQLite, but several groups may be in flight at once:
/// each group is one transaction whose uploads go to the database in one round trip, one
/// statement each, so that a refused upload (a stale seq, a session that is not there) refuses
/// only itself. Every upload is answered after the commit that holds it.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore, IAsyncDisposable
{
    // Any fixed number will do, as long as nothing else in the database uses it.
    const long SchemaLockKey = 0x746F7675;

    /// <summary>The most uploads one transaction takes; more wait for the next.</summary>
    public const int MaxGroup = 128;

    /// <summary>How many statements each connection keeps prepared, unless the connection string says otherwise.</summary>
    public const int MaxAutoPrepare = 32;

    // One upload's claim of its seq, its document row and its record level, in one statement:
    // the document and the level are written only when the claim took (the claimed row locks the
    // session until the commit, as the statements of a single write do), and the statement's row
    // count, the document's, tells which. A data-modifying WITH runs whether or not it is read.
    static readonly string GroupedSaveSql =
        $"WITH claimed AS ({SaveCommands.ClaimSql} RETURNING 1),\n" +
        $"level AS ({SaveCommands.RecordLevelSql("SELECT 1 FROM claimed")})\n" +
        SaveCommands.UpsertSql($"SELECT {SaveCommands.DocumentValues} FROM claimed");

    static readonly (string Name, object? Value)[] GroupedSaveParameters =
        [.. SaveCommands.ClaimParameters.Concat(SaveCommands.DocumentParameters).DistinctBy(p => p.Name)];

    readonly NpgsqlDataSource dataSource;
    readonly SaveGroups groups;

    /// <param name="maxPoolSize">The pool's bound; it replaces any "Max Pool Size" of the connection string.</param>
    /// <param name="waitSeconds">How long an open waits for a free pooled connection (Npgsql's "Timeout").</param>
    public PostgresGameStore(string connectionString, int maxPoolSize = 30, int waitSeconds = 5, GameMetrics? metrics = null)
        : base(PostgresMigrations.All)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = maxPoolSize, Timeout = waitSeconds };
        if (builder.MinPoolSize > maxPoolSize)
            builder.MinPoolSize = maxPoolSize;
        // The store's statements are few and run again and again: prepared, they skip the parse and
        // the plan on every run. A connection string that sets "Max Auto Prepare" (0 behind a
        // pooler that cannot keep prepared statements) has its way.
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!given.ContainsKey("Max Auto Prepare") && !given.ContainsKey("MaxAutoPrepare"))
            builder.MaxAutoPrepare = MaxAutoPrepare;
        dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
        // Several groups in flight let PostgreSQL flush their commits together, as it does for many
        // clients; half the pool stays free for logins and loads, which do not go through the groups.
        // An upload waits for a writer as long as any request waits for a connection, then it is busy.
        groups = new SaveGroups(WriteGroupAsync, MaxGroup, Math.Max(1, maxPoolSize / 2), metrics, TimeSpan.FromSeconds(waitSeconds));
    }

    public override Task<SaveOutcome> SaveDocumentAsync(DocumentWrite write, CancellationToken cancellationToken) =>
        groups.SaveAsync(write, cancellationToken);

    async Task WriteGroupAsync(List<SaveGroups.PendingSave> group)
    {
        // Rows are locked in the order of the players, on every node alike, so two groups that
        // hold some of the same players never wait on each other in a cycle. The sort is stable:
        // two uploads of one session keep the order they came in.
        if (group.Count > 1)
        {
            SaveGroups.PendingSave[] ordered = [.. group.OrderBy(p => p.Write.PlayerId)];
            group.Clear();
            group.AddRange(ordered);
        }
        await SaveGroups.WriteTogetherOrAloneAsync(group, WriteTogetherAsync, write => base.SaveDocumentAsync(write, CancellationToken.None));
    }

    async Task<SaveOutcome[]> WriteTogetherAsync(List<SaveGroups.PendingSave> group)
    {
        var outcomes = new SaveOutcome[group.Count];
        await using var connection = (NpgsqlConnection)await OpenConnectionAsync(CancellationToken.None);
        var refused = 0;
        // A batch without a transaction of its own is one implicit transaction that PostgreSQL
        // commits at the batch's end, before it answers: the group costs one round trip, and
        // once the batch has returned every upload in it is committed. A failure rolls it all back.
        await using (var saves = new NpgsqlBatch(connection))
        {
            foreach (var pending in group)
            {
                var save = Command(GroupedSaveSql, GroupedSaveParameters);
                SaveCommands.BindClaim(save.Parameters, pending.Write, SessionIdleLifetime);
                SaveCommands.BindDocument(save.Parameters, pending.Write, pending.RecordLevel);
                saves.BatchCommands.Add(save);
            }
            await saves.ExecuteNonQueryAsync(CancellationToken.None);
            for (var i = 0; i < group.Count; i++)
            {
                outcomes[i] = saves.BatchCommands[i].RecordsAffected == 1 ? SaveOutcome.Saved : SaveOutcome.NoSession;
                if (outcomes[i] != SaveOutcome.Saved)
                    refused++;
            }
        }
        if (refused > 0)
        {
            // Refusals are rare: only then is each one told apart, a stale seq from a missing
            // session. A session is made once with its token and only ever ends, so a look after
            // the commit tells the same as one inside it would.
            await using var checks = new NpgsqlBatch(connection);
            var checkedAt = new List<int>(refused);
            for (var i = 0; i < group.Count; i++)
            {
                if (outcomes[i] == SaveOutcome.Saved)
                    continue;
                var check = Command(SaveCommands.SessionSql, SaveCommands.SessionParameters);
                SaveCommands.BindSession(check.Parameters, group[i].Write, SessionIdleLifetime);
                checks.BatchCommands.Add(check);
                checkedAt.Add(i);
            }
            await using var found = await checks.ExecuteReaderAsync(CancellationToken.None);
            foreach (var i in checkedAt)
            {
                if (await found.ReadAsync(CancellationToken.None))
                    outcomes[i] = SaveOutcome.StaleSeq;
                await found.NextResultAsync(CancellationToken.None);
            }
        }
        return outcomes;
    }

    static NpgsqlBatchCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach ((var name, var value) in parameters)
            command.Parameters.Add(new NpgsqlParameter(name, value));
        return command;
    }

    /// <summary>A full pool after the wait, or a database that has no slot left, is "busy": the request is answered 503, not 500.</summary>
    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        try
        {
            return await dataSource.OpenConnectionAsync(cancellationToken);
        }
        catch (NpgsqlException full) when (full.InnerException is TimeoutException)
        {
            throw new StoreBusyException("no PostgreSQL connection became free in time", full);
        }
        catch (PostgresException refused) when (refused.SqlState is PostgresErrorCodes.TooManyConnections or PostgresErrorCodes.CannotConnectNow)
        {
            throw new StoreBusyException("PostgreSQL has no connection slot free", refused);
        }
    }

    protected override bool IsUniqueViolation(DbException failure) => failure is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override string SkipLocked => " FOR UPDATE SKIP LOCKED";

    protected override Task LockSchemaAsync(StoreTransaction transaction, CancellationToken cancellationToken) =>
        transaction.ScalarAsync("SELECT pg_advisory_xact_lock(@key)", cancellationToken, ("@key", SchemaLockKey));

    protected override void ForgetIdleConnections() => dataSource.Clear();

    public async ValueTask DisposeAsync()
    {
        await groups.DisposeAsync();
        await dataSource.DisposeAsync();
    }
}
