using System.Runtime.CompilerServices;
using Tovu.Engine.Core;

namespace Tovu.Engine.Rendering;

/// <summary>One live particle as the renderer reads it; positions and velocities are in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float size;
    public Color color;

    /// <summary>Seconds since birth; the particle dies when it reaches <see cref="lifetime"/>.</summary>
    public float age;
    public float lifetime;

    // The last few objects this particle has touched, so each is told about it once.
    internal HitMemory hits;
    internal int hitCount;

    internal readonly bool HasHit(GameObject go)
    {
        var n = Math.Min(hitCount, HitMemory.Size);
        for (var i = 0; i < n; i++)
            if (ReferenceEquals(hits[i], go)) return true;
        return false;
    }

    internal void RememberHit(GameObject go)
    {
        // Past the capacity the oldest is forgotten; a particle rarely touches more objects than that.
        hits[hitCount % HitMemory.Size] = go;
        hitCount++;
    }
}

[InlineArray(Size)]
struct HitMemory
{
    internal const int Size = 4;
    GameObject? _first;
}
