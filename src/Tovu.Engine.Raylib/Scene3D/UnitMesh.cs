using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib;

/// <summary>
/// A primitive at scale 1 as flat faces, built once per shape and detail level: sizes as
/// documented on <see cref="Shape"/>, faces counter-clockwise seen from outside, each with one
/// normal. The faces share <see cref="Corners"/>, so drawing transforms each corner once, then
/// drops the faces turned away from the eye and lights each remaining face once (a software
/// renderer pays per vertex, so a flat-shaded part costs a few vertices per visible face). Round
/// shapes come in <see cref="DetailLevels"/> levels, finest first, so a crowd of small figures
/// costs few faces while a close-up stays round. <see cref="Positions"/>, <see cref="Normals"/>
/// and <see cref="Indices"/> give the same faces as plain triangles, one vertex per face corner.
/// </summary>
sealed class UnitMesh
{
    /// <summary>Segments around and rings from pole to pole of round shapes, per detail level (multiples of 4 and 2, so the extremes lie on the axes).</summary>
    static readonly (int segments, int rings)[] Levels = [(16, 10), (12, 6), (8, 4), (4, 2)];

    public static int DetailLevels => Levels.Length;

    static readonly UnitMesh[][] ByShape = BuildAll();

    /// <summary>One flat face: <see cref="Count"/> corner numbers from <see cref="First"/> in <see cref="FaceCorners"/>.</summary>
    public readonly record struct Face(int First, int Count, Vector3 Normal);

    UnitMesh(Builder b)
    {
        Corners = b.Corners.ToArray();
        FaceCorners = b.FaceCorners.ToArray();
        Faces = b.Faces.ToArray();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var f in Faces)
        {
            var first = positions.Count;
            for (var k = 0; k < f.Count; k++)
            {
                positions.Add(Corners[FaceCorners[f.First + k]]);
                normals.Add(f.Normal);
            }
            for (var k = 1; k + 1 < f.Count; k++) indices.AddRange([first, first + k, first + k + 1]);
        }
        Positions = positions.ToArray();
        Normals = normals.ToArray();
        Indices = indices.ToArray();
        BuildFlatLayout();
    }

    /// <summary>
    /// The layout drawn: vertices shared between the faces that meet at them, each face's colour
    /// carried by one vertex of its own, its provoking vertex (the last of each of its triangles,
    /// which a flat-shading vertex program takes the colour from). A vertex provokes at most one
    /// face; where there are more faces than corners (round shapes' caps), a few corners are
    /// doubled. So a part costs about one vertex per face instead of one per face corner.
    /// </summary>
    public Vector3[] FlatPositions { get; private set; } = [];

    /// <summary>Each face's provoking vertex in <see cref="FlatPositions"/>.</summary>
    public int[] FlatProvoking { get; private set; } = [];

    /// <summary>Every face's triangles over <see cref="FlatPositions"/>, counter-clockwise from outside, the provoking vertex last; face f's are from <see cref="FlatFirst"/>[f], (corners − 2) × 3 of them.</summary>
    public ushort[] FlatTriangles { get; private set; } = [];

    public int[] FlatFirst { get; private set; } = [];

    /// <summary>Each face's centre (the mean of its corners), where it is lit.</summary>
    public Vector3[] FaceCentres { get; private set; } = [];

    void BuildFlatLayout()
    {
        // Corners at the same place are one vertex (a cube's faces are built with corners of their own).
        var vertexOf = new int[Corners.Length];
        var positions = new List<Vector3>();
        var byPlace = new Dictionary<Vector3, int>();
        for (var c = 0; c < Corners.Length; c++)
        {
            if (!byPlace.TryGetValue(Corners[c], out var v))
            {
                v = positions.Count;
                positions.Add(Corners[c]);
                byPlace.Add(Corners[c], v);
            }
            vertexOf[c] = v;
        }

        // Match faces to vertices of their own (augmenting paths); faces left over get a doubled corner.
        var owner = new int[positions.Count];
        Array.Fill(owner, -1);
        var provoking = new int[Faces.Length];
        Array.Fill(provoking, -1);
        for (var f = 0; f < Faces.Length; f++) Augment(f, new bool[positions.Count], owner, provoking, vertexOf);
        for (var f = 0; f < Faces.Length; f++)
        {
            if (provoking[f] >= 0) continue;
            provoking[f] = positions.Count;
            positions.Add(Corners[FaceCorners[Faces[f].First]]);
        }

        var triangles = new List<ushort>();
        var first = new int[Faces.Length];
        var centres = new Vector3[Faces.Length];
        Span<int> ring = stackalloc int[64];
        for (var f = 0; f < Faces.Length; f++)
        {
            var face = Faces[f];
            var around = face.Count <= ring.Length ? ring[..face.Count] : new int[face.Count];
            var start = 0;
            var centre = Vector3.Zero;
            for (var k = 0; k < face.Count; k++)
            {
                var corner = FaceCorners[face.First + k];
                around[k] = vertexOf[corner];
                centre += Corners[corner];
                if (around[k] == provoking[f]) start = k;
            }
            // A doubled corner stands in for the face's first corner.
            if (provoking[f] >= byPlace.Count) around[0] = provoking[f];
            centres[f] = centre / face.Count;
            // A fan from the provoking corner, each triangle rotated so that corner comes last (same winding).
            first[f] = triangles.Count;
            for (var k = 1; k + 1 < face.Count; k++)
            {
                triangles.Add((ushort)around[(start + k) % face.Count]);
                triangles.Add((ushort)around[(start + k + 1) % face.Count]);
                triangles.Add((ushort)around[start]);
            }
        }
        FlatPositions = positions.ToArray();
        FlatProvoking = provoking;
        FlatTriangles = triangles.ToArray();
        FlatFirst = first;
        FaceCentres = centres;
    }

    bool Augment(int face, bool[] seen, int[] owner, int[] provoking, int[] vertexOf)
    {
        var f = Faces[face];
        for (var k = 0; k < f.Count; k++)
        {
            var v = vertexOf[FaceCorners[f.First + k]];
            if (seen[v]) continue;
            seen[v] = true;
            if (owner[v] < 0 || Augment(owner[v], seen, owner, provoking, vertexOf))
            {
                owner[v] = face;
                provoking[face] = v;
                return true;
            }
        }
        return false;
    }

    public Vector3[] Corners { get; }
    public int[] FaceCorners { get; }
    public Face[] Faces { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The cube's faces as bits of its face numbers: the cube is built right, left, top, bottom, front, back, the order of <see cref="CubeFaces"/>.</summary>
    public static int CubeFaceBits(CubeFaces faces) => (int)faces & 0b11_1111;

    /// <summary>The mesh of a shape at a detail level (0 finest; clamped to the levels there are).</summary>
    public static UnitMesh For(Shape shape, int detail = 0) =>
        ByShape[(int)shape][Math.Clamp(detail, 0, Levels.Length - 1)];

    /// <summary>
    /// The detail level for a part whose bounding sphere is <paramref name="pixelRadius"/> pixels
    /// across on screen: the coarsest mesh whose facets still stay a few pixels wide.
    /// </summary>
    public static int DetailFor(float pixelRadius) => pixelRadius > 60f ? 0 : pixelRadius > 24f ? 1 : pixelRadius > 10f ? 2 : 3;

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
        public readonly List<Vector3> Corners = new();
        public readonly List<int> FaceCorners = new();
        public readonly List<Face> Faces = new();

        public int Corner(Vector3 p)
        {
            Corners.Add(p);
            return Corners.Count - 1;
        }

        /// <summary>A flat face through the corners, counter-clockwise seen from outside; its normal by Newell's sum.</summary>
        public void Face(params ReadOnlySpan<int> corners)
        {
            var n = Vector3.Zero;
            for (var i = 0; i < corners.Length; i++)
            {
                var a = Corners[corners[i]];
                var b = Corners[corners[(i + 1) % corners.Length]];
                n += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
            }
            Faces.Add(new Face(FaceCorners.Count, corners.Length, Vector3.Normalize(n)));
            foreach (var c in corners) FaceCorners.Add(c);
        }

        /// <summary>A flat quad a-b-c-d, counter-clockwise seen from outside.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Face(Corner(a), Corner(b), Corner(c), Corner(d));

        /// <summary>Point s of a ring around +Y; increasing s turns from +X toward -Z (counter-clockwise seen from above).</summary>
        public Vector3 Ring(int s, float radius, float y)
        {
            var angle = s * MathF.Tau / Segments;
            return new Vector3(MathF.Cos(angle) * radius, y, -MathF.Sin(angle) * radius);
        }

        /// <summary>The corners of a ring at height y, returning the first.</summary>
        public int RingCorners(float radius, float y)
        {
            var first = Corners.Count;
            for (var s = 0; s < Segments; s++) Corner(Ring(s, radius, y));
            return first;
        }

        /// <summary>A flat disc over a ring of corners, facing up or down: one face.</summary>
        public void Disc(int ring, bool up)
        {
            Span<int> corners = stackalloc int[Segments];
            for (var s = 0; s < Segments; s++) corners[s] = ring + (up ? s : Segments - 1 - s);
            Face(corners);
        }
    }

    static Builder Cube(Builder b)
    {
        const float h = 0.5f;
        b.Quad(new(h, -h, h), new(h, -h, -h), new(h, h, -h), new(h, h, h));
        b.Quad(new(-h, -h, -h), new(-h, -h, h), new(-h, h, h), new(-h, h, -h));
        b.Quad(new(-h, h, h), new(h, h, h), new(h, h, -h), new(-h, h, -h));
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h));
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h));
        b.Quad(new(h, -h, -h), new(-h, -h, -h), new(-h, h, -h), new(h, h, -h));
        return b;
    }

    static Builder Plane(Builder b)
    {
        const float h = 0.5f;
        b.Quad(new(-h, 0, h), new(h, 0, h), new(h, 0, -h), new(-h, 0, -h));
        return b;
    }

    static Builder Cylinder(Builder b)
    {
        var lo = b.RingCorners(0.5f, -0.5f);
        var hi = b.RingCorners(0.5f, 0.5f);
        for (var s = 0; s < b.Segments; s++)
        {
            var next = (s + 1) % b.Segments;
            b.Face(lo + s, lo + next, hi + next, hi + s);
        }
        b.Disc(hi, up: true);
        b.Disc(lo, up: false);
        return b;
    }

    static Builder Cone(Builder b)
    {
        var ring = b.RingCorners(0.5f, -0.5f);
        var apex = b.Corner(new Vector3(0, 0.5f, 0));
        for (var s = 0; s < b.Segments; s++) b.Face(ring + s, ring + (s + 1) % b.Segments, apex);
        b.Disc(ring, up: false);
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

        var top = b.Corner(new Vector3(0, 0.5f + halfHeight, 0));
        var rowStart = new int[rings.Count];
        for (var r = 1; r < rings.Count - 1; r++)
        {
            var (lat, dy) = rings[r];
            rowStart[r] = b.RingCorners(MathF.Cos(lat) * 0.5f, MathF.Sin(lat) * 0.5f + dy);
        }
        var bottom = b.Corner(new Vector3(0, -0.5f - halfHeight, 0));

        for (var s = 0; s < b.Segments; s++)
        {
            var s1 = (s + 1) % b.Segments;
            b.Face(top, rowStart[1] + s, rowStart[1] + s1);
            for (var r = 1; r < rings.Count - 2; r++)
                b.Face(rowStart[r] + s, rowStart[r + 1] + s, rowStart[r + 1] + s1, rowStart[r] + s1);
            var last = rowStart[rings.Count - 2];
            b.Face(bottom, last + s1, last + s);
        }
        return b;
    }
}
