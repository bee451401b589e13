using Microsoft.Extensions.Options;
using Tovu.Server.Answers;
using Tovu.Server.Storage;

namespace Tovu.Server.Ops;

/// <summary>Adds this node's answer counts to the database every few seconds, and once more when the server stops.</summary>
public sealed class AnswerCountFlusher(AnswerCounter counter, IGameStore store, IOptions<OpsOptions> options, TimeProvider clock, BoundedLog log)
    : BackgroundService
{
    /// <summary>When the last flush succeeded, and the last failure's message if one came after it; shown on the page.</summary>
    public DateTimeOffset? LastFlush { get; private set; }

    public string? LastFailure { get; private set; }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(options.Value.AnswerCountFlushSeconds), clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
                await FlushAsync(stoppingToken);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        await FlushAsync(cancellationToken);
    }

    async Task FlushAsync(CancellationToken cancellationToken)
    {
        var counts = counter.Take();
        if (counts.Count == 0)
            return;
        try
        {
            await store.AddAnswerCountsAsync(counts, cancellationToken);
            LastFlush = clock.GetUtcNow();
            LastFailure = null;
        }
        catch (Exception failure)
        {
            // Kept for the next flush: a busy or unreachable database delays the counts, it does not lose them.
            counter.Restore(counts);
            LastFailure = failure.Message;
            if (failure is not OperationCanceledException)
                log.Write(l => l.LogWarning("Answer counts not stored yet: {Message}", failure.Message));
        }
    }
}
