namespace Tovu.Engine;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: a cylinder with round caps whose total length is
/// <see cref="height"/> along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). A height
/// below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius { get => _radius; set => EditShape(ref _radius, value); }

    public float height { get => _height; set => EditShape(ref _height, value); }

    public int direction { get => _direction; set => EditShape(ref _direction, value); }

    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld) =>
        WorldShape.Capsule(localToWorld, center, radius, height, direction);
}
