using System.Collections;
using Tovu.Engine.Core;

namespace Tovu.Engine.Rendering;

/// <summary>
/// The enabled components of one kind, in creation order, for renderers and subsystems to read
/// without allocating (index it, or foreach over the concrete type).
/// Components join when enabled and leave when disabled or removed. Leaving is recorded at once and
/// applied at the next read, so removing many objects costs one pass; a component enabled again
/// returns to its creation rank rather than the end.
/// </summary>
public sealed class ComponentList<T> : IReadOnlyList<T> where T : Component
{
    readonly List<T> _items = new();
    readonly Func<T, RegistryEntry> _entryOf;
    readonly Comparison<T> _byOrder;
    long _lastOrder;
    bool _dirty;
    bool _unsorted;

    internal ComponentList(Func<T, RegistryEntry> entryOf)
    {
        _entryOf = entryOf;
        _byOrder = (a, b) => _entryOf(a).order.CompareTo(_entryOf(b).order);
    }

    public int Count
    {
        get { Flush(); return _items.Count; }
    }

    public T this[int index]
    {
        get { Flush(); return _items[index]; }
    }

    internal void Add(T item)
    {
        var e = _entryOf(item);
        e.live = true;
        if (e.listed) return;
        if (e.order == 0) e.order = ++_lastOrder;
        if (_items.Count > 0 && _entryOf(_items[^1]).order > e.order)
        {
            _unsorted = true;
            _dirty = true;
        }
        _items.Add(item);
        e.listed = true;
    }

    internal void Remove(T item)
    {
        var e = _entryOf(item);
        if (!e.live) return;
        e.live = false;
        _dirty = true;
    }

    /// <summary>Applies pending leaves and restores creation order.</summary>
    internal void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            var e = _entryOf(item);
            if (e.live && !item.IsDestroyed) _items[write++] = item;
            else
            {
                e.live = false;
                e.listed = false;
            }
        }
        _items.RemoveRange(write, _items.Count - write);
        if (_unsorted)
        {
            _unsorted = false;
            _items.Sort(_byOrder);
        }
    }

    public Enumerator GetEnumerator()
    {
        Flush();
        return new Enumerator(_items);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        readonly List<T> _list;
        int _index;

        internal Enumerator(List<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => _list[_index];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++_index < _list.Count;
        public void Reset() => _index = -1;
        public readonly void Dispose() { }
    }
}
