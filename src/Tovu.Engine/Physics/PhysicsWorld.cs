using Tovu.Engine.Core;

namespace Tovu.Engine.Physics;

/// <summary>
/// The colliders of the running app, their trigger contacts and the queries against them.
/// <para>
/// Placement: the world re-reads where its colliders are (and their sizes) in every physics step,
/// at the first query of each frame and on <see cref="SyncTransforms"/>, unless nothing it placed
/// can have changed since its last look (no collider's transform moved, no shape setting or layer
/// was written); a collider switched on is placed at once. Queries made later in the same frame see colliders where they were at that
/// frame's first query, so an effect can query once per particle without re-reading every collider
/// each time. Code that moves colliders and then queries them within one frame calls
/// <see cref="SyncTransforms"/> in between, or sets <see cref="autoSyncTransforms"/>.
/// </para>
/// <para>
/// Contact pairs and sphere queries come from a <see cref="SpatialGrid"/> per layer and kind
/// (triggers, bodies) of <see cref="cellSize"/> units. Ray casts are a plain loop over every collider's world box and then its exact shape:
/// some tens of microseconds for several hundred colliders, and a frame casts only a few rays.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A grid search walks cells up to this many; beyond it a plain loop over the grid's members is cheaper.</summary>
    const int MaxQueryCells = 256;

    readonly Hosting.App _app;
    // Every collider in the world, by its slot.
    readonly SlotArray<ColliderPlacement> _placements = new();
    // One grid per layer and kind: index layer * 2, plus 1 for triggers. Made when first needed.
    readonly SpatialGrid?[] _grids = new SpatialGrid?[64];
    readonly Stack<List<Collider>> _cellPool = new();
    readonly TriggerContacts _contacts;
    float _cellSize = 4f;
    int _nextId;
    int _syncedFrame = -1;
    int _layerChangesSeen = -1;
    int _movesSeen = -1;
    int _editsSeen = -1;

    internal PhysicsWorld(Hosting.App app)
    {
        _app = app;
        _contacts = new TriggerContacts(app);
    }

    /// <summary>
    /// Edge length of a grid cell in world units (default 4). About the size of a typical trigger
    /// works best; changing it rebuilds the grids.
    /// </summary>
    public float cellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "The cell size must be a positive number of units.");
            _cellSize = value;
            foreach (var g in _grids)
            {
                g?.Clear();
                g?.SetCellSize(value);
            }
            _movesSeen = -1; // the grids are empty now: every collider goes back in
            Refresh();
        }
    }

    /// <summary>When set, every query re-reads every collider's placement first: exact, and slower per query.</summary>
    public bool autoSyncTransforms;

    /// <summary>Re-reads every collider's placement and size now, for the queries that follow.</summary>
    public void SyncTransforms() => Refresh();

    /// <summary>Colliders currently taking part (enabled, on active objects).</summary>
    public int colliderCount => _placements.Count;

    /// <summary>Trigger contacts that currently exist.</summary>
    public int contactCount => _contacts.Count;

    /// <summary>Whether the two colliders are in a trigger contact as of the last physics step.</summary>
    public bool InContact(Collider a, Collider b) => _contacts.Has(a, b);

    internal ref ColliderPlacement PlacementAt(int slot) => ref _placements[slot];

    internal void Register(Collider c)
    {
        if (c.world != null) return;
        c.world = this;
        if (++_nextId == int.MaxValue) _nextId = 1;
        c.contactId = _nextId;
        ref var p = ref _placements.Add(new ColliderPlacement { collider = c, transform = c.transformRef, memberSlot = -1, cellSlot = -1 });
        c.CopySettingsTo(ref p);
        c.transformRef.collidersHere++;
        p.Refresh();
        GridFor(p).Add(ref p);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        ref var p = ref _placements[c.slot];
        p.grid?.Remove(ref p);
        c.transformRef.collidersHere--;
        _placements.RemoveAt(c.slot);
        c.slot = -1;
        c.contactId = 0;
        c.world = null;
    }

    SpatialGrid GridFor(in ColliderPlacement p)
    {
        var layer = p.collider.gameObjectRef.layer;
        var index = layer * 2 + (p.isTrigger ? 1 : 0);
        return _grids[index] ??= new SpatialGrid(layer, p.isTrigger, _cellSize, _cellPool);
    }

    /// <summary>
    /// One physics step: find the overlapping pairs, then send the exits and enters. Only grids
    /// that can make contacts are paired (triggers of one layer with bodies of a layer it does not
    /// ignore), and each pair of grids is searched from the smaller one, so a crowd of ten thousand
    /// range volumes costs a search from each of a few warriors, not a test of every crowd pair.
    /// </summary>
    internal void Step()
    {
        Refresh();
        _contacts.BeginStep();
        var visitor = new ContactVisitor(_contacts);
        for (var lt = 0; lt < 32; lt++)
        {
            var triggers = _grids[lt * 2 + 1];
            if (triggers == null || triggers.Count == 0) continue;
            for (var lb = 0; lb < 32; lb++)
            {
                var bodies = _grids[lb * 2];
                if (bodies == null || bodies.Count == 0 || (_ignoredLayers[lt] & (1u << lb)) != 0) continue;
                var (from, into) = triggers.Count <= bodies.Count ? (triggers, bodies) : (bodies, triggers);
                var members = from.Members;
                for (var i = 0; i < members.Count; i++)
                {
                    var c = members[i];
                    ref readonly var shape = ref c.shape;
                    visitor.self = c;
                    into.Overlapping(shape.min, shape.max, MaxQueryCells, ref visitor);
                }
            }
        }
        _contacts.EndStep();
    }

    // A contact needs exactly one trigger (the grids pair triggers with bodies only): two volumes of
    // interest (a range and a blast, say) never notice each other, so a body that carries its own
    // range volume is counted once, by its body.
    struct ContactVisitor(TriggerContacts contacts) : IColliderVisitor
    {
        public Collider self = null!;

        public void Visit(Collider other)
        {
            if (other.gameObjectRef != self.gameObjectRef && ShapeOverlap.Test(self.shape, other.shape)) contacts.Touch(self, other);
        }
    }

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
        // Nothing placed can have changed since the last look: no collider-carrying transform was
        // marked moved, no shape setting was written, no object changed layer. Colliders switched
        // on since were placed as they joined. This is the physics step after a frame's first
        // query, most frames, which would otherwise re-read every collider to find nothing new.
        var moves = Volatile.Read(ref Transform.colliderMoves);
        var edits = Volatile.Read(ref Collider.shapeEdits);
        if (moves == _movesSeen && edits == _editsSeen && Volatile.Read(ref GameObject.layerChanges) == _layerChangesSeen) return;
        foreach (var g in _grids) g?.BeginRefresh();
        // While no object anywhere changed layer, the colliders' objects need no visit.
        var layers = Volatile.Read(ref GameObject.layerChanges);
        var layersChanged = layers != _layerChangesSeen;
        _layerChangesSeen = layers;
        // The placements lie one after another, so only the transforms are asked for ahead.
        var placements = _placements.AsSpan();
        var count = placements.Length;
        for (var i = 0; i < count; i++)
        {
            if (i + Prefetch.Ahead < count) Prefetch.Object(placements[i + Prefetch.Ahead].transform, Transform.LinesToMatrix);
            ref var p = ref placements[i];
            var changed = p.Refresh();
            var grid = p.grid;
            if (grid == null || grid.triggers != p.isTrigger || (layersChanged && grid.layer != p.collider.gameObjectRef.layer))
            {
                // A new cell size, or its layer or its trigger flag changed.
                grid?.Remove(ref p);
                GridFor(p).Add(ref p);
            }
            else if (changed) grid.Update(ref p);
            else grid.Account(p);
        }
        _movesSeen = moves;
        _editsSeen = edits;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> the colliders whose shape overlaps the sphere (touching
    /// counts) and returns how many were added; the list is not cleared first.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        SyncForQuery();
        var before = results.Count;
        var visitor = new SphereVisitor(WorldShape.QuerySphere(center, radius), results);
        for (var i = 0; i < _grids.Length; i++)
        {
            var g = _grids[i];
            if (g == null || (g.triggers && !includeTriggers)) continue;
            g.Overlapping(visitor.query.min, visitor.query.max, MaxQueryCells, ref visitor);
        }
        return results.Count - before;
    }

    struct SphereVisitor(WorldShape query, List<Collider> results) : IColliderVisitor
    {
        public readonly WorldShape query = query;

        public void Visit(Collider c)
        {
            if (ShapeOverlap.Test(query, c.shape)) results.Add(c);
        }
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
        foreach (ref readonly var p in _placements.AsSpan())
        {
            if (p.isTrigger && !hitTriggers) continue;
            if (!ShapeRaycast.HitsAabb(p.shape, ray.origin, ray.direction, best)) continue;
            if (!ShapeRaycast.Cast(p.shape, ray.origin, ray.direction, best, out var d, out var n)) continue;
            if (bestCollider != null && d == best) continue;
            best = d;
            bestCollider = p.collider;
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
        foreach (ref readonly var p in _placements.AsSpan())
        {
            if (p.isTrigger && !hitTriggers) continue;
            if (!ShapeRaycast.HitsAabb(p.shape, ray.origin, ray.direction, maxDistance)) continue;
            if (!ShapeRaycast.Cast(p.shape, ray.origin, ray.direction, maxDistance, out var d, out var n)) continue;
            results.Add(new RaycastHit { collider = p.collider, point = ray.GetPoint(d), normal = n, distance = d });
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
