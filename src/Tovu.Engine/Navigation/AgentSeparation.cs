namespace Tovu.Engine;

/// <summary>
/// A spatial hash of agent positions taken at the start of a navigation step, so an agent can be
/// nudged away from the agents that overlap it without looking at every other agent. Buckets are
/// two of the largest radii wide, so overlapping agents are always in the 3 x 3 buckets around.
/// </summary>
internal sealed class AgentSeparation
{
    /// <summary>Neighbours looked at per agent: in a packed crowd the first few already say which way is out.</summary>
    const int MaxLooks = 32;

    int[] _heads = Array.Empty<int>();
    int[] _next = Array.Empty<int>();
    int[] _cellX = Array.Empty<int>();
    int[] _cellZ = Array.Empty<int>();
    Vector2[] _position = Array.Empty<Vector2>();
    float[] _radius = Array.Empty<float>();
    int _mask;
    float _inverseCell;

    public void Build(List<NavMeshAgent> agents)
    {
        var n = agents.Count;
        if (_position.Length < n)
        {
            var size = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));
            _next = new int[size];
            _cellX = new int[size];
            _cellZ = new int[size];
            _position = new Vector2[size];
            _radius = new float[size];
            _heads = new int[size * 2];
            _mask = _heads.Length - 1;
        }
        Array.Fill(_heads, -1);

        var largest = 0.05f;
        for (var i = 0; i < n; i++)
        {
            if (i + Prefetch.Ahead < n) Prefetch.Object(agents[i + Prefetch.Ahead]);
            if (i + Prefetch.Ahead / 2 < n) Prefetch.Object(agents[i + Prefetch.Ahead / 2].transformRef);
            var a = agents[i];
            var p = a.transform.position;
            _position[i] = new Vector2(p.X, p.Z);
            _radius[i] = MathF.Max(a.radius, 0f);
            largest = MathF.Max(largest, _radius[i]);
        }
        _inverseCell = 1f / (2f * largest);
        for (var i = 0; i < n; i++)
        {
            var cx = (int)MathF.Floor(_position[i].X * _inverseCell);
            var cz = (int)MathF.Floor(_position[i].Y * _inverseCell);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            var bucket = Bucket(cx, cz);
            _next[i] = _heads[bucket];
            _heads[bucket] = i;
        }
    }

    int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & _mask;

    /// <summary>
    /// The sum of the overlaps of agent <paramref name="index"/> with its neighbours, each as a
    /// direction away from the neighbour scaled by how deep the overlap is (0 touching, 1 same spot).
    /// </summary>
    public Vector2 PushOn(int index)
    {
        var p = _position[index];
        var r = _radius[index];
        var push = Vector2.Zero;
        var cx = _cellX[index];
        var cz = _cellZ[index];
        var looks = 0;
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                var x = cx + dx;
                var z = cz + dz;
                for (var j = _heads[Bucket(x, z)]; j >= 0; j = _next[j])
                {
                    if (j == index || _cellX[j] != x || _cellZ[j] != z) continue;
                    if (++looks > MaxLooks) return push;
                    var reach = r + _radius[j];
                    var d = p - _position[j];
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
