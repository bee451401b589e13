using Tovu.Engine.Core;

namespace Tovu.Engine.Physics;

/// <summary>
/// What a physics world keeps about one of its colliders, in an array it owns: where the collider
/// was last placed, the settings it is placed from, and where it sits in its grid. The world's
/// per-frame look at every collider reads these records one after another and the colliders'
/// transforms; the collider objects themselves, which in a large crowd lie far apart in memory,
/// only when an object changed layer.
/// </summary>
struct ColliderPlacement : ISlotRecord
{
    public Collider collider;
    public Transform transform;
    /// <summary>A copy of the collider's shape settings, kept up to date by its setters.</summary>
    public LocalShape local;
    public bool isTrigger;
    /// <summary>A setting was written since the shape was last built.</summary>
    public bool edited;
    public bool placed;
    /// <summary>The transform's change stamp when the shape was last built or checked.</summary>
    public int placedStamp;
    /// <summary>The world matrix the shape was built or moved for.</summary>
    public Matrix4x4 placedWith;
    public WorldShape shape;

    // The collider's place in its grid.
    public SpatialGrid? grid;
    public int memberSlot;
    public long cellKey;
    /// <summary>The list of the grid cell the collider is in; null for one in its grid's list of large colliders.</summary>
    public List<Collider>? cell;
    public int cellSlot;

    public readonly bool large => cell == null;

    public readonly void MovedTo(int slot) => collider.slot = slot;

    static bool SameTurnAndScale(in Matrix4x4 a, in Matrix4x4 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 &&
        a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23 &&
        a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;

    /// <summary>Rebuilds the world shape when the object moved or a setting changed; true when it did.</summary>
    public bool Refresh()
    {
        var t = transform;
        var fieldsChanged = edited;
        edited = false;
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
        shape = local.Place(m);
        return true;
    }
}
