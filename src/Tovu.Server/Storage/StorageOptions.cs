namespace Tovu.Server.Storage;

public enum StorageProvider
{
    Sqlite,
    Postgres,
}

/// <summary>The "Storage" settings section.</summary>
public sealed class StorageOptions
{
    public const string Section = "Storage";

    public StorageProvider Provider { get; set; } = StorageProvider.Sqlite;

    /// <summary>The SQLite database file; empty means tovu-server.db in the user's local data folder.</summary>
    public string? SqlitePath { get; set; }

    /// <summary>An Npgsql connection string; required when the provider is Postgres.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// The most connections this server holds open to PostgreSQL. Kept well under what a default
    /// PostgreSQL allows ordinary users (97 of 100), so that a second server, a migration and an
    /// operator's session still find room.
    /// </summary>
    public int PostgresMaxPoolSize { get; set; } = 30;

    /// <summary>How long a request waits for a free database connection before it is answered 503 with Retry-After.</summary>
    public int ConnectionWaitSeconds { get; set; } = 5;

    /// <summary>
    /// Start with an empty SQLite database even though the marker beside the file says a database
    /// was created there; without it a missing database stops the start instead of being replaced.
    /// </summary>
    public bool RecreateMissingDatabase { get; set; }

    public string ResolveSqlitePath() =>
        string.IsNullOrWhiteSpace(SqlitePath)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tovu", "tovu-server.db")
            : Path.GetFullPath(SqlitePath);
}
