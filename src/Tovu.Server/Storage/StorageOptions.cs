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

    public string ResolveSqlitePath() =>
        string.IsNullOrWhiteSpace(SqlitePath)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tovu", "tovu-server.db")
            : Path.GetFullPath(SqlitePath);
}
