namespace Tovu.Engine.Physics;

/// <summary>
/// Exact overlap tests between world shapes; touching counts as overlapping. Capsules are treated
/// as segments swept by a radius, so capsule pairs reduce to segment distances (against a box, the
/// distance from the segment to the solid box).
/// </summary>
static class ShapeOverlap
{
    public static bool Test(in WorldShape a, in WorldShape b) => (a.kind, b.kind) switch
    {
        (ShapeKind.Sphere, ShapeKind.Sphere) => SphereSphere(a, b),
        (ShapeKind.Sphere, ShapeKind.Box) => SphereBox(a, b),
        (ShapeKind.Box, ShapeKind.Sphere) => SphereBox(b, a),
        (ShapeKind.Box, ShapeKind.Box) => BoxBox(a, b),
        (ShapeKind.Capsule, ShapeKind.Sphere) => CapsuleSphere(a, b),
        (ShapeKind.Sphere, ShapeKind.Capsule) => CapsuleSphere(b, a),
        (ShapeKind.Capsule, ShapeKind.Capsule) => CapsuleCapsule(a, b),
        (ShapeKind.Capsule, ShapeKind.Box) => CapsuleBox(a, b),
        _ => CapsuleBox(b, a),
    };

    static bool SphereSphere(in WorldShape a, in WorldShape b)
    {
        var r = a.radius + b.radius;
        return Vector3.DistanceSquared(a.center, b.center) <= r * r;
    }

    static bool SphereBox(in WorldShape sphere, in WorldShape box) =>
        Geometry.PointBoxDistanceSquared(box, sphere.center) <= sphere.radius * sphere.radius;

    static bool CapsuleSphere(in WorldShape capsule, in WorldShape sphere)
    {
        var r = capsule.radius + sphere.radius;
        return Geometry.PointSegmentDistanceSquared(sphere.center, capsule.p0, capsule.p1) <= r * r;
    }

    static bool CapsuleCapsule(in WorldShape a, in WorldShape b)
    {
        var r = a.radius + b.radius;
        return Geometry.SegmentSegmentDistanceSquared(a.p0, a.p1, b.p0, b.p1) <= r * r;
    }

    static bool CapsuleBox(in WorldShape capsule, in WorldShape box) =>
        Geometry.SegmentBoxDistanceSquared(box, capsule.p0, capsule.p1) <= capsule.radius * capsule.radius;

    /// <summary>Separating axis test on the 3 + 3 face axes and the 9 edge cross products.</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // A small slack keeps near-parallel edge axes (cross products close to zero) from
        // reporting a false separation.
        const float eps = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<Vector3> ua = [a.axisX, a.axisY, a.axisZ];
        Span<Vector3> ub = [b.axisX, b.axisY, b.axisZ];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var d = b.center - a.center;
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];
        Span<float> ea = [a.half.X, a.half.Y, a.half.Z];
        Span<float> eb = [b.half.X, b.half.Y, b.half.Z];

        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // Axis ua[i] x ub[j].
                var ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                var rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                var tt = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tt) > ra + rb) return false;
            }
        }
        return true;
    }
}
