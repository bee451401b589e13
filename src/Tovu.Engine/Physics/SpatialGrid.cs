using System.Runtime.InteropServices;

namespace Tovu.Engine.Physics;

/// <summary>
/// The colliders of one layer and one kind (triggers or bodies) in a uniform grid of cubic cells,
/// kept in a hash of the cells in use. Each collider sits in exactly one cell, the one holding the
/// centre of its world box, and its placement in the world remembers its place there, so moving or
/// removing it costs the same however full the cell is. A search widens its box by
/// <see cref="reach"/>, the largest half size of the members, so it still meets every box that
/// overlaps it. A collider more than
/// <see cref="LargeHalfCells"/> cells wide each way of its centre (a ground plane, a tower's range)
/// would widen every search; it is kept in a short list of large colliders instead, which every
/// search checks directly. An emptied cell keeps its list, so a crowd moving over ground it has
/// covered before does not allocate; empty cells are swept into a pool when they pile up.
/// </summary>
sealed class SpatialGrid
{
    public const float LargeHalfCells = 2f;
    const int CoordBits = 21;
    const int CoordLimit = (1 << (CoordBits - 1)) - 1;

    readonly Dictionary<long, List<Collider>> _cells = new();
    readonly Stack<List<Collider>> _pool;
    float _inverse;
    float _largeHalf;
    int _emptyCells;

    public SpatialGrid(int layer, bool triggers, float cellSize, Stack<List<Collider>> pool)
    {
        this.layer = layer;
        this.triggers = triggers;
        _pool = pool;
        SetCellSize(cellSize);
    }

    public int layer { get; }
    public bool triggers { get; }
    public float cellSize { get; private set; }

    /// <summary>Every collider of the grid, small and large, in no particular order.</summary>
    public List<Collider> Members { get; } = new();

    public List<Collider> Large { get; } = new();

    /// <summary>At least the largest half size of the small members along each axis.</summary>
    public Vector3 reach;

    // A box holding every member's world box (empty: min above max). A search that misses it
    // finds nothing and skips the cells: most of a scene's grids lie away from a small query.
    Vector3 _boundsMin = new(float.PositiveInfinity);
    Vector3 _boundsMax = new(float.NegativeInfinity);

    /// <summary>Before the world re-reads every member: the reach and the bounds are built again from nothing.</summary>
    public void BeginRefresh()
    {
        reach = Vector3.Zero;
        _boundsMin = new Vector3(float.PositiveInfinity);
        _boundsMax = new Vector3(float.NegativeInfinity);
    }

    void Bound(in WorldShape s)
    {
        _boundsMin = Vector3.Min(_boundsMin, s.min);
        _boundsMax = Vector3.Max(_boundsMax, s.max);
    }

    public int Count => Members.Count;

    public void SetCellSize(float size)
    {
        if (!(size > 0f) || float.IsInfinity(size))
            throw new ArgumentOutOfRangeException(nameof(size), "The cell size must be a positive number of units.");
        cellSize = size;
        _inverse = 1f / size;
        _largeHalf = size * LargeHalfCells;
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

    public void Add(ref ColliderPlacement p)
    {
        p.grid = this;
        p.memberSlot = Members.Count;
        Members.Add(p.collider);
        Place(ref p);
    }

    public void Remove(ref ColliderPlacement p)
    {
        if (p.grid != this) return;
        Unplace(ref p);
        var last = Members[^1];
        Members[p.memberSlot] = last;
        last.placement.memberSlot = p.memberSlot;
        Members.RemoveAt(Members.Count - 1);
        p.memberSlot = -1;
        p.grid = null;
    }

    /// <summary>Moves a collider whose shape was rebuilt when its cell (or its being large) changed.</summary>
    public void Update(ref ColliderPlacement p)
    {
        var half = (p.shape.max - p.shape.min) * 0.5f;
        var large = IsLarge(half);
        if (large == p.large && (large || KeyOf(p.shape) == p.cellKey))
        {
            if (!large) reach = Vector3.Max(reach, half);
            Bound(p.shape);
            return;
        }
        Unplace(ref p);
        Place(ref p);
    }

    /// <summary>Widens <see cref="reach"/> for a member whose shape did not change (the reach is rebuilt from zero each refresh).</summary>
    public void Account(in ColliderPlacement p)
    {
        if (!p.large) reach = Vector3.Max(reach, (p.shape.max - p.shape.min) * 0.5f);
        Bound(p.shape);
    }

    public void Clear()
    {
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _pool.Push(list);
        }
        _cells.Clear();
        _emptyCells = 0;
        Large.Clear();
        foreach (var c in Members)
        {
            ref var p = ref c.placement;
            p.grid = null;
            p.cell = null;
        }
        Members.Clear();
        BeginRefresh();
    }

    bool IsLarge(Vector3 half) => half.X > _largeHalf || half.Y > _largeHalf || half.Z > _largeHalf;

    long KeyOf(in WorldShape s)
    {
        var centre = (s.min + s.max) * 0.5f;
        return Key(Coord(centre.X), Coord(centre.Y), Coord(centre.Z));
    }

    void Place(ref ColliderPlacement p)
    {
        Bound(p.shape);
        var half = (p.shape.max - p.shape.min) * 0.5f;
        if (IsLarge(half))
        {
            // Out of every cell since its last Unplace, so it counts as large.
            p.cellSlot = Large.Count;
            Large.Add(p.collider);
            return;
        }
        reach = Vector3.Max(reach, half);
        p.cellKey = KeyOf(p.shape);
        ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(_cells, p.cellKey, out var exists);
        if (!exists) list = _pool.Count > 0 ? _pool.Pop() : new List<Collider>(8);
        else if (list!.Count == 0) _emptyCells--;
        p.cellSlot = list!.Count;
        p.cell = list;
        list.Add(p.collider);
    }

    void Unplace(ref ColliderPlacement p)
    {
        // The collider holds its cell's list: leaving a cell costs no search of the cells.
        var list = p.cell;
        if (list == null)
        {
            SwapRemove(Large, ref p);
            return;
        }
        p.cell = null;
        SwapRemove(list, ref p);
        if (list.Count > 0) return;
        // An emptied cell keeps its list (and the room it grew to) for the crowd that comes back;
        // only when empty cells far outnumber the members are they handed back to the pool.
        if (++_emptyCells > 4 * Members.Count + 1024) SweepEmptyCells();
    }

    void SweepEmptyCells()
    {
        foreach (var pair in _cells)
        {
            if (pair.Value.Count > 0) continue;
            _cells.Remove(pair.Key);
            _pool.Push(pair.Value);
        }
        _emptyCells = 0;
    }

    static void SwapRemove(List<Collider> list, ref ColliderPlacement p)
    {
        var last = list[^1];
        list[p.cellSlot] = last;
        last.placement.cellSlot = p.cellSlot;
        list.RemoveAt(list.Count - 1);
        p.cellSlot = -1;
    }

    /// <summary>
    /// Calls the visitor for every member whose world box overlaps the box (touching counts). Each
    /// member is visited at most once. A box spanning more than <paramref name="maxCells"/> cells
    /// is answered by a plain loop over the members instead.
    /// </summary>
    public void Overlapping<TVisitor>(Vector3 min, Vector3 max, int maxCells, ref TVisitor visitor)
        where TVisitor : struct, IColliderVisitor
    {
        if (Members.Count == 0) return;
        if (max.X < _boundsMin.X || max.Y < _boundsMin.Y || max.Z < _boundsMin.Z
            || min.X > _boundsMax.X || min.Y > _boundsMax.Y || min.Z > _boundsMax.Z) return;
        var lo = min - reach;
        var hi = max + reach;
        int x0 = Coord(lo.X), y0 = Coord(lo.Y), z0 = Coord(lo.Z);
        int x1 = Coord(hi.X), y1 = Coord(hi.Y), z1 = Coord(hi.Z);
        var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > maxCells || cells > Members.Count)
        {
            var members = Members;
            for (var i = 0; i < members.Count; i++)
            {
                var c = members[i];
                if (Geometry.AabbOverlap(c.shape, min, max)) visitor.Visit(c);
            }
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    for (var i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (Geometry.AabbOverlap(c.shape, min, max)) visitor.Visit(c);
                    }
                }
        var large = Large;
        for (var i = 0; i < large.Count; i++)
        {
            var c = large[i];
            if (Geometry.AabbOverlap(c.shape, min, max)) visitor.Visit(c);
        }
    }
}

/// <summary>What a grid search calls for each collider it finds.</summary>
interface IColliderVisitor
{
    void Visit(Collider c);
}
