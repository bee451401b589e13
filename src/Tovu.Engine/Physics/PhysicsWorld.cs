namespace Tovu.Engine;

/// <summary>
/// The colliders of the running app, their trigger contacts and the queries against them.
/// <para>
/// Placement: the world re-reads where its colliders are (and their sizes) in every physics step,
/// at the first query of each frame and on <see cref="SyncTransforms"/>; a collider switched on is
/// placed at once. Queries made later in the same frame see colliders where they were at that
/// frame's first query, so an effect can query once per particle without re-reading every collider
/// each time. Code that moves colliders and then queries them within one frame calls
/// <see cref="SyncTransforms"/> in between, or sets <see cref="autoSyncTransforms"/>.
/// </para>
/// <para>
/// Contact pairs and sphere queries come from a <see cref="SpatialGrid"/> of <see cref="cellSize"/>
/// units. Ray casts are a plain loop over every collider's world box and then its exact shape:
/// some tens of microseconds for several hundred colliders, and a frame casts only a few rays.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A sphere query walks cells up to this many; beyond it a plain loop is cheaper.</summary>
    const int MaxQueryCells = 256;

    readonly Hosting.App _app;
    readonly List<Collider> _colliders = new();
    readonly SpatialGrid _grid = new(4f);
    readonly TriggerContacts _contacts;
    int _nextId;
    int _queryMark;
    int _syncedFrame = -1;

    internal PhysicsWorld(Hosting.App app)
    {
        _app = app;
        _contacts = new TriggerContacts(app);
    }

    /// <summary>
    /// Edge length of a grid cell in world units (default 4). About the size of a typical trigger
    /// works best; changing it rebuilds the grid.
    /// </summary>
    public float cellSize
    {
        get => _grid.cellSize;
        set
        {
            _grid.SetCellSize(value);
            Refresh();
            _grid.Rebuild(_colliders);
        }
    }

    /// <summary>When set, every query re-reads every collider's placement first: exact, and slower per query.</summary>
    public bool autoSyncTransforms;

    /// <summary>Re-reads every collider's placement and size now, for the queries that follow.</summary>
    public void SyncTransforms() => Refresh();

    /// <summary>Colliders currently taking part (enabled, on active objects).</summary>
    public int colliderCount => _colliders.Count;

    /// <summary>Trigger contacts that currently exist.</summary>
    public int contactCount => _contacts.Count;

    /// <summary>Whether the two colliders are in a trigger contact as of the last physics step.</summary>
    public bool InContact(Collider a, Collider b) => _contacts.Has(a, b);

    internal void Register(Collider c)
    {
        if (c.world != null) return;
        c.world = this;
        if (++_nextId == int.MaxValue) _nextId = 1;
        c.contactId = _nextId;
        c.slot = _colliders.Count;
        _colliders.Add(c);
        c.placed = false;
        c.RefreshShape();
        _grid.Insert(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        _grid.Remove(c);
        var last = _colliders[^1];
        _colliders[c.slot] = last;
        last.slot = c.slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.slot = -1;
        c.contactId = 0;
        c.world = null;
    }

    /// <summary>One physics step: find the overlapping pairs, then send the exits and enters.</summary>
    internal void Step()
    {
        Refresh();
        _contacts.BeginStep();
        foreach (var cell in _grid.Cells)
        {
            var list = cell.Value;
            for (var i = 0; i < list.Count; i++)
                for (var j = i + 1; j < list.Count; j++)
                {
                    var a = list[i];
                    var b = list[j];
                    if (!Candidates(a, b)) continue;
                    // A pair sharing several cells is tested only in the cell holding the lowest
                    // corner of the overlap of their boxes.
                    if (_grid.KeyOf(Vector3.Max(a.shape.min, b.shape.min)) != cell.Key) continue;
                    if (ShapeOverlap.Test(a.shape, b.shape)) _contacts.Touch(a, b);
                }
        }
        var large = _grid.Large;
        for (var i = 0; i < large.Count; i++)
        {
            var a = large[i];
            for (var j = 0; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (b == a || (b.large && b.slot < a.slot)) continue;
                if (Candidates(a, b) && ShapeOverlap.Test(a.shape, b.shape)) _contacts.Touch(a, b);
            }
        }
        _contacts.EndStep();
    }

    // A contact needs exactly one trigger: two volumes of interest (a range and a blast, say) never
    // notice each other, so a body that carries its own range volume is counted once, by its body.
    bool Candidates(Collider a, Collider b) =>
        a.isTrigger != b.isTrigger && a.gameObjectRef != b.gameObjectRef
        && (_ignoredLayers[a.gameObjectRef.layer] & (1u << b.gameObjectRef.layer)) == 0
        && Geometry.AabbOverlap(a.shape, b.shape);

    readonly uint[] _ignoredLayers = new uint[32];

    /// <summary>Colliders on objects of these two layers make no trigger contacts with each other (queries still see them).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0 to 31.");
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_ignoredLayers[layerA] & (1u << layerB)) != 0;

    /// <summary>Called after a scene's objects are gone: their contacts end silently.</summary>
    internal void Clear() => _contacts.DropDeparted();

    void SyncForQuery()
    {
        if (autoSyncTransforms || _syncedFrame != _app.Clock.frameCount) Refresh();
    }

    void Refresh()
    {
        _syncedFrame = _app.Clock.frameCount;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.RefreshShape()) _grid.Update(c);
        }
    }

    /// <summary>
    /// Adds to <paramref name="results"/> the colliders whose shape overlaps the sphere (touching
    /// counts) and returns how many were added; the list is not cleared first.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        SyncForQuery();
        var query = WorldShape.QuerySphere(center, radius);
        var before = results.Count;
        if (++_queryMark == int.MaxValue)
        {
            foreach (var c in _colliders) c.queryMark = 0;
            _queryMark = 1;
        }
        if (_grid.Range(query.min, query.max, out var lo, out var hi, Math.Min(MaxQueryCells, _colliders.Count + 8)))
        {
            for (var x = lo.x; x <= hi.x; x++)
                for (var y = lo.y; y <= hi.y; y++)
                    for (var z = lo.z; z <= hi.z; z++)
                    {
                        if (!_grid.Cells.TryGetValue(SpatialGrid.Key(x, y, z), out var list)) continue;
                        for (var i = 0; i < list.Count; i++) Consider(list[i], query, results, includeTriggers);
                    }
            var large = _grid.Large;
            for (var i = 0; i < large.Count; i++) Consider(large[i], query, results, includeTriggers);
        }
        else
        {
            for (var i = 0; i < _colliders.Count; i++) Consider(_colliders[i], query, results, includeTriggers);
        }
        return results.Count - before;
    }

    void Consider(Collider c, in WorldShape query, List<Collider> results, bool includeTriggers)
    {
        if (c.queryMark == _queryMark) return;
        c.queryMark = _queryMark;
        if (c.isTrigger && !includeTriggers) return;
        if (Geometry.AabbOverlap(c.shape, query) && ShapeOverlap.Test(query, c.shape)) results.Add(c);
    }

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/>. Triggers are
    /// skipped unless <paramref name="hitTriggers"/> is set, so a large trigger volume (a tower's
    /// range) never hides the collider inside it from a click. Colliders that contain the ray's
    /// origin are not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        if (ray.direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        SyncForQuery();
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.isTrigger && !hitTriggers) continue;
            if (!ShapeRaycast.HitsAabb(c.shape, ray.origin, ray.direction, best)) continue;
            if (!ShapeRaycast.Cast(c.shape, ray.origin, ray.direction, best, out var d, out var n)) continue;
            if (bestCollider != null && d == best) continue;
            best = d;
            bestCollider = c;
            bestNormal = n;
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit { collider = bestCollider, point = ray.GetPoint(best), normal = bestNormal, distance = best };
        return true;
    }

    /// <summary>
    /// Adds every collider the ray enters within <paramref name="maxDistance"/> to
    /// <paramref name="results"/>, nearest first, and returns how many were added.
    /// </summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (ray.direction == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        SyncForQuery();
        var before = results.Count;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.isTrigger && !hitTriggers) continue;
            if (!ShapeRaycast.HitsAabb(c.shape, ray.origin, ray.direction, maxDistance)) continue;
            if (!ShapeRaycast.Cast(c.shape, ray.origin, ray.direction, maxDistance, out var d, out var n)) continue;
            results.Add(new RaycastHit { collider = c, point = ray.GetPoint(d), normal = n, distance = d });
        }
        var added = results.Count - before;
        if (added > 1) results.Sort(before, added, ByDistance.Instance);
        return added;
    }

    sealed class ByDistance : IComparer<RaycastHit>
    {
        public static readonly ByDistance Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);
    }
}
