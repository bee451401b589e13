using Microsoft.Extensions.Options;
using Tovu.Server.Storage;

namespace Tovu.Server.Analytics;

/// <summary>
/// Deletes analytics events received more than "Analytics:RetentionDays" ago (none when it is 0):
/// hourly, in batches by the index on the time of receipt.
/// </summary>
public sealed class AnalyticsRetention(IGameStore store, IOptions<AnalyticsOptions> options, TimeProvider clock, ILogger<AnalyticsRetention> logger)
    : BatchedCleanup(clock)
{
    public const int Batch = 5000;

    protected override TimeSpan Interval => TimeSpan.FromHours(1);

    protected override int BatchSize => Batch;

    protected override bool Enabled => options.Value.RetentionDays > 0;

    protected override Task<int> DeleteBatchAsync(DateTimeOffset now, CancellationToken cancellationToken) =>
        store.DeleteEventsReceivedBeforeAsync(now - TimeSpan.FromDays(options.Value.RetentionDays), Batch, cancellationToken);

    protected override void Deleted(long count) =>
        logger.LogInformation("Deleted {Count} analytics events received more than {Days} days ago", count, options.Value.RetentionDays);

    protected override void Failed(Exception failure) =>
        logger.LogWarning("Deleting old analytics events failed: {Message}", failure.Message);
}
