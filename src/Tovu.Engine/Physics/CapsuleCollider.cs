namespace Tovu.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: a cylinder with round caps whose total length is
/// <see cref="height"/> along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). A height
/// below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public CapsuleCollider() : base(ShapeKind.Capsule)
    {
        local.radius = 0.5f;
        local.height = 2f;
        local.direction = 1;
    }

    public float radius { get => local.radius; set => EditShape(ref local.radius, value); }

    public float height { get => local.height; set => EditShape(ref local.height, value); }

    public int direction { get => local.direction; set => EditShape(ref local.direction, value); }
}
