using Tovu.Engine.Core;

namespace Tovu.Engine.Physics;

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
    private protected Collider(ShapeKind kind) => local.kind = kind;

    /// <summary>A trigger reports contacts and is ignored by ray casts unless they ask for triggers.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Edited();
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 center { get => local.center; set => EditShape(ref local.center, value); }

    bool _isTrigger;
    /// <summary>The shape settings; a world keeps a copy of them in the collider's placement.</summary>
    private protected LocalShape local;

    /// <summary>Writes a shape setting: the shape is built again at the world's next look.</summary>
    private protected void EditShape<T>(ref T setting, T value)
    {
        setting = value;
        Edited();
    }

    // A setting was written: the world's copy follows, and its next look builds the shape again.
    void Edited()
    {
        Interlocked.Increment(ref shapeEdits);
        if (world == null) return;
        ref var p = ref placement;
        CopySettingsTo(ref p);
        p.edited = true;
    }

    /// <summary>Writes the collider's settings into its placement's copy of them.</summary>
    internal void CopySettingsTo(ref ColliderPlacement p)
    {
        p.local = local;
        p.isTrigger = _isTrigger;
    }

    /// <summary>
    /// Bumped by every write to a collider's shape settings (any collider, any world). With the
    /// count of moves of collider-carrying transforms and of layer changes it tells the world that
    /// nothing it placed can have changed since it last looked, so it need not look again. Written
    /// and read like <see cref="GameObject.layerChanges"/>, which says why that is safe.
    /// </summary>
    internal static int shapeEdits;

    // Set by PhysicsWorld while the collider is in it; everything else the world keeps about the
    // collider is in its placement, in the world's array at slot.
    internal PhysicsWorld? world;
    internal int contactId;
    internal int slot = -1;

    /// <summary>What the world keeps about the collider; only while it is in a world.</summary>
    internal ref ColliderPlacement placement => ref world!.PlacementAt(slot);

    /// <summary>The collider's shape as the world last placed it; only while it is in a world.</summary>
    internal ref readonly WorldShape shape => ref placement.shape;

    /// <summary>The object the collider belongs to; contacts and pointer presses are sent to it.</summary>
    public GameObject attachedObject => gameObjectRef;

    /// <summary>The world-space box around the shape, as the object is placed now.</summary>
    public Bounds bounds
    {
        get
        {
            var s = local.Place(transform.localToWorldMatrix);
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    /// <summary>Casts a ray against this collider alone, as it is placed now.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var s = local.Place(transform.localToWorldMatrix);
        if (!ShapeRaycast.Cast(s, ray.origin, ray.direction, maxDistance, out var d, out var n)) return false;
        hit = new RaycastHit { collider = this, point = ray.GetPoint(d), normal = n, distance = d };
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
    }
}
