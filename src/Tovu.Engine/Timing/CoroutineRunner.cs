using System.Collections;

namespace Tovu.Engine.Timing;

/// <summary>
/// Steps timed routines once per frame. A routine runs up to its first yield inside
/// StartCoroutine. Yield values: null (next frame), WaitForSeconds (game time),
/// WaitForSecondsRealtime, a nested IEnumerator (run to its end), a Coroutine (wait for it) and
/// any IYieldInstruction. Anything else is an error that stops the routine.
/// </summary>
public sealed class CoroutineRunner
{
    readonly List<Coroutine> _running = new();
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
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        _finished = true;
    }

    internal void StopAll(Behaviour owner)
    {
        owner.routineEpoch++;
        _finished = true;
    }

    // Set when a routine may have ended, so the list is compacted only in frames that need it.
    bool _finished;

    /// <summary>The frame's routine phase. Routines started during it first run in their own StartCoroutine.</summary>
    internal void Step()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            // Whether it is due reads only the routine; whether it was stopped also reads its owner.
            if (!Due(co) || co.IsDone) continue;
            Advance(co);
        }
        if (!_finished) return;
        _finished = false;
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
        while (!co.IsDone)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _app.LogException(e, co.owner, "coroutine");
                co.IsDone = true;
                _finished = true;
                return;
            }
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { co.IsDone = true; _finished = true; return; }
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
                    _finished = true;
                    return;
            }
        }
    }
}
