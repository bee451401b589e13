using System.Collections;
using Tovu.Engine.Core;

namespace Tovu.Engine.Timing;

/// <summary>A running timed routine. Yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? wait;
    internal double resumeAt;
    internal int resumeFrame;
    internal bool advancing;
    /// <summary>Rank among the routines by start, the order in which the routines due in one frame resume.</summary>
    internal long order;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool IsDone { get; internal set; }
}
