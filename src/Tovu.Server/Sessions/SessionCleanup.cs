using Microsoft.Extensions.Options;
using Tovu.Server.Storage;

namespace Tovu.Server.Sessions;

/// <summary>
/// Deletes the sessions that have been idle longer than "Sessions:IdleLifetime", every
/// <see cref="SessionOptions.CleanupInterval"/>. An ended session is refused whether or not its row is gone yet.
/// </summary>
public sealed class SessionCleanup(IGameStore store, IOptions<SessionOptions> options, TimeProvider clock, ILogger<SessionCleanup> logger)
    : BatchedCleanup(clock)
{
    public const int Batch = 1000;

    protected override TimeSpan Interval => options.Value.CleanupInterval;

    protected override int BatchSize => Batch;

    protected override Task<int> DeleteBatchAsync(DateTimeOffset now, CancellationToken cancellationToken) =>
        store.DeleteIdleSessionsAsync(now - options.Value.IdleLifetime, Batch, cancellationToken);

    protected override void Deleted(long count) =>
        logger.LogInformation("Deleted {Count} sessions idle for longer than {Lifetime}", count, options.Value.IdleLifetime);

    protected override void Failed(Exception failure) =>
        logger.LogWarning("Deleting idle sessions failed: {Message}", failure.Message);
}
