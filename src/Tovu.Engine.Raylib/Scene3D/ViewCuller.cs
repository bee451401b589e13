using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib;

/// <summary>Skips parts whose bounding sphere lies wholly outside the camera's view.</summary>
struct ViewCuller
{
    Vector3 _eye, _forward, _right, _up;
    float _tanX, _tanY, _secX, _secY, _near, _far, _pixelsPerUnitAtOne;

    public ViewCuller(in CameraView view)
    {
        _eye = view.position;
        _forward = view.forward;
        _right = view.right;
        _up = view.up;
        _tanY = MathF.Tan(view.fieldOfView * 0.5f * MathF.PI / 180f);
        _tanX = _tanY * view.aspect;
        // A sphere touches a side plane when its centre is within radius × sec(half-angle) of the edge ray.
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _near = view.nearClipPlane;
        _far = view.farClipPlane;
        _pixelsPerUnitAtOne = view.height * 0.5f / _tanY;
    }

    /// <summary>Roughly how many pixels a sphere's radius spans on screen.</summary>
    public readonly float PixelRadius(Vector3 centre, float radius)
    {
        var depth = MathF.Max(Vector3.Dot(centre - _eye, _forward), _near);
        return radius * _pixelsPerUnitAtOne / depth;
    }

    public readonly bool Visible(Vector3 centre, float radius)
    {
        var rel = centre - _eye;
        var depth = Vector3.Dot(rel, _forward);
        if (depth < _near - radius || depth > _far + radius) return false;
        if (MathF.Abs(Vector3.Dot(rel, _right)) > depth * _tanX + radius * _secX) return false;
        return MathF.Abs(Vector3.Dot(rel, _up)) <= depth * _tanY + radius * _secY;
    }

    /// <summary>Radius of the sphere around a unit shape.</summary>
    public static float UnitRadius(Shape shape) => shape switch
    {
        Shape.Cube => 0.8661f,
        Shape.Sphere => 0.5f,
        Shape.Capsule => 1f,
        _ => 0.7072f,
    };

    /// <summary>The longest axis of a world matrix: how much a unit sphere grows.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
