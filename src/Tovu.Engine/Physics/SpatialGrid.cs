using System.Runtime.InteropServices;

namespace Tovu.Engine;

/// <summary>
/// A uniform grid of cubic cells kept in a hash of the cells in use. Each collider sits in every
/// cell its world box touches and moves only when that range of cells changes. A collider that would
/// cover more than <see cref="MaxCellsPerCollider"/> cells (a ground plane, a huge range) is kept in
/// a short list of large colliders instead, which every query also checks.
/// Cell lists are pooled, so moving colliders does not allocate once the pool has grown.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerCollider = 64;
    const int CoordBits = 21;
    const int CoordLimit = (1 << (CoordBits - 1)) - 1;

    readonly Dictionary<long, List<Collider>> _cells = new();
    readonly Stack<List<Collider>> _pool = new();
    float _inverse;

    public SpatialGrid(float cellSize) => SetCellSize(cellSize);

    public float cellSize { get; private set; }
    public Dictionary<long, List<Collider>> Cells => _cells;
    public List<Collider> Large { get; } = new();

    public void SetCellSize(float size)
    {
        if (!(size > 0f) || float.IsInfinity(size))
            throw new ArgumentOutOfRangeException(nameof(size), "The cell size must be a positive number of units.");
        cellSize = size;
        _inverse = 1f / size;
    }

    public int Coord(float v)
    {
        var c = MathF.Floor(v * _inverse);
        return c < -CoordLimit ? -CoordLimit : c > CoordLimit ? CoordLimit : (int)c;
    }

    public static long Key(int x, int y, int z)
    {
        const long mask = (1L << CoordBits) - 1;
        return ((x & mask) << (2 * CoordBits)) | ((y & mask) << CoordBits) | (z & mask);
    }

    public long KeyOf(Vector3 p) => Key(Coord(p.X), Coord(p.Y), Coord(p.Z));

    public void Insert(Collider c)
    {
        int x0 = Coord(c.shape.min.X), y0 = Coord(c.shape.min.Y), z0 = Coord(c.shape.min.Z);
        int x1 = Coord(c.shape.max.X), y1 = Coord(c.shape.max.Y), z1 = Coord(c.shape.max.Z);
        c.cellMin = (x0, y0, z0);
        c.cellMax = (x1, y1, z1);
        c.inGrid = true;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            c.large = true;
            Large.Add(c);
            return;
        }
        c.large = false;
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(_cells, Key(x, y, z), out var exists);
                    if (!exists) list = _pool.Count > 0 ? _pool.Pop() : new List<Collider>(8);
                    list!.Add(c);
                }
    }

    public void Remove(Collider c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.large)
        {
            Large.Remove(c);
            return;
        }
        var (x0, y0, z0) = c.cellMin;
        var (x1, y1, z1) = c.cellMax;
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    var key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list)) continue;
                    var i = list.IndexOf(c);
                    if (i < 0) continue;
                    list[i] = list[^1];
                    list.RemoveAt(list.Count - 1);
                    if (list.Count > 0) continue;
                    _cells.Remove(key);
                    _pool.Push(list);
                }
    }

    /// <summary>Moves a collider whose shape was rebuilt, when its range of cells changed.</summary>
    public void Update(Collider c)
    {
        var min = (Coord(c.shape.min.X), Coord(c.shape.min.Y), Coord(c.shape.min.Z));
        var max = (Coord(c.shape.max.X), Coord(c.shape.max.Y), Coord(c.shape.max.Z));
        if (c.inGrid && min == c.cellMin && max == c.cellMax) return;
        Remove(c);
        Insert(c);
    }

    public void Rebuild(List<Collider> colliders)
    {
        foreach (var c in colliders) Remove(c);
        foreach (var c in colliders) Insert(c);
    }

    /// <summary>The cell range of a world box, and whether it is small enough to walk cell by cell.</summary>
    public bool Range(Vector3 min, Vector3 max, out (int x, int y, int z) lo, out (int x, int y, int z) hi, int maxCells)
    {
        lo = (Coord(min.X), Coord(min.Y), Coord(min.Z));
        hi = (Coord(max.X), Coord(max.Y), Coord(max.Z));
        return (long)(hi.x - lo.x + 1) * (hi.y - lo.y + 1) * (hi.z - lo.z + 1) <= maxCells;
    }
}
