namespace Tovu.Engine.Physics;

enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>A collider's shape as set on it, in its object's local space: what a world shape is built from.</summary>
struct LocalShape
{
    public ShapeKind kind;
    public Vector3 center;
    /// <summary>Box size.</summary>
    public Vector3 size;
    /// <summary>Sphere or capsule radius.</summary>
    public float radius;
    /// <summary>Capsule length, caps included, along the local axis <see cref="direction"/>.</summary>
    public float height;
    public int direction;

    public readonly WorldShape Place(in Matrix4x4 localToWorld) => kind switch
    {
        ShapeKind.Box => WorldShape.Box(localToWorld, center, size),
        ShapeKind.Sphere => WorldShape.Sphere(localToWorld, center, radius),
        _ => WorldShape.Capsule(localToWorld, center, radius, height, direction),
    };
}

/// <summary>
/// A collider's shape placed in the world, built from its object's world matrix: the box axes are
/// the matrix axes made orthonormal (a sheared parent is approximated by the nearest rotation), the
/// lengths of the axes scale sizes.
/// </summary>
struct WorldShape
{
    public ShapeKind kind;
    /// <summary>Box or sphere centre; the middle of a capsule's segment.</summary>
    public Vector3 center;
    public Vector3 axisX, axisY, axisZ;
    /// <summary>Box half sizes along the axes.</summary>
    public Vector3 half;
    public float radius;
    /// <summary>Capsule segment ends (the centres of the two caps).</summary>
    public Vector3 p0, p1;
    public Vector3 min, max;

    public static WorldShape Box(in Matrix4x4 m, Vector3 localCenter, Vector3 size)
    {
        var s = new WorldShape { kind = ShapeKind.Box, center = Vector3.Transform(localCenter, m) };
        Axes(m, out s.axisX, out s.axisY, out s.axisZ, out var scale);
        s.half = Vector3.Abs(size) * 0.5f * scale;
        var e = Vector3.Abs(s.axisX) * s.half.X + Vector3.Abs(s.axisY) * s.half.Y + Vector3.Abs(s.axisZ) * s.half.Z;
        s.min = s.center - e;
        s.max = s.center + e;
        return s;
    }

    public static WorldShape Sphere(in Matrix4x4 m, Vector3 localCenter, float radius)
    {
        // Only the largest scale matters to a sphere: its axes are never read.
        var s = new WorldShape { kind = ShapeKind.Sphere, center = Vector3.Transform(localCenter, m), axisX = Vector3.UnitX, axisY = Vector3.UnitY, axisZ = Vector3.UnitZ };
        var scale2 = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
        s.radius = MathF.Abs(radius) * MathF.Sqrt(scale2);
        s.p0 = s.p1 = s.center;
        s.min = s.center - new Vector3(s.radius);
        s.max = s.center + new Vector3(s.radius);
        return s;
    }

    /// <summary>The height runs along the scaled axis <paramref name="direction"/>; the radius takes the larger of the other two scales.</summary>
    public static WorldShape Capsule(in Matrix4x4 m, Vector3 localCenter, float radius, float height, int direction)
    {
        var s = new WorldShape { kind = ShapeKind.Capsule, center = Vector3.Transform(localCenter, m) };
        Axes(m, out s.axisX, out s.axisY, out s.axisZ, out var scale);
        Vector3 axis;
        float along, across;
        switch (direction)
        {
            case 0: axis = s.axisX; along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case 2: axis = s.axisZ; along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: axis = s.axisY; along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        s.radius = MathF.Abs(radius) * across;
        var halfSegment = MathF.Max(MathF.Abs(height) * along * 0.5f - s.radius, 0f);
        s.p0 = s.center - axis * halfSegment;
        s.p1 = s.center + axis * halfSegment;
        var r = new Vector3(s.radius);
        s.min = Vector3.Min(s.p0, s.p1) - r;
        s.max = Vector3.Max(s.p0, s.p1) + r;
        return s;
    }

    /// <summary>The same shape moved by <paramref name="delta"/>.</summary>
    public void Translate(Vector3 delta)
    {
        center += delta;
        p0 += delta;
        p1 += delta;
        min += delta;
        max += delta;
    }

    /// <summary>A query sphere (OverlapSphere) in the same form as a collider's.</summary>
    public static WorldShape QuerySphere(Vector3 center, float radius)
    {
        var r = MathF.Max(radius, 0f);
        return new WorldShape
        {
            kind = ShapeKind.Sphere, center = center, radius = r, p0 = center, p1 = center,
            axisX = Vector3.UnitX, axisY = Vector3.UnitY, axisZ = Vector3.UnitZ,
            min = center - new Vector3(r), max = center + new Vector3(r),
        };
    }

    /// <summary>Orthonormal axes and the scale along each, read from the rows of a row-vector matrix.</summary>
    static void Axes(in Matrix4x4 m, out Vector3 x, out Vector3 y, out Vector3 z, out Vector3 scale)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(rx.Length(), ry.Length(), rz.Length());
        x = scale.X > 1e-12f ? rx / scale.X : Vector3.UnitX;
        var yo = ry - Vector3.Dot(ry, x) * x;
        var yl = yo.Length();
        y = yl > 1e-12f ? yo / yl : AnyPerpendicular(x);
        z = Vector3.Cross(x, y);
    }

    static Vector3 AnyPerpendicular(Vector3 v) =>
        Vector3.Normalize(Vector3.Cross(v, MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
}
