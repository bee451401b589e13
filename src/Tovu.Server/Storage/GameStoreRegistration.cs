/*
 * Picks PostgreSQL or SQLite from the bound settings and registers the result as the one
 * IGameStore of the process. The choice sits in a factory that runs when the store is first
 * resolved, so GameMetrics and the session options must be registered by then. Settings changed
 * later do not reach a store already made.
 */
using Microsoft.Extensions.Options;
using Tovu.Server.Hosting;

namespace Tovu.Server.Storage;

public static class GameStoreRegistration
{
    /// <summary>Registers the store that the "Storage" settings choose.</summary>
    public static IServiceCollection AddGameStore(this IServiceCollection services)
    {
        // The connection string matters only for Postgres, but both numbers are checked for either
        // provider: a pool size of 0 stops the start even with SQLite.
        services.AddOptions<StorageOptions>()
            .BindConfiguration(StorageOptions.Section)
            .Validate(o => o.Provider != StorageProvider.Postgres || !string.IsNullOrWhiteSpace(o.PostgresConnectionString),
                "Storage:PostgresConnectionString is required when Storage:Provider is Postgres.")
            .Validate(o => o.PostgresMaxPoolSize > 0 && o.ConnectionWaitSeconds > 0,
                "Storage:PostgresMaxPoolSize and Storage:ConnectionWaitSeconds must be positive.")
            .ValidateOnStart();
        services.AddSingleton<IGameStore>(provider =>
        {
            var storage = provider.GetRequiredService<IOptions<StorageOptions>>().Value;
            // SessionCleanup subtracts this same setting, so both stores and the cleanup work from
            // one idle limit.
            var idleLifetime = provider.GetRequiredService<IOptions<Sessions.SessionOptions>>().Value.IdleLifetime;
            var logger = provider.GetRequiredService<ILoggerFactory>().CreateLogger("Tovu.Server.Storage");
            if (storage.Provider == StorageProvider.Postgres)
            {
                logger.LogInformation("Storage: PostgreSQL, at most {PoolSize} connections", storage.PostgresMaxPoolSize);
                // The "!" rests on the validation above, which refuses a blank connection string
                // for Postgres.
                return new PostgresGameStore(storage.PostgresConnectionString!, storage.PostgresMaxPoolSize, storage.ConnectionWaitSeconds,
                    provider.GetRequiredService<GameMetrics>())
                {
                    SessionIdleLifetime = idleLifetime,
                };
            }
            // Any provider value other than Postgres ends up here.
            var path = storage.ResolveSqlitePath();
            logger.LogInformation("Storage: SQLite file {Path}", path);
            return new SqliteGameStore(path, provider.GetRequiredService<GameMetrics>(), storage.RecreateMissingDatabase) { SessionIdleLifetime = idleLifetime, Log = logger };
        });
        return services;
    }
}
