namespace Tovu.Engine;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: a cylinder with round caps whose total length is
/// <see cref="height"/> along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). A height
/// below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius
    {
        get => _radius;
        set { _radius = value; shapeEdits++; }
    }

    public float height
    {
        get => _height;
        set { _height = value; shapeEdits++; }
    }

    public int direction
    {
        get => _direction;
        set { _direction = value; shapeEdits++; }
    }

    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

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
