using System.Collections;
using Tovu.Engine.Core;

namespace Tovu.Engine.Timing;

/// <summary>
/// Steps timed routines once per frame. A routine runs up to its first yield inside
/// StartCoroutine. Yield values: null (next frame), WaitForSeconds (game time),
/// WaitForSecondsRealtime, a nested IEnumerator (run to its end), a Coroutine (wait for it) and
/// any IYieldInstruction. Anything else is an error that stops the routine.
/// However a routine ends (it finishes, throws, is stopped, or its owner is hidden or removed),
/// every enumerator still on its stack is disposed, innermost first, so its finally blocks run
/// and what it holds (a web request, say) is released.
/// The routines due in one frame resume in the order they were started, whatever they waited on.
/// A routine waiting for seconds costs no frame before the one in which it is due.
/// </summary>
public sealed class CoroutineRunner
{
    /// <summary>When a routine waiting for a time is due; ties resume in start order.</summary>
    readonly record struct WaitKey(double at, long order);

    sealed class EarlierFirst : IComparer<WaitKey>
    {
        public static readonly EarlierFirst Instance = new();
        public int Compare(WaitKey a, WaitKey b) => a.at != b.at ? a.at.CompareTo(b.at) : a.order.CompareTo(b.order);
    }

    sealed class ByStart : IComparer<Coroutine>
    {
        public static readonly ByStart Instance = new();
        public int Compare(Coroutine? a, Coroutine? b) => a!.order.CompareTo(b!.order);
    }

    // Routines waiting for a frame, for another routine or on an instruction are asked every frame.
    // Routines waiting for seconds sit in a queue by the time they are due and are not looked at
    // before it: a crowd of thousands of enemies each pausing between checks costs a frame only
    // the routines whose pause ends in it. A routine is in one place at a time: it leaves its queue
    // when it comes due, so an entry of a routine that has not ended is always its current wait.
    readonly List<Coroutine> _asked = new();
    readonly PriorityQueue<Coroutine, WaitKey> _gameTime = new(EarlierFirst.Instance);
    readonly PriorityQueue<Coroutine, WaitKey> _realTime = new(EarlierFirst.Instance);
    readonly List<Coroutine> _due = new();
    readonly List<Coroutine> _keep = new();
    // Routines ended since the queues were last swept: a stopped routine's entry stays queued until it comes due.
    int _endedSinceSweep;
    long _started;
    int _live;
    readonly GameClock _clock;
    readonly Hosting.App _app;

    internal CoroutineRunner(Hosting.App app, GameClock clock)
    {
        _app = app;
        _clock = clock;
    }

    /// <summary>Routines that have started and not ended.</summary>
    public int Count => _live;

    /// <summary>Entries in the queues of timed waits, those of ended routines included until they are swept.</summary>
    internal int queuedWaits => _gameTime.Count + _realTime.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner.destroyed || !owner.gameObjectRef.activeInHierarchy)
        {
            // Like any other routine of a hidden object: it never runs.
            co.IsDone = true;
            _app.Log.Warning($"Coroutine not started: \"{owner.gameObjectRef.name}\" is inactive.");
            return co;
        }
        co.order = ++_started;
        _live++;
        // Each behaviour keeps its own routines, so stopping them all does not search every routine.
        var own = owner.routines ??= new List<Coroutine>(2);
        if (own.Count >= 8) own.RemoveAll(static c => c.IsDone);
        own.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co) => End(co);

    internal void StopAll(Behaviour owner)
    {
        var own = owner.routines;
        if (own == null || own.Count == 0) return;
        // A finally block may start or stop routines of the same behaviour: they go to a fresh list
        // while the routines that were running when the stop began are ended from this one.
        owner.routines = null;
        for (var i = 0; i < own.Count; i++)
            if (!own[i].IsDone) End(own[i]);
        own.Clear();
        owner.routines ??= own;
    }

    /// <summary>Marks the routine done and disposes its stack; a routine stopping itself is disposed once its step returns.</summary>
    void End(Coroutine co)
    {
        Finish(co);
        if (!co.advancing) DisposeStack(co);
    }

    void Finish(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        _live--;
        _endedSinceSweep++;
    }

    void DisposeStack(Coroutine co)
    {
        while (co.stack.Count > 0)
        {
            var e = co.stack.Pop();
            if (e is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception ex) { _app.LogException(ex, co.owner, "coroutine"); }
        }
    }

    /// <summary>
    /// The frame's routine phase: the routines whose wait may be over resume in the order they were
    /// started. Routines started during it first ran in their own StartCoroutine and resume from
    /// the next frame.
    /// </summary>
    internal void Step()
    {
        var due = _due;
        TakeDue(_gameTime, _clock.time);
        TakeDue(_realTime, _clock.unscaledTime);
        // Whatever is asked this frame leaves the list; each routine still waiting joins it again.
        due.AddRange(_asked);
        _asked.Clear();
        if (due.Count > 1) due.Sort(ByStart.Instance);
        for (var i = 0; i < due.Count; i++)
        {
            var co = due[i];
            if (co.IsDone) continue;
            if (Due(co)) Advance(co);
            else Wait(co);
        }
        due.Clear();
        if (_endedSinceSweep > 64 && _endedSinceSweep > queuedWaits / 2)
        {
            _endedSinceSweep = 0;
            SweepStale(_gameTime);
            SweepStale(_realTime);
        }
    }

    void TakeDue(PriorityQueue<Coroutine, WaitKey> queue, double now)
    {
        while (queue.TryPeek(out var co, out var key) && key.at <= now)
        {
            queue.Dequeue();
            if (!co.IsDone) _due.Add(co);
        }
    }

    /// <summary>Drops the entries of stopped routines, so a removed crowd's long waits do not keep it in memory.</summary>
    void SweepStale(PriorityQueue<Coroutine, WaitKey> queue)
    {
        _keep.Clear();
        foreach (var (co, _) in queue.UnorderedItems)
            if (!co.IsDone) _keep.Add(co);
        if (_keep.Count < queue.Count)
        {
            queue.Clear();
            foreach (var co in _keep) queue.Enqueue(co, KeyOf(co));
        }
        _keep.Clear();
    }

    // A wait of NaN seconds never ends; as the latest key it cannot hold up the routines behind it.
    static WaitKey KeyOf(Coroutine co) => new(double.IsNaN(co.resumeAt) ? double.PositiveInfinity : co.resumeAt, co.order);

    /// <summary>Puts a routine that is still waiting where its wait is looked at.</summary>
    void Wait(Coroutine co)
    {
        switch (co.wait)
        {
            case WaitForSeconds:
                _gameTime.Enqueue(co, KeyOf(co));
                break;
            case WaitForSecondsRealtime:
                _realTime.Enqueue(co, KeyOf(co));
                break;
            default:
                _asked.Add(co);
                break;
        }
    }

    bool Due(Coroutine co)
    {
        switch (co.wait)
        {
            case null: return _clock.frameCount >= co.resumeFrame;
            case WaitForSeconds: return _clock.time >= co.resumeAt;
            case WaitForSecondsRealtime: return _clock.unscaledTime >= co.resumeAt;
            case Coroutine other: return other.IsDone;
            case IYieldInstruction y: return !y.KeepWaiting;
            default: return true;
        }
    }

    void Advance(Coroutine co)
    {
        var watch = Hosting.AllocationWatch.Report;
        var mark = watch == null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        co.advancing = true;
        try { Run(co); }
        finally { co.advancing = false; }
        if (co.IsDone) DisposeStack(co);
        else Wait(co);
        if (watch != null) Hosting.AllocationWatch.Note(watch, "routine", co.owner.GetType(), ref mark);
    }

    void Run(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _app.LogException(e, co.owner, "coroutine");
                Finish(co);
                return;
            }
            if (!moved)
            {
                (co.stack.Pop() as IDisposable)?.Dispose();
                if (co.stack.Count == 0) { Finish(co); return; }
                continue; // the outer routine resumes in the same frame
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    co.wait = null;
                    co.resumeFrame = _clock.frameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.wait = w;
                    co.resumeAt = _clock.time + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.wait = r;
                    co.resumeAt = _clock.unscaledTime + r.Seconds;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.wait = other;
                    return;
                case IYieldInstruction instruction:
                    if (!instruction.KeepWaiting) continue;
                    co.wait = instruction;
                    return;
                default:
                    _app.LogException(new InvalidOperationException(
                        $"A coroutine yielded {y.GetType().Name}, which is not a wait the engine understands."), co.owner, "coroutine");
                    Finish(co);
                    return;
            }
        }
    }
}
