namespace Tovu.Engine;

/// <summary>
/// Base of the collider shapes. A collider follows its object's world placement (position,
/// rotation and scale, parents included) and takes part in physics while it is enabled on an
/// active object: it joins the world in OnEnable and leaves it in OnDisable, which also runs when
/// its object is hidden or removed.
/// <para>
/// Trigger contacts: two colliders of different objects are in contact while exactly one of them
/// is a trigger, their objects' layers are not set to ignore each other
/// (<see cref="PhysicsWorld.IgnoreLayerCollision"/>) and their shapes overlap; the world checks
/// this once per physics step. Two triggers never touch: a body that carries its own range volume
/// meets another trigger once, through its body. A new
/// contact sends <see cref="Behaviour.OnTriggerEnter"/> to every enabled behaviour of both objects,
/// each side receiving the other side's collider; a contact that ends sends
/// <see cref="Behaviour.OnTriggerExit"/> the same way.
/// </para>
/// <para>
/// Switching a collider off (disabling it, hiding or removing its object) ends its contacts at the
/// next physics step: the other side still receives its exit if its own collider is still in the
/// world, while the side that was switched off receives nothing (its object is usually hidden or
/// gone). Switching it back on while the shapes still overlap makes a new contact, so both sides
/// receive a fresh enter. The exit a survivor receives may carry a collider that has since been
/// removed; check <see cref="EngineObject.IsAlive"/> before using it. Contacts with the objects of
/// an unloaded scene end without any call.
/// </para>
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts and is ignored by ray casts unless they ask for triggers.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; shapeEdits++; }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 center { get => _center; set => EditShape(ref _center, value); }

    bool _isTrigger;
    Vector3 _center;
    // A shape setting was written since the shape was last built.
    bool _shapeEdited;

    /// <summary>Writes a shape setting: the shape is built again at the world's next look.</summary>
    private protected void EditShape<T>(ref T setting, T value)
    {
        setting = value;
        _shapeEdited = true;
        shapeEdits++;
    }

    /// <summary>
    /// Bumped by every write to a collider's shape settings (any collider, any world). With the
    /// count of moves of collider-carrying transforms and of layer changes it tells the world that
    /// nothing it placed can have changed since it last looked, so it need not look again.
    /// </summary>
    internal static int shapeEdits;

    // World state, owned by PhysicsWorld while the collider is in it.
    internal PhysicsWorld? world;
    internal int contactId;
    internal int slot = -1;
    internal WorldShape shape;
    internal SpatialGrid? grid;
    internal int memberSlot = -1;
    internal long cellKey;
    /// <summary>The list of the grid cell the collider is in; null for one in its grid's list of large colliders.</summary>
    internal List<Collider>? cell;
    internal bool large => cell == null;
    internal int cellSlot = -1;
    internal Matrix4x4 placedWith;
    internal int placedStamp;
    internal bool placed;

    /// <summary>The object the collider belongs to; contacts and pointer presses are sent to it.</summary>
    public GameObject attachedObject => gameObjectRef;

    /// <summary>The world-space box around the shape, as the object is placed now.</summary>
    public Bounds bounds
    {
        get
        {
            var s = BuildShape(transform.localToWorldMatrix);
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    /// <summary>Casts a ray against this collider alone, as it is placed now.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var s = BuildShape(transform.localToWorldMatrix);
        if (!ShapeRaycast.Cast(s, ray.origin, ray.direction, maxDistance, out var d, out var n)) return false;
        hit = new RaycastHit { collider = this, point = ray.GetPoint(d), normal = n, distance = d };
        return true;
    }

    internal abstract WorldShape BuildShape(in Matrix4x4 localToWorld);

    static bool SameTurnAndScale(in Matrix4x4 a, in Matrix4x4 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 &&
        a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23 &&
        a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;

    /// <summary>Rebuilds the world shape when the object moved or a field changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        var t = transform;
        var fieldsChanged = _shapeEdited;
        _shapeEdited = false;
        if (placed && !fieldsChanged && t.changeStamp == placedStamp) return false;
        var m = t.localToWorldMatrix;
        placedStamp = t.changeStamp;
        if (placed && !fieldsChanged)
        {
            if (m == placedWith) return false;
            if (SameTurnAndScale(m, placedWith))
            {
                // Only moved (a marching crowd, mostly): shift the shape instead of building it again.
                shape.Translate(m.Translation - placedWith.Translation);
                placedWith = m;
                return true;
            }
        }
        placedWith = m;
        placed = true;
        shape = BuildShape(m);
        return true;
    }

    protected internal sealed override void OnEnable() => Hosting.App.RequireCurrent().Physics.Register(this);

    protected internal sealed override void OnDisable() => world?.Unregister(this);

    protected internal sealed override void OnDestroy() => world?.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        world = null;
        contactId = 0;
        slot = -1;
        grid = null;
        memberSlot = -1;
        cell = null;
        cellSlot = -1;
        placed = false;
    }
}
