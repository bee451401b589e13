using Microsoft.Extensions.Options;
using Tovu.Server.Sessions;
using Tovu.Server.Storage;

namespace Tovu.Server.Analytics;

/// <summary>
/// Deletes analytics events received more than "Analytics:RetentionDays" ago: at the start and
/// then hourly, in batches (by the index on the time of receipt) so that players' writes go on
/// between them.
/// </summary>
public sealed class AnalyticsRetention(IGameStore store, IOptions<AnalyticsOptions> options, TimeProvider clock, ILogger<AnalyticsRetention> logger) : BackgroundService
{
    public const int BatchSize = 5000;

    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (options.Value.RetentionDays == 0)
            return;
        using var timer = new PeriodicTimer(Interval, clock);
        do
        {
            try
            {
                DateTimeOffset before = clock.GetUtcNow() - TimeSpan.FromDays(options.Value.RetentionDays);
                long deleted = 0;
                int batch;
                do
                {
                    batch = await store.DeleteEventsReceivedBeforeAsync(before, BatchSize, stoppingToken);
                    deleted += batch;
                }
                while (batch == BatchSize);
                if (deleted > 0)
                    logger.LogInformation("Deleted {Count} analytics events received more than {Days} days ago", deleted, options.Value.RetentionDays);
            }
            catch (Exception failure) when (!stoppingToken.IsCancellationRequested)
            {
                logger.LogWarning("Deleting old analytics events failed: {Message}", failure.Message);
            }
        }
        while (await SessionCleanup.WaitAsync(timer, stoppingToken));
    }
}
