namespace Tovu.Engine;

/// <summary>A sphere around <see cref="Collider.center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius { get => _radius; set => EditShape(ref _radius, value); }

    float _radius = 0.5f;

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld) => WorldShape.Sphere(localToWorld, center, radius);
}
