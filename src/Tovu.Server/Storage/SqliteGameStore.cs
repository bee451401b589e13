using System.Data.Common;
using Microsoft.Data.Sqlite;
using Tovu.Server.Hosting;
using Tovu.Server.Answers;

namespace Tovu.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. SQLite lets one writer in at a time,
/// so writes queue on an in-process gate instead of spinning on the file lock; reads go
/// straight through and see the last committed state.
/// Uploads are committed in groups: one writer takes every upload that has arrived while the
/// last commit ran and writes them all in one transaction, so the cost of a commit (the sync
/// to disk) is shared. Each upload is answered only after the commit that holds it.
/// The file is created only when neither it nor its marker (<see cref="MarkerPath"/>) exists: a
/// database that was deleted is not silently replaced by an empty one. While the server runs,
/// every write first checks that the file is still there, and the health check that it is still
/// the same database and still takes writes.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore, IAsyncDisposable
{
    readonly string connectionString;
    readonly string createConnectionString;
    readonly string probeConnectionString;
    readonly bool recreateMissing;

    // The file the server opened, and once it is gone or replaced, why it is refused until a restart:
    // its journal belongs to the old file, so no file under the name is safe to write until then.
    (ulong Device, ulong Inode)? openedFile;
    volatile string? lost;
    readonly SemaphoreSlim writeGate = new(1, 1);
    readonly SaveGroups groups;

    /// <summary>The most uploads one transaction takes; more wait for the next commit.</summary>
    public const int MaxGroup = 1024;

    /// <param name="recreateMissing">Create an empty database even though the marker says one existed ("Storage:RecreateMissingDatabase").</param>
    public SqliteGameStore(string path, GameMetrics? metrics = null, bool recreateMissing = false) : base(SqliteMigrations.All)
    {
        // SQLite takes one writer at a time, so one group is in flight at once.
        groups = new SaveGroups(WriteGroupAsync, MaxGroup, writers: 1, metrics);
        Path = System.IO.Path.GetFullPath(path);
        this.recreateMissing = recreateMissing;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            // Never create the file behind the server's back: a connection opened after the file
            // was deleted fails instead of starting an empty database in its place.
            Mode = SqliteOpenMode.ReadWrite,
            ForeignKeys = true,
            Pooling = true,
            DefaultTimeout = 30,
        };
        connectionString = builder.ToString();
        builder.Pooling = false;
        probeConnectionString = builder.ToString();
        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        createConnectionString = builder.ToString();
    }

    public string Path { get; }

    /// <summary>Written beside the database when it is first opened, holding its identity: while it exists, a missing database is an error, not a fresh start.</summary>
    public string MarkerPath => Path + ".id";

    public ILogger? Log { get; init; }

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
            // A pooled connection still writes to a file that was deleted, and those writes would
            // be lost with it: check the name before every write (a cheap stat, once per group).
            if (FindLostFile() is { } gone)
                throw new StoreBusyException(gone);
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
        var exists = File.Exists(Path);
        if (!exists && File.Exists(MarkerPath) && !recreateMissing)
        {
            throw new InvalidOperationException(
                $"The database {Path} is missing, but {MarkerPath} records that one was created there. " +
                "Restore the file from a backup, or start once with Storage:RecreateMissingDatabase=true to begin with an empty database.");
        }
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        if (!exists)
        {
            // A journal left from the database that was here would be replayed into the new one.
            var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            foreach (var leftOver in new[] { Path + "-wal", Path + "-shm" })
            {
                if (!File.Exists(leftOver))
                    continue;
                File.Move(leftOver, $"{leftOver}.orphaned-{stamp}");
                Log?.LogWarning("Moved {File}, left from a database that is gone, aside to {File}.orphaned-{Stamp}", leftOver, leftOver, stamp);
            }
        }
        await using var connection = new SqliteConnection(exists ? probeConnectionString : createConnectionString);
        await connection.OpenAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, "PRAGMA journal_mode = WAL");
        var mode = await command.ExecuteScalarAsync(cancellationToken) as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"SQLite refused WAL journal mode for {Path} (it answered '{mode}').");

        // A file the server may read but not write would let it start and then fail every login.
        try
        {
            await using var transaction = connection.BeginTransaction(deferred: false);
            await using var version = Sql.Command(connection, transaction, "PRAGMA user_version");
            var current = Convert.ToInt64(await version.ExecuteScalarAsync(cancellationToken));
            await using var rewrite = Sql.Command(connection, transaction, $"PRAGMA user_version = {current}");
            await rewrite.ExecuteNonQueryAsync(cancellationToken);
        }
        catch (SqliteException readOnly) when ((readOnly.SqliteErrorCode & 0xFF) == 8)
        {
            throw new InvalidOperationException(
                $"The database file {Path} is read-only to the server ({readOnly.Message}): make it and its folder writable by the user that runs the server.", readOnly);
        }
    }

    protected override async Task AfterMigrationAsync(CancellationToken cancellationToken)
    {
        openedFile = FileIdentity.Of(Path);
        if (await FindWriteFaultAsync(cancellationToken) is { } fault)
            throw new InvalidOperationException(fault);
        var recorded = File.Exists(MarkerPath) ? (await File.ReadAllTextAsync(MarkerPath, cancellationToken)).Trim() : null;
        if (recorded == DatabaseId)
            return;
        if (recorded is not null)
            Log?.LogWarning("The database {Path} has identity {Id}, its marker recorded {Recorded}: another database was put in its place; the marker now records it", Path, DatabaseId, recorded);
        var written = MarkerPath + ".new";
        await File.WriteAllTextAsync(written, DatabaseId + "\n", cancellationToken);
        File.Move(written, MarkerPath, overwrite: true);
    }

    /// <summary>Opens the file afresh, as a restart would, and checks that it is the database the server opened and that it takes a write.</summary>
    public override async Task<string?> FindFaultAsync(CancellationToken cancellationToken)
    {
        if (FindLostFile() is { } gone)
            return gone;
        foreach (var file in new[] { Path, Path + "-wal" })
            if (File.Exists(file) && !FileWriteAccess.IsWritable(file))
                return $"The database file {file} is read-only to the server: the server cannot start again until it is writable.";
        var fault = await FindWriteFaultAsync(cancellationToken);
        if (fault is not null)
            ClearPool();
        return fault;
    }

    /// <summary>Null while the name still leads to the file the server opened; once it does not, the reason, for good.</summary>
    string? FindLostFile()
    {
        if (lost is { } known)
            return known;
        string? reason = null;
        if (!File.Exists(Path))
            reason = $"The database file {Path} is missing: it was deleted or moved while the server ran.";
        else if (openedFile is { } opened && FileIdentity.Of(Path) is { } now && now != opened)
            reason = $"The database file {Path} is not the file the server opened: another was put in its place while the server ran.";
        if (reason is null)
            return null;
        lost = reason + " Writes are refused until the server is restarted; restore the file with the server stopped.";
        ClearPool();
        return lost;
    }

    async Task<string?> FindWriteFaultAsync(CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken);
        try
        {
            await using var connection = new SqliteConnection(probeConnectionString);
            await connection.OpenAsync(cancellationToken);
            if (await CheckIdentityAsync(connection, cancellationToken) is { } replaced)
                return replaced;
            await using var transaction = connection.BeginTransaction(deferred: false);
            await using var touch = Sql.Command(connection, transaction, "UPDATE store_identity SET checked_at = @now", ("@now", Sql.UnixMilliseconds(DateTimeOffset.UtcNow)));
            await touch.ExecuteNonQueryAsync(cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return null;
        }
        catch (SqliteException refused)
        {
            return refused.SqliteErrorCode == 8
                ? $"The database file {Path} is read-only to the server: {refused.Message}"
                : $"The database file {Path} does not take a write: {refused.Message}";
        }
        finally
        {
            writeGate.Release();
        }
    }

    void ClearPool()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public override Task<SaveOutcome> SaveDocumentAsync(DocumentWrite write, CancellationToken cancellationToken) =>
        groups.SaveAsync(write, cancellationToken);

    Task WriteGroupAsync(List<SaveGroups.PendingSave> group) =>
        SaveGroups.WriteTogetherOrAloneAsync(group, WriteTogetherAsync, write => base.SaveDocumentAsync(write, CancellationToken.None));

    async Task<SaveOutcome[]> WriteTogetherAsync(List<SaveGroups.PendingSave> group)
    {
        var outcomes = new SaveOutcome[group.Count];
        await using var transaction = await BeginWriteAsync(CancellationToken.None);
        await using var commands = new SaveCommands(transaction, SessionIdleLifetime);
        for (var i = 0; i < group.Count; i++)
            outcomes[i] = await commands.SaveAsync(group[i].Write, group[i].RecordLevel, CancellationToken.None);
        await transaction.CommitAsync(CancellationToken.None);
        return outcomes;
    }

    /// <summary>
    /// Whether a failure to open the store is the file's own: its content is damaged, or it is no
    /// SQLite database at all. A fresh file in its place would start; nothing else would help.
    /// </summary>
    public static bool IsDamagedFile(Exception failure)
    {
        for (var e = failure; e != null; e = e.InnerException)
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
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.broken-{stamp}";
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = $"{path}.broken-{stamp}-{n}";
        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    public async ValueTask DisposeAsync()
    {
        await groups.DisposeAsync();
        ClearPool();
        writeGate.Dispose();
    }

    sealed class GateRelease(SemaphoreSlim gate) : IDisposable
    {
        int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
                gate.Release();
        }
    }
}
