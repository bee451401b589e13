using System.Data.Common;
using Npgsql;

namespace Tovu.Server.Storage;

/// <summary>The shared store for many players: PostgreSQL through one pooled Npgsql data source.</summary>
public sealed class PostgresGameStore : SqlGameStore, IAsyncDisposable
{
    // Any fixed number will do, as long as nothing else in the database uses it.
    private const long SchemaLockKey = 0x746F7675;

    private readonly NpgsqlDataSource dataSource;

    public PostgresGameStore(string connectionString) : base(PostgresMigrations.All)
    {
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken) =>
        await dataSource.OpenConnectionAsync(cancellationToken);

    protected override Task LockSchemaAsync(StoreTransaction transaction, CancellationToken cancellationToken) =>
        transaction.ScalarAsync("SELECT pg_advisory_xact_lock(@key)", cancellationToken, ("@key", SchemaLockKey));

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
