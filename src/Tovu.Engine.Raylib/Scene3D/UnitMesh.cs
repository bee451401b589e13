namespace Tovu.Engine.Raylib;

/// <summary>
/// A primitive at scale 1 as indexed triangles, built once per shape: sizes as documented on
/// <see cref="Shape"/>, triangles counter-clockwise seen from outside, normals per vertex (smooth
/// over round surfaces, one per flat face). Low-poly on purpose: a few hundred figures of several
/// parts each are drawn every frame on a software renderer.
/// </summary>
internal sealed class UnitMesh
{
    public const int RoundSegments = 12;
    public const int SphereRings = 8;

    static readonly UnitMesh[] ByShape = BuildAll();

    UnitMesh(Builder b)
    {
        Positions = b.Positions.ToArray();
        Normals = b.Normals.ToArray();
        Indices = b.Indices.ToArray();
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    public static UnitMesh For(Shape shape) => ByShape[(int)shape];

    static UnitMesh[] BuildAll()
    {
        var all = new UnitMesh[Enum.GetValues<Shape>().Length];
        all[(int)Shape.Cube] = new UnitMesh(Cube());
        all[(int)Shape.Sphere] = new UnitMesh(RoundedBody(0f));
        all[(int)Shape.Cylinder] = new UnitMesh(Cylinder());
        all[(int)Shape.Cone] = new UnitMesh(Cone());
        all[(int)Shape.Capsule] = new UnitMesh(RoundedBody(0.5f));
        all[(int)Shape.Plane] = new UnitMesh(Plane());
        return all;
    }

    sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<int> Indices = new();

        public int Vertex(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(Vector3.Normalize(n));
            return Positions.Count - 1;
        }

        public void Triangle(int a, int b, int c) => Indices.AddRange([a, b, c]);

        /// <summary>A flat quad a-b-c-d, counter-clockwise seen from where <paramref name="n"/> points.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            var i = Vertex(a, n);
            Vertex(b, n);
            Vertex(c, n);
            Vertex(d, n);
            Triangle(i, i + 1, i + 2);
            Triangle(i, i + 2, i + 3);
        }

        /// <summary>A flat disc at height y facing up or down.</summary>
        public void Disc(float y, float radius, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            var centre = Vertex(new Vector3(0, y, 0), n);
            var first = Positions.Count;
            for (var s = 0; s < RoundSegments; s++) Vertex(Ring(s, radius, y), n);
            for (var s = 0; s < RoundSegments; s++)
            {
                var a = first + s;
                var b = first + (s + 1) % RoundSegments;
                if (up) Triangle(centre, a, b); else Triangle(centre, b, a);
            }
        }
    }

    /// <summary>Point s of a ring around +Y; increasing s turns from +X toward -Z (counter-clockwise seen from above).</summary>
    static Vector3 Ring(int s, float radius, float y)
    {
        var angle = s * MathF.Tau / RoundSegments;
        return new Vector3(MathF.Cos(angle) * radius, y, -MathF.Sin(angle) * radius);
    }

    static Builder Cube()
    {
        var b = new Builder();
        const float h = 0.5f;
        b.Quad(new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h), Vector3.UnitX);
        b.Quad(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h), -Vector3.UnitX);
        b.Quad(new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h), Vector3.UnitY);
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY);
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), Vector3.UnitZ);
        b.Quad(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), -Vector3.UnitZ);
        return b;
    }

    static Builder Plane()
    {
        var b = new Builder();
        const float h = 0.5f;
        b.Quad(new(-h, 0, h), new(h, 0, h), new(h, 0, -h), new(-h, 0, -h), Vector3.UnitY);
        return b;
    }

    static Builder Cylinder()
    {
        var b = new Builder();
        var first = b.Positions.Count;
        for (var s = 0; s < RoundSegments; s++)
        {
            var n = Ring(s, 1f, 0f);
            b.Vertex(Ring(s, 0.5f, -0.5f), n);
            b.Vertex(Ring(s, 0.5f, 0.5f), n);
        }
        for (var s = 0; s < RoundSegments; s++)
        {
            var lo = first + 2 * s;
            var next = first + 2 * ((s + 1) % RoundSegments);
            b.Triangle(lo, next, next + 1);
            b.Triangle(lo, next + 1, lo + 1);
        }
        b.Disc(0.5f, 0.5f, up: true);
        b.Disc(-0.5f, 0.5f, up: false);
        return b;
    }

    static Builder Cone()
    {
        var b = new Builder();
        // Normal of the slanted side for radius 0.5 and height 1: outward 1, upward 0.5 (then normalised).
        var first = b.Positions.Count;
        for (var s = 0; s < RoundSegments; s++)
        {
            var r = Ring(s, 1f, 0f);
            b.Vertex(Ring(s, 0.5f, -0.5f), new Vector3(r.X, 0.5f, r.Z));
        }
        for (var s = 0; s < RoundSegments; s++)
        {
            // The apex gets one vertex per face, its normal halfway round, so the tip shades smoothly.
            var mid = MathF.Tau * (s + 0.5f) / RoundSegments;
            var apex = b.Vertex(new Vector3(0, 0.5f, 0), new Vector3(MathF.Cos(mid), 0.5f, -MathF.Sin(mid)));
            b.Triangle(first + s, first + (s + 1) % RoundSegments, apex);
        }
        b.Disc(-0.5f, 0.5f, up: false);
        return b;
    }

    /// <summary>
    /// A sphere of radius 0.5 whose two halves are pulled apart by <paramref name="halfHeight"/>
    /// each way: 0 gives the sphere, 0.5 the capsule (a cylinder of height 1 between the caps).
    /// </summary>
    static Builder RoundedBody(float halfHeight)
    {
        var b = new Builder();
        var rings = new List<(float lat, float dy)>();
        var half = SphereRings / 2;
        for (var r = 0; r <= half; r++) rings.Add((MathF.PI / 2 - r * MathF.PI / SphereRings, halfHeight));
        for (var r = halfHeight > 0 ? half : half + 1; r <= SphereRings; r++) rings.Add((MathF.PI / 2 - r * MathF.PI / SphereRings, -halfHeight));

        var top = b.Vertex(new Vector3(0, 0.5f + halfHeight, 0), Vector3.UnitY);
        var rowStart = new int[rings.Count];
        for (var r = 1; r < rings.Count - 1; r++)
        {
            var (lat, dy) = rings[r];
            rowStart[r] = b.Positions.Count;
            var y = MathF.Sin(lat);
            var radius = MathF.Cos(lat);
            for (var s = 0; s < RoundSegments; s++)
            {
                var n = Ring(s, radius, y);
                b.Vertex(n * 0.5f + new Vector3(0, dy, 0), n);
            }
        }
        var bottom = b.Vertex(new Vector3(0, -0.5f - halfHeight, 0), -Vector3.UnitY);

        for (var s = 0; s < RoundSegments; s++)
        {
            var s1 = (s + 1) % RoundSegments;
            b.Triangle(top, rowStart[1] + s, rowStart[1] + s1);
            for (var r = 1; r < rings.Count - 2; r++)
            {
                int a = rowStart[r] + s, c = rowStart[r] + s1, d = rowStart[r + 1] + s, e = rowStart[r + 1] + s1;
                b.Triangle(a, d, e);
                b.Triangle(a, e, c);
            }
            var last = rowStart[rings.Count - 2];
            b.Triangle(bottom, last + s1, last + s);
        }
        return b;
    }
}
