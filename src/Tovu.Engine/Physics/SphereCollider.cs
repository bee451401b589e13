namespace Tovu.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public SphereCollider() : base(ShapeKind.Sphere) => local.radius = 0.5f;

    public float radius { get => local.radius; set => EditShape(ref local.radius, value); }
}
