namespace Tovu.Engine.Rendering;

/// <summary>The preallocated particles of one effect: live ones first, dead ones swapped out from the end.</summary>
sealed class ParticleBuffer
{
    internal readonly Particle[] items;
    internal int count;

    /// <summary>Changes whenever the live set is emptied, so a loop interrupted by a callback can tell.</summary>
    internal int version;

    internal ParticleBuffer(int capacity) => items = new Particle[Math.Max(capacity, 0)];

    internal int Capacity => items.Length;

    internal void RemoveAt(int index)
    {
        var last = --count;
        items[index] = items[last];
        items[last] = default; // drops the remembered objects
    }

    internal void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        version++;
    }
}
