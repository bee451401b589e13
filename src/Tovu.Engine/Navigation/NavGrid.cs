namespace Tovu.Engine.Navigation;

/// <summary>
/// The walkable cells of one surface. Cell (x, z) has index z * width + x and covers the square
/// from origin + (x, z) * cellSize; the last row and column may reach past the surface's far
/// corner, but only points inside the surface rectangle count as walkable. A cell is blocked when
/// an obstacle overlaps it with positive area, so a point outside every blocked cell is outside
/// every obstacle.
/// </summary>
sealed class NavGrid
{
    /// <summary>Largest grid we build; beyond this a typo in the corners would eat the memory.</summary>
    internal const int MaxCells = 4_000_000;

    Vector2 _min;
    Vector2 _max;
    float _cellSize = 1f;
    float _inverseCell = 1f;
    bool[] _walkable = Array.Empty<bool>();

    public int width { get; private set; }
    public int depth { get; private set; }
    public int count => width * depth;
    public float cellSize => _cellSize;
    public Vector2 min => _min;
    public Vector2 max => _max;

    internal bool[] walkable => _walkable;

    public void Build(Vector2 min, Vector2 max, float cellSize, List<NavRect> obstacles)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
            throw new InvalidOperationException($"The cell size of a walkable area must be positive (it is {cellSize}).");
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        var size = hi - lo;
        if (!(size.X > 0f) || !(size.Y > 0f) || float.IsInfinity(size.X) || float.IsInfinity(size.Y))
            throw new InvalidOperationException($"A walkable area needs two different corners (min {min}, max {max}).");
        var w = (long)MathF.Ceiling(size.X / cellSize - 1e-4f);
        var d = (long)MathF.Ceiling(size.Y / cellSize - 1e-4f);
        w = Math.Max(w, 1);
        d = Math.Max(d, 1);
        if (w * d > MaxCells)
            throw new InvalidOperationException($"A walkable area of {w} x {d} cells is too large (at most {MaxCells}); use larger cells.");

        _min = lo;
        _max = hi;
        _cellSize = cellSize;
        _inverseCell = 1f / cellSize;
        width = (int)w;
        depth = (int)d;
        if (_walkable.Length != count) _walkable = new bool[count];
        Array.Fill(_walkable, true);

        foreach (var o in obstacles)
        {
            // A little slack so an obstacle edge that sits on a cell border does not block the next cell.
            var x0 = Math.Max(0, (int)MathF.Floor((o.min.X - lo.X) * _inverseCell + 1e-4f));
            var z0 = Math.Max(0, (int)MathF.Floor((o.min.Y - lo.Y) * _inverseCell + 1e-4f));
            var x1 = Math.Min(width - 1, (int)MathF.Ceiling((o.max.X - lo.X) * _inverseCell - 1e-4f) - 1);
            var z1 = Math.Min(depth - 1, (int)MathF.Ceiling((o.max.Y - lo.Y) * _inverseCell - 1e-4f) - 1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    _walkable[z * width + x] = false;
        }
    }

    public bool Inside(Vector2 p) => p.X >= _min.X && p.X <= _max.X && p.Y >= _min.Y && p.Y <= _max.Y;

    int ColumnOf(float x) => Math.Clamp((int)MathF.Floor((x - _min.X) * _inverseCell), 0, width - 1);
    int RowOf(float z) => Math.Clamp((int)MathF.Floor((z - _min.Y) * _inverseCell), 0, depth - 1);

    /// <summary>The cell holding a point of the surface rectangle, or -1 outside it.</summary>
    public int CellOf(Vector2 p) => Inside(p) ? RowOf(p.Y) * width + ColumnOf(p.X) : -1;

    public bool IsWalkableCell(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && _walkable[z * width + x];

    public bool IsWalkable(Vector2 p)
    {
        var c = CellOf(p);
        return c >= 0 && _walkable[c];
    }

    public Vector2 CenterOf(int cell)
    {
        var x = cell % width;
        var z = cell / width;
        var c = _min + new Vector2((x + 0.5f) * _cellSize, (z + 0.5f) * _cellSize);
        // The centre of a partial last cell is pulled back inside the surface.
        return Vector2.Clamp(c, _min, _max);
    }

    /// <summary>Cells apart along X plus cells apart along Z.</summary>
    public int Manhattan(int a, int b) => Math.Abs(a % width - b % width) + Math.Abs(a / width - b / width);

    /// <summary>
    /// Whether the segment stays on walkable cells. Where it passes exactly through a cell corner,
    /// both cells beside the corner must be walkable (no squeezing between two diagonal blocks).
    /// </summary>
    public bool IsClear(Vector2 a, Vector2 b)
    {
        if (!Inside(a) || !Inside(b)) return false;
        var x = ColumnOf(a.X);
        var z = RowOf(a.Y);
        var endX = ColumnOf(b.X);
        var endZ = RowOf(b.Y);
        if (!_walkable[z * width + x]) return false;

        var dx = (b.X - a.X) * _inverseCell;
        var dz = (b.Y - a.Y) * _inverseCell;
        var stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var gx = (a.X - _min.X) * _inverseCell;
        var gz = (a.Y - _min.Y) * _inverseCell;
        // Parameter t in [0, 1] along the segment at which the next column / row border is crossed.
        var tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (x + 1 - gx) * tDeltaX : stepX < 0 ? (gx - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (z + 1 - gz) * tDeltaZ : stepZ < 0 ? (gz - z) * tDeltaZ : float.PositiveInfinity;

        // Crossings at t = 1 are not taken: an end point on a border belongs to the cell walked into.
        const float tie = 1e-5f;
        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while (MathF.Min(tMaxX, tMaxZ) < 1f - tie && guard-- > 0)
        {
            if (tMaxX < tMaxZ - tie)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else if (tMaxZ < tMaxX - tie)
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            else
            {
                if (!IsWalkableCell(x + stepX, z) || !IsWalkableCell(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkableCell(x, z)) return false;
        }
        if (MathF.Min(tMaxX, tMaxZ) < 1f - tie) return false; // rounding left crossings unwalked
        return _walkable[endZ * width + endX];
    }

    /// <summary>
    /// Whether a short move (at most one cell along each axis) may be made: the end is walkable
    /// and a diagonal change of cell does not cut a blocked corner.
    /// </summary>
    public bool CanStep(Vector2 from, Vector2 to)
    {
        var end = CellOf(to);
        if (end < 0 || !_walkable[end]) return false;
        var start = CellOf(from);
        if (start < 0 || start == end) return true;
        var x0 = start % width;
        var z0 = start / width;
        var x1 = end % width;
        var z1 = end / width;
        if (Math.Abs(x1 - x0) > 1 || Math.Abs(z1 - z0) > 1) return IsClear(from, to);
        if (x1 != x0 && z1 != z0) return IsWalkableCell(x1, z0) && IsWalkableCell(x0, z1);
        return true;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/>: p itself when it is walkable, else the
    /// closest point of the closest walkable cell (a hair inside it). Returns false when nothing is walkable.
    /// </summary>
    public bool TryNearest(Vector2 p, out Vector2 nearest)
    {
        var q = Vector2.Clamp(p, _min, _max);
        var cx = ColumnOf(q.X);
        var cz = RowOf(q.Y);
        if (_walkable[cz * width + cx])
        {
            nearest = q == p ? p : PointInCell(cx, cz, p);
            return true;
        }

        // Rings of cells around the start cell; a ring r is at least (r - 1) cells away, so the
        // search ends as soon as that exceeds the best distance found.
        var best = float.PositiveInfinity;
        nearest = q;
        var maxRing = Math.Max(width, depth);
        for (var r = 1; r <= maxRing; r++)
        {
            var ringGap = (r - 1) * _cellSize;
            if (ringGap * ringGap > best) break;
            for (var z = cz - r; z <= cz + r; z++)
            {
                if ((uint)z >= (uint)depth) continue;
                var edgeRow = z == cz - r || z == cz + r;
                for (var x = cx - r; x <= cx + r; x += edgeRow ? 1 : 2 * r)
                {
                    if ((uint)x >= (uint)width || !_walkable[z * width + x]) continue;
                    var candidate = PointInCell(x, z, p);
                    var d = Vector2.DistanceSquared(candidate, p);
                    if (d < best)
                    {
                        best = d;
                        nearest = candidate;
                    }
                }
            }
        }
        return best < float.PositiveInfinity;
    }

    Vector2 PointInCell(int x, int z, Vector2 p)
    {
        var inset = _cellSize * 1e-3f;
        var lo = _min + new Vector2(x * _cellSize, z * _cellSize);
        var hi = Vector2.Min(lo + new Vector2(_cellSize, _cellSize), _max);
        return Vector2.Clamp(p, lo + new Vector2(inset), hi - new Vector2(inset));
    }
}
