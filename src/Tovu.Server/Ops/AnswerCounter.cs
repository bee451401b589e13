using Tovu.Server.Storage;

namespace Tovu.Server.Ops;

/// <summary>
/// This node's answers by request and code, per minute, until the next flush adds them to the
/// database's counts: the rows of all nodes add up, so the page shows the whole service.
/// </summary>
public sealed class AnswerCounter(TimeProvider clock)
{
    readonly Lock gate = new();
    Dictionary<(long Minute, string Request, string Code), long> pending = [];

    public void Count(string request, string code)
    {
        var minute = SqlGameStore.UnixMinute(clock.GetUtcNow());
        lock (gate)
        {
            var key = (minute, request, code);
            pending[key] = pending.GetValueOrDefault(key) + 1;
        }
    }

    /// <summary>Takes every count held so far; a flush that fails gives them back with <see cref="Restore"/>.</summary>
    public List<AnswerCount> Take()
    {
        Dictionary<(long Minute, string Request, string Code), long> taken;
        lock (gate)
        {
            taken = pending;
            pending = [];
        }
        return taken.Select(pair => new AnswerCount(pair.Key.Minute, pair.Key.Request, pair.Key.Code, pair.Value)).ToList();
    }

    public void Restore(IEnumerable<AnswerCount> counts)
    {
        lock (gate)
        {
            foreach (var count in counts)
            {
                var key = (count.Minute, count.Request, count.Code);
                pending[key] = pending.GetValueOrDefault(key) + count.Count;
            }
        }
    }
}
