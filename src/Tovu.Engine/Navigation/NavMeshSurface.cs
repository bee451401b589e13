using Tovu.Engine.Core;

namespace Tovu.Engine.Navigation;

/// <summary>
/// A walkable area: a rectangle of the XZ plane at one height, cut into square cells, minus the
/// cells that obstacle rectangles overlap. Corners and obstacles are world coordinates (the
/// object's transform does not move them). Agents walk on the surface under (or nearest to) them.
/// The cells are built when the surface is first used after it is switched on; call
/// <see cref="Rebuild"/> after changing the corners, the cell size or the obstacles later on.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    /// <summary>Height (world Y) of the area; agents on it are kept at this height.</summary>
    public float height;
    /// <summary>XZ corner of the area with the smallest coordinates (X in x, Z in y).</summary>
    public Vector2 min = new(-50f, -50f);
    /// <summary>XZ corner of the area with the largest coordinates.</summary>
    public Vector2 max = new(50f, 50f);
    /// <summary>Side of one cell in world units: smaller cells hug obstacles closer and cost more.</summary>
    public float cellSize = 0.5f;
    /// <summary>XZ rectangles that cannot be walked.</summary>
    public List<NavRect> obstacles = new();

    NavGrid _grid = new();
    FlowFieldCache _fields = new();
    bool _built;
    bool _failed;

    /// <summary>Cells along X and along Z (0 before the first build).</summary>
    public int width => _grid.width;
    public int depth => _grid.depth;

    internal NavGrid grid
    {
        get
        {
            EnsureBuilt();
            return _grid;
        }
    }

    /// <summary>Whether the cells are built and usable (a surface with bad corners has no cells).</summary>
    internal bool usable
    {
        get
        {
            EnsureBuilt();
            return !_failed;
        }
    }

    /// <summary>Re-cuts the cells from the current corners, cell size and obstacles; cached paths are dropped.</summary>
    public void Rebuild()
    {
        _built = true;
        _failed = true;
        _fields.Invalidate();
        Hosting.App.Current?.Navigation.SurfacesChanged();
        _grid.Build(min, max, cellSize, obstacles);
        _failed = false;
    }

    internal void EnsureBuilt()
    {
        if (_built) return;
        try { Rebuild(); }
        catch (InvalidOperationException e) { Hosting.App.Current?.Log.Error($"Walkable area \"{name}\": {e.Message}"); }
    }

    /// <summary>Whether the XZ point is inside the area and outside every obstacle cell.</summary>
    public bool IsWalkable(Vector3 point) => usable && _grid.IsWalkable(new Vector2(point.X, point.Z));

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> in XZ, at the surface height;
    /// false (and the point itself) when the surface has no walkable cell.
    /// </summary>
    public bool TryGetNearestWalkable(Vector3 point, out Vector3 nearest)
    {
        nearest = point;
        if (!usable || !_grid.TryNearest(new Vector2(point.X, point.Z), out var p)) return false;
        nearest = new Vector3(p.X, height, p.Y);
        return true;
    }

    internal FlowField FieldTo(int goalCell)
    {
        var before = _fields.builds;
        var field = _fields.Get(_grid, goalCell);
        if (_fields.builds != before && Hosting.App.Current is { } app) app.Navigation.fieldsBuilt++;
        return field;
    }

    /// <summary>XZ distance from the point to the area's rectangle (0 inside).</summary>
    internal float DistanceTo(Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        return Vector2.Distance(p, Vector2.Clamp(p, lo, hi));
    }

    protected internal override void OnEnable()
    {
        _built = false;
        Hosting.App.RequireCurrent().Navigation.AddSurface(this);
    }

    protected internal override void OnDisable() => Hosting.App.Current?.Navigation.RemoveSurface(this);

    protected internal override void OnCloned(Component original)
    {
        _grid = new NavGrid();
        _fields = new FlowFieldCache();
        _built = false;
        _failed = false;
    }
}
