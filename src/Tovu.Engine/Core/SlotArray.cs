namespace Tovu.Engine.Core;

/// <summary>
/// Records in slots 0 to <see cref="Count"/> - 1 without gaps, for steps that read them one after
/// another. Removing a record moves the last one into its slot. Each record is told every slot it
/// gets (<see cref="ISlotRecord.MovedTo"/>), as it is added and as it is moved, so the object that
/// finds its record by slot keeps finding it; a freed slot is cleared, and keeps nothing alive for
/// the collector. The array doubles when full and never shrinks: once it has grown to the crowd,
/// adding and removing make no garbage.
/// <para>
/// To remove records while walking them, walk from the last slot down: the record moved into a
/// freed slot comes from a slot already walked.
/// </para>
/// </summary>
sealed class SlotArray<T>(int capacity = 16) where T : struct, ISlotRecord
{
    T[] _items = new T[Math.Max(capacity, 1)];

    public int Count { get; private set; }

    /// <summary>The record in <paramref name="slot"/>; the reference holds until the next <see cref="Add"/>, which may move every record to a larger array.</summary>
    public ref T this[int slot]
    {
        get
        {
            if ((uint)slot >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"A slot from 0 to {Count - 1}.");
            return ref _items[slot];
        }
    }

    /// <summary>The records in slot order; valid until the next <see cref="Add"/> or <see cref="RemoveAt"/>.</summary>
    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    /// <summary>Puts a copy of <paramref name="record"/> in the next slot, tells it the slot and returns it there.</summary>
    public ref T Add(in T record)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var slot = Count++;
        ref var added = ref _items[slot];
        added = record;
        added.MovedTo(slot);
        return ref added;
    }

    /// <summary>Drops the record in <paramref name="slot"/> (it is not told) and moves the last record into the slot.</summary>
    public void RemoveAt(int slot)
    {
        if ((uint)slot >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"A slot from 0 to {Count - 1}.");
        var last = --Count;
        if (slot != last)
        {
            ref var moved = ref _items[slot];
            moved = _items[last];
            moved.MovedTo(slot);
        }
        _items[last] = default;
    }
}
