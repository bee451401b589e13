namespace Tovu.Server.Storage;

/// <summary>
/// Deletes stored rows that have outlived their use: at the start and then every
/// <see cref="Interval"/>, a batch at a time, so that players' writes go on between the batches.
/// A round that fails is reported and the next one tries again: a database that is away for a
/// while must not stop the server.
/// </summary>
public abstract class BatchedCleanup(TimeProvider clock) : BackgroundService
{
    protected abstract TimeSpan Interval { get; }

    protected abstract int BatchSize { get; }

    /// <summary>False when the cleanup's setting turns it off.</summary>
    protected virtual bool Enabled => true;

    /// <summary>Deletes at most <see cref="BatchSize"/> rows that are over by <paramref name="now"/>; answers how many went.</summary>
    protected abstract Task<int> DeleteBatchAsync(DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>After a round that deleted something.</summary>
    protected virtual void Deleted(long count)
    {
    }

    protected abstract void Failed(Exception failure);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!Enabled)
            return;
        using var timer = new PeriodicTimer(Interval, clock);
        do
        {
            try
            {
                long deleted = 0;
                int batch;
                do
                {
                    batch = await DeleteBatchAsync(clock.GetUtcNow(), stoppingToken);
                    deleted += batch;
                }
                while (batch == BatchSize);
                if (deleted > 0)
                    Deleted(deleted);
            }
            catch (Exception failure) when (!stoppingToken.IsCancellationRequested)
            {
                Failed(failure);
            }
        }
        while (await WaitAsync(timer, stoppingToken));
    }

    static async Task<bool> WaitAsync(PeriodicTimer timer, CancellationToken stoppingToken)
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
