using System.Collections;

namespace Tovu.Engine;

/// <summary>A running timed routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? wait;
    internal double resumeAt;
    internal int resumeFrame;
    internal bool realtime;
    readonly int _epoch;
    bool _done;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        _epoch = owner.routineEpoch;
        stack.Push(routine);
    }

    /// <summary>Finished, failed or stopped (by itself or by its owner's stop-all).</summary>
    public bool IsDone
    {
        get => _done || _epoch != owner.routineEpoch;
        internal set => _done = value;
    }
}
