using Microsoft.Extensions.Options;
using Tovu.Server.Storage;

namespace Tovu.Server.Sessions;

/// <summary>
/// Deletes the sessions that have been idle longer than "Sessions:IdleLifetime": at the start and
/// then every <see cref="SessionOptions.CleanupInterval"/>, in batches so that writes of players
/// go on between them. An ended session is refused whether or not its row is gone yet.
/// </summary>
public sealed class SessionCleanup(IGameStore store, IOptions<SessionOptions> options, TimeProvider clock, ILogger<SessionCleanup> logger) : BackgroundService
{
    public const int BatchSize = 1000;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.Value.CleanupInterval, clock);
        do
        {
            try
            {
                int deleted = 0, batch;
                do
                {
                    batch = await store.DeleteIdleSessionsAsync(clock.GetUtcNow() - options.Value.IdleLifetime, BatchSize, stoppingToken);
                    deleted += batch;
                }
                while (batch == BatchSize);
                if (deleted > 0)
                    logger.LogInformation("Deleted {Count} sessions idle for longer than {Lifetime}", deleted, options.Value.IdleLifetime);
            }
            catch (Exception failure) when (!stoppingToken.IsCancellationRequested)
            {
                // The next round tries again; a database that is away for a while must not stop the server.
                logger.LogWarning("Deleting idle sessions failed: {Message}", failure.Message);
            }
        }
        while (await WaitAsync(timer, stoppingToken));
    }

    internal static async Task<bool> WaitAsync(PeriodicTimer timer, CancellationToken stoppingToken)
    {
        try
        {
            return await timer.WaitForNextTickAsync(stoppingToken);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
