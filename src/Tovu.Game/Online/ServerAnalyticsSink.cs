using System.Text;
using Tovu.Engine.Hosting;
using Tovu.Game.State;

namespace Tovu.Game.Online;

/// <summary>
/// Passes every event on to the sink it wraps and keeps a copy until the shared
/// <see cref="HTTPClient"/> has delivered it to the server in a batch. At most
/// <see cref="MaxKept"/> events wait; when the server is away longer, the oldest are dropped.
/// Events reported before the first login wait for it and go out as the player's; events of
/// an earlier player that were not delivered before another one logged in are dropped, since
/// nothing can prove them any more.
/// </summary>
public sealed class ServerAnalyticsSink : IAnalyticsSink
{
    public const int MaxKept = 1000;
    public const int MaxPerBatch = 200;

    readonly IAnalyticsSink? _inner;
    readonly LinkedList<(long Serial, AnalyticsEvent Event)> _kept = new();
    long _nextSerial;

    public ServerAnalyticsSink(IAnalyticsSink? inner) => _inner = inner;

    /// <summary>Events waiting for delivery.</summary>
    public int Count => _kept.Count;

    /// <summary>Events dropped so far: by overflow, by a refused batch or as another player's.</summary>
    public int Dropped { get; private set; }

    public void ReportEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        _inner?.ReportEvent(name, parameters);
        var copy = new AnalyticsEvent(name, parameters.ToArray(), DateTimeOffset.Now, Constant.userId);
        if (_kept.Count >= MaxKept)
        {
            _kept.RemoveFirst();
            Dropped++;
        }
        _kept.AddLast((++_nextSerial, copy));
    }

    /// <summary>A JSON array of the oldest waiting events of <paramref name="playerId"/>, or null when none wait.</summary>
    internal EventBatch? TakeBatch(long playerId)
    {
        while (_kept.First is { } first && first.Value.Event.PlayerId != 0 && first.Value.Event.PlayerId != playerId)
        {
            _kept.RemoveFirst();
            Dropped++;
        }
        if (_kept.Count == 0) return null;
        var json = new StringBuilder(256 * Math.Min(_kept.Count, MaxPerBatch));
        json.Append('[');
        var count = 0;
        long last = 0;
        for (var node = _kept.First; node != null && count < MaxPerBatch; node = node.Next)
        {
            var e = node.Value.Event;
            if (e.PlayerId != 0 && e.PlayerId != playerId) break;
            if (count > 0) json.Append(',');
            json.Append((e.PlayerId == playerId ? e : e with { PlayerId = playerId }).ToJson());
            last = node.Value.Serial;
            count++;
        }
        json.Append(']');
        return new EventBatch(json.ToString(), last, count);
    }

    /// <summary>
    /// The server's answer to a batch: stored ("0000") or refused as malformed or too large, and
    /// so never storable: its events leave the queue. Any other answer keeps them for the next try.
    /// </summary>
    internal void Settle(EventBatch batch, string? code)
    {
        switch (code)
        {
            case ServerAnswer.Success:
                RemoveThrough(batch.LastSerial);
                break;
            case "5000" or "5001":
                Dropped += RemoveThrough(batch.LastSerial);
                Debug.LogWarning($"analytics: the server refused a batch of {batch.Count} events (code {code}); they are dropped");
                break;
        }
    }

    int RemoveThrough(long serial)
    {
        var removed = 0;
        while (_kept.First is { } first && first.Value.Serial <= serial)
        {
            _kept.RemoveFirst();
            removed++;
        }
        return removed;
    }
}

/// <summary>One batch on its way: the JSON array sent and the last event it holds.</summary>
sealed record EventBatch(string Json, long LastSerial, int Count);
