namespace Tovu.Engine.Raylib;

/// <summary>
/// A primitive at scale 1 as indexed triangles, built once per shape and detail level: sizes as
/// documented on <see cref="Shape"/>, triangles counter-clockwise seen from outside, normals per
/// vertex (smooth over round surfaces, one per flat face). Round shapes come in
/// <see cref="DetailLevels"/> levels, finest first, so a crowd of small figures costs few
/// triangles while a close-up stays round: a few hundred figures of several parts each are drawn
/// every frame on a software renderer.
/// </summary>
internal sealed class UnitMesh
{
    /// <summary>Segments around and rings from pole to pole of round shapes, per detail level.</summary>
    static readonly (int segments, int rings)[] Levels = [(16, 10), (12, 8), (8, 4)];

    public static int DetailLevels => Levels.Length;

    static readonly UnitMesh[][] ByShape = BuildAll();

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

    /// <summary>The mesh of a shape at a detail level (0 finest; clamped to the levels there are).</summary>
    public static UnitMesh For(Shape shape, int detail = 0) =>
        ByShape[(int)shape][Math.Clamp(detail, 0, Levels.Length - 1)];

    /// <summary>
    /// The detail level for a part whose bounding sphere is <paramref name="pixelRadius"/> pixels
    /// across on screen: the coarsest mesh whose facets still stay a few pixels wide.
    /// </summary>
    public static int DetailFor(float pixelRadius) => pixelRadius > 60f ? 0 : pixelRadius > 18f ? 1 : 2;

    static UnitMesh[][] BuildAll()
    {
        var all = new UnitMesh[Enum.GetValues<Shape>().Length][];
        var cube = new UnitMesh(Cube(new Builder(4, 2)));
        var plane = new UnitMesh(Plane(new Builder(4, 2)));
        all[(int)Shape.Cube] = Enumerable.Repeat(cube, Levels.Length).ToArray();
        all[(int)Shape.Plane] = Enumerable.Repeat(plane, Levels.Length).ToArray();
        all[(int)Shape.Sphere] = new UnitMesh[Levels.Length];
        all[(int)Shape.Cylinder] = new UnitMesh[Levels.Length];
        all[(int)Shape.Cone] = new UnitMesh[Levels.Length];
        all[(int)Shape.Capsule] = new UnitMesh[Levels.Length];
        for (var level = 0; level < Levels.Length; level++)
        {
            var (segments, rings) = Levels[level];
            all[(int)Shape.Sphere][level] = new UnitMesh(RoundedBody(new Builder(segments, rings), 0f));
            all[(int)Shape.Cylinder][level] = new UnitMesh(Cylinder(new Builder(segments, rings)));
            all[(int)Shape.Cone][level] = new UnitMesh(Cone(new Builder(segments, rings)));
            all[(int)Shape.Capsule][level] = new UnitMesh(RoundedBody(new Builder(segments, rings), 0.5f));
        }
        return all;
    }

    sealed class Builder(int segments, int rings)
    {
        public readonly int Segments = segments;
        public readonly int Rings = rings;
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

        /// <summary>Point s of a ring around +Y; increasing s turns from +X toward -Z (counter-clockwise seen from above).</summary>
        public Vector3 Ring(int s, float radius, float y) => Ring(s + 0f, radius, y);

        public Vector3 Ring(float s, float radius, float y)
        {
            var angle = s * MathF.Tau / Segments;
            return new Vector3(MathF.Cos(angle) * radius, y, -MathF.Sin(angle) * radius);
        }

        /// <summary>A flat disc at height y facing up or down.</summary>
        public void Disc(float y, float radius, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            var centre = Vertex(new Vector3(0, y, 0), n);
            var first = Positions.Count;
            for (var s = 0; s < Segments; s++) Vertex(Ring(s, radius, y), n);
            for (var s = 0; s < Segments; s++)
            {
                var a = first + s;
                var b = first + (s + 1) % Segments;
                if (up) Triangle(centre, a, b); else Triangle(centre, b, a);
            }
        }
    }

    static Builder Cube(Builder b)
    {
        const float h = 0.5f;
        b.Quad(new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h), Vector3.UnitX);
        b.Quad(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h), -Vector3.UnitX);
        b.Quad(new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h), Vector3.UnitY);
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY);
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), Vector3.UnitZ);
        b.Quad(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), -Vector3.UnitZ);
        return b;
    }

    static Builder Plane(Builder b)
    {
        const float h = 0.5f;
        b.Quad(new(-h, 0, h), new(h, 0, h), new(h, 0, -h), new(-h, 0, -h), Vector3.UnitY);
        return b;
    }

    static Builder Cylinder(Builder b)
    {
        var first = b.Positions.Count;
        for (var s = 0; s < b.Segments; s++)
        {
            var n = b.Ring(s, 1f, 0f);
            b.Vertex(b.Ring(s, 0.5f, -0.5f), n);
            b.Vertex(b.Ring(s, 0.5f, 0.5f), n);
        }
        for (var s = 0; s < b.Segments; s++)
        {
            var lo = first + 2 * s;
            var next = first + 2 * ((s + 1) % b.Segments);
            b.Triangle(lo, next, next + 1);
            b.Triangle(lo, next + 1, lo + 1);
        }
        b.Disc(0.5f, 0.5f, up: true);
        b.Disc(-0.5f, 0.5f, up: false);
        return b;
    }

    static Builder Cone(Builder b)
    {
        // Normal of the slanted side for radius 0.5 and height 1: outward 1, upward 0.5 (then normalised).
        var first = b.Positions.Count;
        for (var s = 0; s < b.Segments; s++)
        {
            var r = b.Ring(s, 1f, 0f);
            b.Vertex(b.Ring(s, 0.5f, -0.5f), new Vector3(r.X, 0.5f, r.Z));
        }
        for (var s = 0; s < b.Segments; s++)
        {
            // The apex gets one vertex per face, its normal halfway round, so the tip shades smoothly.
            var mid = b.Ring(s + 0.5f, 1f, 0f);
            var apex = b.Vertex(new Vector3(0, 0.5f, 0), new Vector3(mid.X, 0.5f, mid.Z));
            b.Triangle(first + s, first + (s + 1) % b.Segments, apex);
        }
        b.Disc(-0.5f, 0.5f, up: false);
        return b;
    }

    /// <summary>
    /// A sphere of radius 0.5 whose two halves are pulled apart by <paramref name="halfHeight"/>
    /// each way: 0 gives the sphere, 0.5 the capsule (a cylinder of height 1 between the caps).
    /// </summary>
    static Builder RoundedBody(Builder b, float halfHeight)
    {
        var rings = new List<(float lat, float dy)>();
        var half = b.Rings / 2;
        for (var r = 0; r <= half; r++) rings.Add((MathF.PI / 2 - r * MathF.PI / b.Rings, halfHeight));
        for (var r = halfHeight > 0 ? half : half + 1; r <= b.Rings; r++) rings.Add((MathF.PI / 2 - r * MathF.PI / b.Rings, -halfHeight));

        var top = b.Vertex(new Vector3(0, 0.5f + halfHeight, 0), Vector3.UnitY);
        var rowStart = new int[rings.Count];
        for (var r = 1; r < rings.Count - 1; r++)
        {
            var (lat, dy) = rings[r];
            rowStart[r] = b.Positions.Count;
            var y = MathF.Sin(lat);
            var radius = MathF.Cos(lat);
            for (var s = 0; s < b.Segments; s++)
            {
                var n = b.Ring(s, radius, y);
                b.Vertex(n * 0.5f + new Vector3(0, dy, 0), n);
            }
        }
        var bottom = b.Vertex(new Vector3(0, -0.5f - halfHeight, 0), -Vector3.UnitY);

        for (var s = 0; s < b.Segments; s++)
        {
            var s1 = (s + 1) % b.Segments;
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
