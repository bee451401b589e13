namespace Tovu.Engine.Physics;

/// <summary>A box of <see cref="size"/> (local units) around <see cref="Collider.center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public BoxCollider() : base(ShapeKind.Box) => local.size = Vector3.One;

    public Vector3 size { get => local.size; set => EditShape(ref local.size, value); }
}
