/*
 * Ties a connection, its open transaction and an optional gate into one unit with one lifetime.
 * Commands made here run inside that transaction, and nothing they write lasts until CommitAsync
 * succeeds. SqliteGameStore passes its write gate for writes and none for reads, so disposal is
 * also what lets the next writer in.
 */
using System.Data.Common;

namespace Tovu.Server.Storage;

/// <summary>
/// One write transaction on its own connection. Disposing it without <see cref="CommitAsync"/>
/// rolls everything back, so an early return or an exception leaves the database as it was.
/// </summary>
public sealed class StoreTransaction : IAsyncDisposable
{
    readonly DbConnection connection;
    readonly DbTransaction transaction;
    readonly IDisposable? gate;

    public StoreTransaction(DbConnection connection, DbTransaction transaction, IDisposable? gate = null)
    {
        this.connection = connection;
        this.transaction = transaction;
        this.gate = gate;
    }

    public DbCommand Command(string sql, params (string Name, object? Value)[] parameters) =>
        Sql.Command(connection, transaction, sql, parameters);

    public async Task<int> ExecuteAsync(string sql, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        return await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<object?> ScalarAsync(string sql, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        var value = await command.ExecuteScalarAsync(cancellationToken);
        // No row and a SQL NULL both come back as null, so a caller can't tell them apart.
        return value is DBNull ? null : value;
    }

    public Task CommitAsync(CancellationToken cancellationToken) => transaction.CommitAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        try
        {
            await transaction.DisposeAsync();
            await connection.DisposeAsync();
        }
        finally
        {
            // Released last, once the rollback and the connection are done with, and in a finally
            // because a gate left held would block later writes.
            gate?.Dispose();
        }
    }
}
