using System.Buffers;

namespace Tovu.Engine;

/// <summary>
/// A pooled copy of a list for walking it while callbacks may change it: activation, hiding and
/// removal walk components and children this way without leaving garbage behind.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable
{
    readonly T[] _items;

    public Snapshot(List<T> source)
    {
        Count = source.Count;
        _items = ArrayPool<T>.Shared.Rent(Math.Max(Count, 1));
        source.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose()
    {
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
