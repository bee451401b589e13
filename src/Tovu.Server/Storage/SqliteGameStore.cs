using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tovu.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. SQLite lets one writer in at a time,
/// so writes queue on an in-process gate instead of spinning on the file lock; reads go
/// straight through and see the last committed state.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore, IAsyncDisposable
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteGameStore(string path) : base(SqliteMigrations.All)
    {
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

    public ValueTask DisposeAsync()
    {
        using (var connection = new SqliteConnection(connectionString))
            SqliteConnection.ClearPool(connection);
        writeGate.Dispose();
        return ValueTask.CompletedTask;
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
