using Tovu.Engine.Core;

namespace Tovu.Engine.Navigation;

/// <summary>
/// A spatial hash of agent positions taken at the start of a navigation step, so an agent can be
/// nudged away from the agents that overlap it without looking at every other agent. Buckets are
/// two of the largest radii wide, so overlapping agents are always in the 3 x 3 buckets around.
/// The agents are sorted by bucket into one packed array (latest agent first within a bucket), so
/// a look at the neighbours of a dense crowd reads consecutive entries instead of hopping through
/// several arrays.
/// </summary>
sealed class AgentSeparation
{
    /// <summary>Neighbours looked at per agent: in a packed crowd the first few already say which way is out.</summary>
    const int MaxLooks = 32;

    struct Entry
    {
        public Vector2 position;
        public float radius;
        public int cellX, cellZ, index;
    }

    // Per agent (by its index in the list) and, sorted by bucket, the same entries packed.
    Entry[] _self = Array.Empty<Entry>();
    Entry[] _sorted = Array.Empty<Entry>();
    int[] _bucketOf = Array.Empty<int>();
    int[] _start = Array.Empty<int>();
    int _mask;
    int _rowBits, _rowMask;
    float _inverseCell;

    public void Build(ReadOnlySpan<AgentState> agents)
    {
        var n = agents.Length;
        if (_self.Length < n)
        {
            var size = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));
            _self = new Entry[size];
            _sorted = new Entry[size];
            _bucketOf = new int[size];
            _start = new int[size * 2 + 2];
            _mask = size * 2 - 1;
            _rowBits = (System.Numerics.BitOperations.Log2((uint)(size * 2)) + 1) / 2;
            _rowMask = (1 << _rowBits) - 1;
        }

        var largest = 0.05f;
        for (var i = 0; i < n; i++)
        {
            if (i + Prefetch.Ahead < n) Prefetch.Object(agents[i + Prefetch.Ahead].transform);
            ref readonly var a = ref agents[i];
            var p = a.transform.position;
            ref var e = ref _self[i];
            e.position = new Vector2(p.X, p.Z);
            e.radius = MathF.Max(a.radius, 0f);
            e.index = i;
            largest = MathF.Max(largest, e.radius);
        }
        _inverseCell = 1f / (2f * largest);

        // Counting sort by bucket. Each agent is written just below its bucket's end, earliest
        // first, so a bucket lists its latest agent first; the ends walk down to the starts, after
        // which bucket b holds _sorted[_start[b + 1] .. _start[b + 2]).
        var start = _start;
        Array.Clear(start);
        for (var i = 0; i < n; i++)
        {
            ref var e = ref _self[i];
            e.cellX = (int)MathF.Floor(e.position.X * _inverseCell);
            e.cellZ = (int)MathF.Floor(e.position.Y * _inverseCell);
            var bucket = Bucket(e.cellX, e.cellZ);
            _bucketOf[i] = bucket;
            start[bucket + 1]++;
        }
        for (var b = 0; b <= _mask; b++) start[b + 1] += start[b];
        for (var i = 0; i < n; i++) _sorted[--start[_bucketOf[i] + 1]] = _self[i];
        start[_mask + 2] = n;
    }

    // Cells map to buckets row by row over a block of 2^_rowBits columns (and as many rows as the
    // buckets allow), repeating beyond it, so the three cells of a row of neighbours are three
    // neighbouring buckets (one stretch of the sorted entries) rather than three scattered ones.
    // Cells a whole block apart share a bucket; the look skips them.
    int Bucket(int cx, int cz) => ((cx & _rowMask) | (cz << _rowBits)) & _mask;

    /// <summary>
    /// The sum of the overlaps of agent <paramref name="index"/> with its neighbours, each as a
    /// direction away from the neighbour scaled by how deep the overlap is (0 touching, 1 same spot).
    /// Neighbours are looked at bucket by bucket, rows of -Z first, and within a bucket latest agent
    /// first, at most <see cref="MaxLooks"/> of them.
    /// </summary>
    public Vector2 PushOn(int index)
    {
        ref readonly var self = ref _self[index];
        var p = self.position;
        var r = self.radius;
        var push = Vector2.Zero;
        var cx = self.cellX;
        var cz = self.cellZ;
        var looks = 0;
        var sorted = _sorted;
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                var x = cx + dx;
                var z = cz + dz;
                var bucket = Bucket(x, z);
                var end = _start[bucket + 2];
                for (var k = _start[bucket + 1]; k < end; k++)
                {
                    ref readonly var o = ref sorted[k];
                    var j = o.index;
                    if (j == index || o.cellX != x || o.cellZ != z) continue;
                    if (++looks > MaxLooks) return push;
                    var reach = r + o.radius;
                    var d = p - o.position;
                    var d2 = d.LengthSquared();
                    if (d2 >= reach * reach || reach <= 0f) continue;
                    if (d2 < 1e-10f)
                    {
                        // Two agents on one spot part along X, each to its own side.
                        push.X += index < j ? -1f : 1f;
                        continue;
                    }
                    var dist = MathF.Sqrt(d2);
                    push += d / dist * (1f - dist / reach);
                }
            }
        return push;
    }
}
