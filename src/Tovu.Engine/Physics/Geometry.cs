using Tovu.Engine.Core;

namespace Tovu.Engine.Physics;

/// <summary>Closest points and distances between points, segments and oriented boxes.</summary>
static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-20f) return a;
        var t = MathUtil.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b) =>
        (p - ClosestOnSegment(p, a, b)).LengthSquared();

    /// <summary>Squared distance between two segments (clamped closest points of the two lines).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        const float eps = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = MathUtil.Clamp01(f / e);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = MathUtil.Clamp01(-c / a);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments: any s works as a start, the clamping of t below repairs it.
                s = denom > 1e-7f * a * e ? MathUtil.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = MathUtil.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = MathUtil.Clamp01((b - c) / a); }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    /// <summary>Offset of a point from the box centre, in the box's axes.</summary>
    public static Vector3 ToBoxLocal(in WorldShape box, Vector3 p)
    {
        var d = p - box.center;
        return new Vector3(Vector3.Dot(d, box.axisX), Vector3.Dot(d, box.axisY), Vector3.Dot(d, box.axisZ));
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var l = Vector3.Clamp(ToBoxLocal(box, p), -box.half, box.half);
        return box.center + box.axisX * l.X + box.axisY * l.Y + box.axisZ * l.Z;
    }

    public static float PointBoxDistanceSquared(in WorldShape box, Vector3 p)
    {
        var l = ToBoxLocal(box, p);
        var outside = Vector3.Max(Vector3.Abs(l) - box.half, Vector3.Zero);
        return outside.LengthSquared();
    }

    /// <summary>
    /// Entry and exit parameters of the line <paramref name="origin"/> + t·<paramref name="dir"/>
    /// through the box (slab test in box space); false when the line misses it.
    /// </summary>
    public static bool LineBox(in WorldShape box, Vector3 origin, Vector3 dir, out float tEnter, out float tExit, out int enterAxis)
    {
        var o = ToBoxLocal(box, origin);
        var d = new Vector3(Vector3.Dot(dir, box.axisX), Vector3.Dot(dir, box.axisY), Vector3.Dot(dir, box.axisZ));
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        enterAxis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var h = box.half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            var t1 = (-h - oi) / di;
            var t2 = (h - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; enterAxis = i; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>Squared distance between a segment and a solid box; zero when they touch.</summary>
    public static float SegmentBoxDistanceSquared(in WorldShape box, Vector3 a, Vector3 b)
    {
        if (LineBox(box, a, b - a, out var t0, out var t1, out _) && t0 <= 1f && t1 >= 0f) return 0f;
        // Apart: the closest pair joins an end of the segment to the box, or the segment to an edge.
        var best = MathF.Min(PointBoxDistanceSquared(box, a), PointBoxDistanceSquared(box, b));
        var hx = box.axisX * box.half.X;
        var hy = box.axisY * box.half.Y;
        var hz = box.axisZ * box.half.Z;
        for (var i = 0; i < 4; i++)
        {
            var s1 = (i & 1) == 0 ? 1f : -1f;
            var s2 = (i & 2) == 0 ? 1f : -1f;
            best = MathF.Min(best, Edge(box.center + hy * s1 + hz * s2, hx, a, b));
            best = MathF.Min(best, Edge(box.center + hx * s1 + hz * s2, hy, a, b));
            best = MathF.Min(best, Edge(box.center + hx * s1 + hy * s2, hz, a, b));
        }
        return best;
    }

    static float Edge(Vector3 mid, Vector3 halfEdge, Vector3 a, Vector3 b) =>
        SegmentSegmentDistanceSquared(mid - halfEdge, mid + halfEdge, a, b);

    public static bool AabbOverlap(in WorldShape a, in WorldShape b) =>
        a.min.X <= b.max.X && b.min.X <= a.max.X &&
        a.min.Y <= b.max.Y && b.min.Y <= a.max.Y &&
        a.min.Z <= b.max.Z && b.min.Z <= a.max.Z;

    public static bool AabbOverlap(in WorldShape a, Vector3 min, Vector3 max) =>
        a.min.X <= max.X && min.X <= a.max.X &&
        a.min.Y <= max.Y && min.Y <= a.max.Y &&
        a.min.Z <= max.Z && min.Z <= a.max.Z;
}
