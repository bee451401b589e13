namespace Tovu.Engine;

/// <summary>A box of <see cref="size"/> (local units) around <see cref="Collider.center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size { get => _size; set => EditShape(ref _size, value); }

    Vector3 _size = Vector3.One;

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld) => WorldShape.Box(localToWorld, center, size);
}
