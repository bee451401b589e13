using System.Diagnostics;
using System.Threading.Channels;
using Tovu.Server.Answers;
using Tovu.Server.Hosting;

namespace Tovu.Server.Storage;

/// <summary>
/// Gathers uploads into groups that one transaction writes, so that the uploads of a busy moment
/// share the commit (and on PostgreSQL the round trips). A group starts as soon as a writer is
/// free: an upload that arrives alone is written alone at once, and the uploads that arrive while
/// every writer is busy go together with the next. Each upload is answered only when the
/// transaction that holds it has committed, by the group's writer.
/// </summary>
public sealed class SaveGroups : IAsyncDisposable
{
    readonly Channel<PendingSave> saves = Channel.CreateUnbounded<PendingSave>(new UnboundedChannelOptions { SingleReader = true });
    readonly Func<List<PendingSave>, Task> writeGroup;
    readonly GameMetrics? metrics;
    readonly int maxGroup;
    readonly int writers;
    readonly SemaphoreSlim freeWriters;
    readonly TimeSpan? queueWait;
    readonly Task gathering;

    /// <param name="writeGroup">Writes one group in one transaction and completes every upload's outcome; it never throws.</param>
    /// <param name="maxGroup">The most uploads one transaction takes; more wait for the next.</param>
    /// <param name="writers">How many groups may be in flight at once, each on its own connection.</param>
    /// <param name="queueWait">
    /// How long an upload may wait for a writer to take it, as a request waits for a free connection;
    /// one that was not taken by then is answered busy and never written. Null waits as long as it takes.
    /// </param>
    public SaveGroups(Func<List<PendingSave>, Task> writeGroup, int maxGroup, int writers, GameMetrics? metrics, TimeSpan? queueWait = null)
    {
        this.queueWait = queueWait;
        this.writeGroup = writeGroup;
        this.maxGroup = maxGroup;
        this.writers = writers;
        this.metrics = metrics;
        freeWriters = new SemaphoreSlim(writers, writers);
        gathering = Task.Run(GatherAsync);
    }

    public async Task<SaveOutcome> SaveAsync(DocumentWrite write, CancellationToken cancellationToken)
    {
        var pending = new PendingSave(write);
        if (!saves.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(SaveGroups));
        if (queueWait is { } wait)
        {
            try
            {
                return await pending.Outcome.Task.WaitAsync(wait, cancellationToken);
            }
            catch (TimeoutException) when (pending.TryAbandon())
            {
                throw new StoreBusyException("no database connection became free in time for the upload");
            }
            catch (TimeoutException)
            {
                // A writer took it just now: its answer is the commit's.
            }
        }
        // A request that goes away stops waiting; its write still lands with its group.
        return await pending.Outcome.Task.WaitAsync(cancellationToken);
    }

    async Task GatherAsync()
    {
        while (await saves.Reader.WaitToReadAsync())
        {
            await freeWriters.WaitAsync();
            var group = new List<PendingSave>();
            while (group.Count < maxGroup && saves.Reader.TryRead(out var pending))
            {
                if (pending.TryTake())
                    group.Add(pending);
            }
            if (group.Count == 0)
            {
                freeWriters.Release();
                continue;
            }
            _ = Task.Run(() => WriteAsync(group));
        }
    }

    async Task WriteAsync(List<PendingSave> group)
    {
        try
        {
            await writeGroup(group);
            if (metrics is not null)
                Record(metrics, group);
        }
        catch (Exception failure)
        {
            // Never leave a request waiting for an answer that cannot come.
            foreach (var pending in group)
                pending.Outcome.TrySetException(failure);
        }
        finally
        {
            freeWriters.Release();
        }
    }

    /// <summary>
    /// Completes every upload of the group from <paramref name="together"/>, one transaction for
    /// all; when that fails, the group was rolled back whole, and one failing write must not fail
    /// the others, so each goes again alone, in a transaction of its own.
    /// </summary>
    public static async Task WriteTogetherOrAloneAsync(List<PendingSave> group, Func<List<PendingSave>, Task<SaveOutcome[]>> together,
        Func<DocumentWrite, Task<SaveOutcome>> alone)
    {
        SaveOutcome[] outcomes;
        try
        {
            outcomes = await together(group);
        }
        catch (Exception) when (group.Count > 1)
        {
            foreach (var pending in group)
            {
                try
                {
                    pending.Outcome.TrySetResult(await alone(pending.Write));
                }
                catch (Exception failure)
                {
                    pending.Outcome.TrySetException(failure);
                }
            }
            return;
        }
        catch (Exception failure)
        {
            group[0].Outcome.TrySetException(failure);
            return;
        }
        for (var i = 0; i < group.Count; i++)
            group[i].Outcome.TrySetResult(outcomes[i]);
    }

    static void Record(GameMetrics metrics, List<PendingSave> group)
    {
        metrics.GroupCommitted(group.Count);
        if (!metrics.GroupCommitWaitEnabled)
            return;
        var committedAt = Stopwatch.GetTimestamp();
        foreach (var pending in group)
            metrics.GroupCommitWaited(pending.ArrivedAt, committedAt);
    }

    /// <summary>Writes what was already queued, then waits for every group in flight.</summary>
    public async ValueTask DisposeAsync()
    {
        saves.Writer.TryComplete();
        await gathering;
        for (var i = 0; i < writers; i++)
            await freeWriters.WaitAsync();
        freeWriters.Dispose();
    }

    public sealed class PendingSave(DocumentWrite write)
    {
        const int Queued = 0, Taken = 1, Abandoned = 2;

        public readonly DocumentWrite Write = write;
        // Read on the request's thread, so the group's writer spends its time on the database only.
        public readonly RecordLevel RecordLevel = RecordLevel.Of(write.Content);
        public readonly long ArrivedAt = Stopwatch.GetTimestamp();
        public readonly TaskCompletionSource<SaveOutcome> Outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
        int state;

        /// <summary>The writer's claim: false when the request has already been answered busy.</summary>
        internal bool TryTake() => Interlocked.CompareExchange(ref state, Taken, Queued) == Queued;

        /// <summary>The request's claim, after waiting too long: false when a writer has it.</summary>
        internal bool TryAbandon() => Interlocked.CompareExchange(ref state, Abandoned, Queued) == Queued;
    }
}
