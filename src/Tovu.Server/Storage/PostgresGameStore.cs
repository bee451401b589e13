using System.Data.Common;
using Npgsql;
using Tovu.Server.Answers;

namespace Tovu.Server.Storage;

/// <summary>The shared store for many players: PostgreSQL through one pooled Npgsql data source.</summary>
public sealed class PostgresGameStore : SqlGameStore, IAsyncDisposable
{
    // Any fixed number will do, as long as nothing else in the database uses it.
    private const long SchemaLockKey = 0x746F7675;

    private readonly NpgsqlDataSource dataSource;

    /// <param name="maxPoolSize">The pool's bound; it replaces any "Max Pool Size" of the connection string.</param>
    /// <param name="waitSeconds">How long an open waits for a free pooled connection (Npgsql's "Timeout").</param>
    public PostgresGameStore(string connectionString, int maxPoolSize = 30, int waitSeconds = 5) : base(PostgresMigrations.All)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = maxPoolSize, Timeout = waitSeconds };
        if (builder.MinPoolSize > maxPoolSize)
            builder.MinPoolSize = maxPoolSize;
        dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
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

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
