using Microsoft.Data.Sqlite;
using Npgsql;
using Tovu.Server.Answers;

namespace Tovu.Server.Storage;

/// <summary>
/// Tells the faults a client should simply retry (the database restarting, out of connections,
/// out of disk, its file briefly gone) from faults of the server's own: the first are answered
/// 503 with Retry-After, the others 500.
/// </summary>
public static class StoreFaults
{
    // SQLite's primary result codes (the low byte of an extended code).
    const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoError = 10, SqliteFull = 13, SqliteCantOpen = 14;

    public static bool IsTransient(Exception fault)
    {
        for (var cause = fault; cause is not null; cause = cause.InnerException)
        {
            switch (cause)
            {
                case StoreBusyException:
                    return true;
                case PostgresException refused:
                    return IsTransientState(refused.SqlState);
                case NpgsqlException npgsql when npgsql.IsTransient:
                    // The connection broke or could not be made: PostgreSQL restarting, or the network.
                    return true;
                case SqliteException sqlite when (sqlite.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked or SqliteReadOnly or SqliteIoError or SqliteFull or SqliteCantOpen:
                    return true;
            }
        }
        return false;
    }

    /// <summary>SQLSTATEs of a database that cannot take the request now but may in a moment.</summary>
    public static bool IsTransientState(string sqlState) =>
        sqlState.StartsWith("08", StringComparison.Ordinal)        // connection exceptions
        || sqlState.StartsWith("53", StringComparison.Ordinal)     // insufficient resources: disk full, out of memory, too many connections
        || sqlState is PostgresErrorCodes.AdminShutdown            // 57P01: the server is shutting down
            or PostgresErrorCodes.CrashShutdown                    // 57P02
            or PostgresErrorCodes.CannotConnectNow                 // 57P03: starting up or recovering
            or PostgresErrorCodes.SerializationFailure             // 40001
            or PostgresErrorCodes.DeadlockDetected;                // 40P01
}
