using Tovu.Engine.Core;

namespace Tovu.Engine.Physics;

/// <summary>Where a ray first entered a collider.</summary>
public struct RaycastHit
{
    public Collider collider;

    /// <summary>The entry point in world space.</summary>
    public Vector3 point;

    /// <summary>Unit surface normal at the entry point, facing the ray's origin side.</summary>
    public Vector3 normal;

    /// <summary>Distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance;

    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
}
