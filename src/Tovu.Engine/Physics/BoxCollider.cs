namespace Tovu.Engine;

/// <summary>A box of <see cref="size"/> (local units) around <see cref="Collider.center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size
    {
        get => _size;
        set { _size = value; shapeEdits++; }
    }

    Vector3 _size = Vector3.One;

    Vector3 _builtCenter;
    Vector3 _builtSize;

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld) => WorldShape.Box(localToWorld, center, size);

    internal override bool TakeFieldChanges()
    {
        if (placed && !(_builtCenter != center || _builtSize != size)) return false;
        _builtCenter = center;
        _builtSize = size;
        return true;
    }
}
