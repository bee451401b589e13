using System.Data.Common;
using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Tovu.Server.Hosting;

namespace Tovu.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. SQLite lets one writer in at a time,
/// so writes queue on an in-process gate instead of spinning on the file lock; reads go
/// straight through and see the last committed state.
/// Uploads are committed in groups: one writer takes every upload that has arrived while the
/// last commit ran and writes them all in one transaction, so the cost of a commit (the sync
/// to disk) is shared. Each upload is answered only after the commit that holds it.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore, IAsyncDisposable
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly Channel<PendingSave> saves = Channel.CreateUnbounded<PendingSave>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task groupWriter;
    private readonly GameMetrics? metrics;

    /// <summary>The most uploads one transaction takes; more wait for the next commit.</summary>
    public const int MaxGroup = 1024;

    public SqliteGameStore(string path, GameMetrics? metrics = null) : base(SqliteMigrations.All)
    {
        this.metrics = metrics;
        groupWriter = Task.Run(WriteGroupsAsync);
        Path = System.IO.Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override async ValueTask<StoreTransaction> BeginWriteAsync(CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken);
        var release = new GateRelease(writeGate);
        try
        {
            var connection = (SqliteConnection)await OpenConnectionAsync(cancellationToken);
            try
            {
                // IMMEDIATE takes the write lock at BEGIN, so a transaction never has to
                // upgrade from reading to writing halfway through.
                return new StoreTransaction(connection, connection.BeginTransaction(deferred: false), release);
            }
            catch
            {
                await connection.DisposeAsync();
                throw;
            }
        }
        catch
        {
            release.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A deferred transaction takes no lock at BEGIN and reads the snapshot of its first read,
    /// so a reader never waits for the writer nor the writer for it.
    /// </summary>
    protected override async ValueTask<StoreTransaction> BeginReadAsync(CancellationToken cancellationToken)
    {
        var connection = (SqliteConnection)await OpenConnectionAsync(cancellationToken);
        try
        {
            return new StoreTransaction(connection, connection.BeginTransaction(deferred: true));
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    // SQLITE_CONSTRAINT_UNIQUE.
    protected override bool IsUniqueViolation(DbException failure) => failure is SqliteException { SqliteExtendedErrorCode: 2067 };

    protected override async Task PrepareDatabaseAsync(CancellationToken cancellationToken)
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        await using DbConnection connection = await OpenConnectionAsync(cancellationToken);
        await using DbCommand command = Sql.Command(connection, null, "PRAGMA journal_mode = WAL");
        string? mode = await command.ExecuteScalarAsync(cancellationToken) as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"SQLite refused WAL journal mode for {Path} (it answered '{mode}').");
    }

    public override Task<SaveOutcome> SaveDocumentAsync(DocumentWrite write, CancellationToken cancellationToken)
    {
        var pending = new PendingSave(write);
        if (!saves.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(SqliteGameStore));
        // A request that goes away stops waiting; its write still lands with its group.
        return pending.Outcome.Task.WaitAsync(cancellationToken);
    }

    private async Task WriteGroupsAsync()
    {
        var group = new List<PendingSave>(64);
        while (await saves.Reader.WaitToReadAsync())
        {
            group.Clear();
            while (group.Count < MaxGroup && saves.Reader.TryRead(out PendingSave? pending))
                group.Add(pending);
            await WriteGroupAsync(group);
            if (metrics is not null)
                RecordGroup(metrics, group);
        }
    }

    private async Task WriteGroupAsync(List<PendingSave> group)
    {
        var outcomes = new SaveOutcome[group.Count];
        try
        {
            await using (StoreTransaction transaction = await BeginWriteAsync(CancellationToken.None))
            {
                await using var commands = new SaveCommands(transaction);
                for (int i = 0; i < group.Count; i++)
                    outcomes[i] = await commands.SaveAsync(group[i].Write, group[i].RecordLevel, CancellationToken.None);
                await transaction.CommitAsync(CancellationToken.None);
            }
        }
        catch (Exception) when (group.Count > 1)
        {
            // The group was rolled back whole; one failing write must not fail the others, so
            // each goes again in a transaction of its own.
            foreach (PendingSave pending in group)
            {
                try
                {
                    pending.Outcome.TrySetResult(await base.SaveDocumentAsync(pending.Write, CancellationToken.None));
                }
                catch (Exception failure)
                {
                    pending.Outcome.TrySetException(failure);
                }
            }
            return;
        }
        catch (Exception failure)
        {
            group[0].Outcome.TrySetException(failure);
            return;
        }
        for (int i = 0; i < group.Count; i++)
            group[i].Outcome.TrySetResult(outcomes[i]);
    }

    /// <summary>
    /// Whether a failure to open the store is the file's own: its content is damaged, or it is no
    /// SQLite database at all. A fresh file in its place would start; nothing else would help.
    /// </summary>
    public static bool IsDamagedFile(Exception failure)
    {
        for (Exception? e = failure; e != null; e = e.InnerException)
        {
            // SQLITE_CORRUPT and SQLITE_NOTADB.
            if (e is SqliteException { SqliteErrorCode: 11 or 26 })
                return true;
        }
        return false;
    }

    /// <summary>
    /// Moves a damaged database file out of the way, with its write-ahead log and shared-memory
    /// files beside it, under one new name with the moment's stamp ("tovu-server.db.broken-20270102-140316",
    /// its log "...-140316-wal"), so the copy keeps everything SQLite had and opens as it was.
    /// Returns the copy's path.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        // Pooled connections of the failed start may still hold the file open (Windows refuses to rename it then).
        SqliteConnection.ClearAllPools();
        string stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.broken-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = $"{path}.broken-{stamp}-{n}";
        File.Move(path, target);
        foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    private static void RecordGroup(GameMetrics metrics, List<PendingSave> group)
    {
        metrics.GroupCommitted(group.Count);
        if (!metrics.GroupCommitWaitEnabled)
            return;
        long committedAt = Stopwatch.GetTimestamp();
        foreach (PendingSave pending in group)
            metrics.GroupCommitWaited(pending.ArrivedAt, committedAt);
    }

    public async ValueTask DisposeAsync()
    {
        saves.Writer.TryComplete();
        await groupWriter;
        using (var connection = new SqliteConnection(connectionString))
            SqliteConnection.ClearPool(connection);
        writeGate.Dispose();
    }

    private sealed class PendingSave(DocumentWrite write)
    {
        public readonly DocumentWrite Write = write;
        // Read on the request's thread, so the single writer spends its time on the database only.
        public readonly RecordLevel RecordLevel = RecordLevel.Of(write.Content);
        public readonly long ArrivedAt = Stopwatch.GetTimestamp();
        public readonly TaskCompletionSource<SaveOutcome> Outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class GateRelease(SemaphoreSlim gate) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
                gate.Release();
        }
    }
}
