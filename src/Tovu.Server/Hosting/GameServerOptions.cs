using Tovu.Server.Storage;

namespace Tovu.Server.Hosting;

/// <summary>How <see cref="GameServerHost"/> starts a server inside another program.</summary>
public sealed class GameServerOptions
{
    /// <summary>Where to listen; port 0 takes a free port, which <see cref="GameServerHandle.BaseUrl"/> then tells.</summary>
    public string ListenUrl { get; init; } = "http://127.0.0.1:0";

    public StorageProvider Provider { get; init; } = StorageProvider.Sqlite;

    /// <summary>The SQLite database file; created with its folder when missing.</summary>
    public string? SqlitePath { get; init; }

    public string? PostgresConnectionString { get; init; }

    /// <summary>Any other setting by its configuration name, such as "Saves:MaxContentBytes" or "RateLimits:Login:PerAccount:PermitLimit".</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>Where the server's log goes; by default warnings and errors go to the console.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    internal IEnumerable<KeyValuePair<string, string?>> ToConfiguration()
    {
        yield return new("Storage:Provider", Provider.ToString());
        yield return new("Storage:SqlitePath", SqlitePath);
        yield return new("Storage:PostgresConnectionString", PostgresConnectionString);
        foreach (var setting in Settings)
            yield return setting;
    }
}
