using System.Collections;

namespace Tovu.Engine.Timing;

/// <summary>
/// Steps timed routines once per frame. A routine runs up to its first yield inside
/// StartCoroutine. Yield values: null (next frame), WaitForSeconds (game time),
/// WaitForSecondsRealtime, a nested IEnumerator (run to its end), a Coroutine (wait for it) and
/// any IYieldInstruction. Anything else is an error that stops the routine.
/// However a routine ends (it finishes, throws, is stopped, or its owner is hidden or removed),
/// every enumerator still on its stack is disposed, innermost first, so its finally blocks run
/// and what it holds (a web request, say) is released.
/// </summary>
public sealed class CoroutineRunner
{
    readonly List<Coroutine> _running = new();
    bool _finished;
    readonly GameClock _clock;
    readonly Hosting.App _app;

    internal CoroutineRunner(Hosting.App app, GameClock clock)
    {
        _app = app;
        _clock = clock;
    }

    public int Count => _running.Count;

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
        _running.Add(co);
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
        co.IsDone = true;
        _finished = true;
        if (!co.advancing) DisposeStack(co);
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

    /// <summary>The frame's routine phase. Routines started during it first run in their own StartCoroutine.</summary>
    internal void Step()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone || !Due(co)) continue;
            Advance(co);
        }
        // The list is compacted only in frames where a routine ended. Every routine that ended is
        // disposed by the time it leaves the list, however it was marked done; disposing twice does nothing.
        if (!_finished) return;
        _finished = false;
        for (var i = 0; i < _running.Count; i++)
            if (_running[i].IsDone && !_running[i].advancing) DisposeStack(_running[i]);
        _running.RemoveAll(static c => c.IsDone);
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
        co.advancing = true;
        try { Run(co); }
        finally { co.advancing = false; }
        if (!co.IsDone) return;
        DisposeStack(co);
        _finished = true;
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
                co.IsDone = true;
                return;
            }
            if (!moved)
            {
                (co.stack.Pop() as IDisposable)?.Dispose();
                if (co.stack.Count == 0) { co.IsDone = true; return; }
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
                    co.IsDone = true;
                    return;
            }
        }
    }
}
