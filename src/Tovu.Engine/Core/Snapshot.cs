namespace Tovu.Engine.Core;

/// <summary>
/// A copy of a list for walking it while callbacks may change it: activation, hiding and removal
/// walk components and children this way without leaving garbage behind.
/// <para>
/// The copies of one thread share a stack: a snapshot takes the slots above the ones still held
/// and gives them back when disposed, so nested walks (a tree, a callback that hides another tree)
/// stack up and unwind in order. A tree walk takes two snapshots per node, tens of thousands when
/// a crowd dies at once, and this costs a copy and a clear of a few slots each, with nothing taken
/// for an empty list. Dispose them in reverse order of making (a <c>using</c> does).
/// </para>
/// </summary>
readonly struct Snapshot<T> : IDisposable where T : class
{
    [ThreadStatic] static T[]? _stack;
    [ThreadStatic] static int _top;

    readonly int _start;

    public Snapshot(List<T> source)
    {
        Count = source.Count;
        _start = _top;
        if (Count == 0) return;
        var stack = _stack ??= new T[64];
        if (_start + Count > stack.Length)
        {
            // Snapshots still held index the stack from its field, so a bigger copy serves them too.
            Array.Resize(ref stack, Math.Max(stack.Length * 2, _start + Count));
            _stack = stack;
        }
        source.CopyTo(stack, _start);
        _top = _start + Count;
    }

    public int Count { get; }

    public T this[int index] => _stack![_start + index];

    public void Dispose()
    {
        if (Count == 0) return;
        Array.Clear(_stack!, _start, Count);
        _top = _start;
    }
}
