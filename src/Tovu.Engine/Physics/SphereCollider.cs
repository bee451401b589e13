namespace Tovu.Engine;

/// <summary>A sphere around <see cref="Collider.center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius
    {
        get => _radius;
        set { _radius = value; shapeEdits++; }
    }

    float _radius = 0.5f;

    Vector3 _builtCenter;
    float _builtRadius;

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld) => WorldShape.Sphere(localToWorld, center, radius);

    internal override bool TakeFieldChanges()
    {
        if (placed && !(_builtCenter != center || _builtRadius != radius)) return false;
        _builtCenter = center;
        _builtRadius = radius;
        return true;
    }
}
