namespace Tovu.Engine;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: a cylinder with round caps whose total length is
/// <see cref="height"/> along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). A height
/// below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    Vector3 _builtCenter;
    float _builtRadius;
    float _builtHeight;
    int _builtDirection;

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld) =>
        WorldShape.Capsule(localToWorld, center, radius, height, direction);

    internal override bool TakeFieldChanges()
    {
        if (placed && !(_builtCenter != center || _builtRadius != radius || _builtHeight != height || _builtDirection != direction)) return false;
        _builtCenter = center;
        _builtRadius = radius;
        _builtHeight = height;
        _builtDirection = direction;
        return true;
    }
}
