/*
 * Runs delayed and repeating actions from one list, in the order they were added rather than the
 * order they fall due. Step calls each entry whose due time the game clock has reached. Cancelling
 * only marks entries, directly or through the owner's epoch; Step removes the marked ones after
 * its loop.
 */
using Tovu.Engine.Core;

namespace Tovu.Engine.Timing;

/// <summary>Delayed and repeating calls on game time, owned by a behaviour.</summary>
public sealed class TimerRunner
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Action;
        public double Due;
        public float Rate;
        public int Epoch;
        public bool cancelled;

        /// <summary>Cancelled by itself, or by its owner's cancel-all since it was added.</summary>
        public bool Cancelled
        {
            get => cancelled || Epoch != Owner.timerEpoch;
            set => cancelled = value;
        }
    }

    readonly List<Entry> _entries = new();
    readonly GameClock _clock;
    readonly Hosting.App _app;

    internal TimerRunner(Hosting.App app, GameClock clock)
    {
        _app = app;
        _clock = clock;
    }

    internal void Add(Behaviour owner, Action action, float delay, float rate) =>
        _entries.Add(new Entry { Owner = owner, Action = action, Due = _clock.time + Math.Max(0f, delay), Rate = rate, Epoch = owner.timerEpoch });

    /// <summary>
    /// Entries hold the epoch they were added under, so one increment cancels them all without a
    /// search, and later ones still run.
    /// </summary>
    internal void CancelAll(Behaviour owner) => owner.timerEpoch++;

    internal void Cancel(Behaviour owner, Action action)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && e.Action.Equals(action)) e.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner)
    {
        foreach (var e in _entries) if (!e.Cancelled && ReferenceEquals(e.Owner, owner)) return true;
        return false;
    }

    internal void Step()
    {
        // An action may add entries; with the count taken first, those wait for the next Step.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || _clock.time < e.Due) continue;
            // A repeat runs at most once per Step: due 1.0, rate 0.1, time 1.35 gives one call and
            // due 1.1, so the next Step calls again.
            if (e.Rate > 0f) e.Due += e.Rate;
            else e.Cancelled = true;
            try { e.Action(); }
            catch (Exception ex) { _app.LogException(ex, e.Owner, "delayed call"); }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
