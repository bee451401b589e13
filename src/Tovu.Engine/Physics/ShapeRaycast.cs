namespace Tovu.Engine.Physics;

/// <summary>
/// Where a ray enters a world shape. A ray that starts inside a shape does not hit it: there is no
/// surface in front of it to enter, and a camera or a unit standing inside a volume should see past it.
/// </summary>
static class ShapeRaycast
{
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        s.kind switch
        {
            ShapeKind.Sphere => Sphere(s.center, s.radius, origin, dir, maxDistance, out distance, out normal),
            ShapeKind.Box => Box(s, origin, dir, maxDistance, out distance, out normal),
            _ => Capsule(s, origin, dir, maxDistance, out distance, out normal),
        };

    /// <summary>Entry distance into the shape's world box; a cheap test before the exact one.</summary>
    public static bool HitsAabb(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance)
    {
        float tEnter = 0f, tExit = maxDistance;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = dir[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < s.min[i] || o > s.max[i]) return false;
                continue;
            }
            var t1 = (s.min[i] - o) / d;
            var t2 = (s.max[i] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tEnter = MathF.Max(tEnter, t1);
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        return true;
    }

    static bool Sphere(Vector3 c, float r, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var oc = origin - c;
        var cc = oc.LengthSquared() - r * r;
        if (cc < 0f) return false;
        var b = Vector3.Dot(oc, dir);
        if (b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        distance = t;
        var n = origin + dir * t - c;
        normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    static bool Box(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (!Geometry.LineBox(box, origin, dir, out var tEnter, out _, out var axis)) return false;
        if (tEnter < 0f || tEnter > maxDistance || axis < 0) return false;
        distance = tEnter;
        var a = axis == 0 ? box.axisX : axis == 1 ? box.axisY : box.axisZ;
        normal = Vector3.Dot(a, dir) > 0f ? -a : a;
        return true;
    }

    static bool Capsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r2 = s.radius * s.radius;
        if (Geometry.PointSegmentDistanceSquared(origin, s.p0, s.p1) < r2) return false;

        // The capsule is the union of two cap spheres and the side of a cylinder; from outside, the
        // first entry into the union is the first entry into any part (a flat end of the cylinder
        // lies inside a cap sphere, so the side alone is enough).
        var best = float.PositiveInfinity;
        if (Sphere(s.p0, s.radius, origin, dir, maxDistance, out var t, out _)) best = t;
        if (Sphere(s.p1, s.radius, origin, dir, maxDistance, out t, out _) && t < best) best = t;

        var axis = s.p1 - s.p0;
        var len2 = axis.LengthSquared();
        if (len2 > 1e-20f)
        {
            var oa = origin - s.p0;
            var bard = Vector3.Dot(axis, dir);
            var baoa = Vector3.Dot(axis, oa);
            var a = len2 - bard * bard;
            if (a > 1e-12f * len2)
            {
                var b = len2 * Vector3.Dot(dir, oa) - baoa * bard;
                var c = len2 * oa.LengthSquared() - baoa * baoa - r2 * len2;
                var h = b * b - a * c;
                if (h >= 0f)
                {
                    var tc = (-b - MathF.Sqrt(h)) / a;
                    var y = baoa + tc * bard;
                    if (tc >= 0f && tc <= maxDistance && y >= 0f && y <= len2 && tc < best) best = tc;
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var p = origin + dir * best;
        var n = p - Geometry.ClosestOnSegment(p, s.p0, s.p1);
        normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : -dir;
        return true;
    }
}
