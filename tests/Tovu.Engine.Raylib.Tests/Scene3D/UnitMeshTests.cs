/*
 * Checks the geometry of the unit meshes at each detail level: size, winding, normals, closed
 * surfaces and triangle counts. The theories take their shape and level pairs from Levels, and
 * Triangles walks the index buffer for those that look at single triangles. The last test covers
 * the second, shared-vertex layout (the Flat arrays) and compares it face by face with the
 * polygons it was made from.
 */
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib.Tests.Scene3D;

public class UnitMeshTests
{
    public static TheoryData<Shape, int> Shapes => Levels(Enum.GetValues<Shape>());

    /// <summary>
    /// The plane is left out because it is an open sheet: its rim edges have a triangle on one side
    /// only.
    /// </summary>
    public static TheoryData<Shape, int> Solids => Levels(Enum.GetValues<Shape>().Where(s => s != Shape.Plane));

    static TheoryData<Shape, int> Levels(IEnumerable<Shape> shapes)
    {
        var data = new TheoryData<Shape, int>();
        foreach (var s in shapes)
            for (var level = 0; level < UnitMesh.DetailLevels; level++) data.Add(s, level);
        return data;
    }

    /// <summary>
    /// Yields the indices along with the positions, since normals are looked up by vertex while
    /// edges are matched by position.
    /// </summary>
    static IEnumerable<(Vector3 a, Vector3 b, Vector3 c, int ia, int ib, int ic)> Triangles(UnitMesh m)
    {
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            int ia = m.Indices[t], ib = m.Indices[t + 1], ic = m.Indices[t + 2];
            yield return (m.Positions[ia], m.Positions[ib], m.Positions[ic], ia, ib, ic);
        }
    }

    /// <summary>
    /// A capsule is two units tall where the other solids are one, and a plane has no height. Code
    /// that scales or stands shapes on the ground depends on this.
    /// </summary>
    [Theory]
    [InlineData(Shape.Cube, 1f, 1f, 1f)]
    [InlineData(Shape.Sphere, 1f, 1f, 1f)]
    [InlineData(Shape.Cylinder, 1f, 1f, 1f)]
    [InlineData(Shape.Cone, 1f, 1f, 1f)]
    [InlineData(Shape.Capsule, 1f, 2f, 1f)]
    [InlineData(Shape.Plane, 1f, 0f, 1f)]
    public void Each_shape_has_its_documented_size_centred_on_the_object_at_every_detail(Shape shape, float x, float y, float z)
    {
        for (var level = 0; level < UnitMesh.DetailLevels; level++) HasSize(UnitMesh.For(shape, level), x, y, z);
    }

    static void HasSize(UnitMesh m, float x, float y, float z)
    {
        // The bounds start inside out, so the first vertex replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // X and Z get a looser tolerance than Y, because a ring of straight sides can fall short
        // of the full width of a circle.
        Assert.Equal(x, max.X - min.X, 0.02f);
        Assert.Equal(y, max.Y - min.Y, 0.001f);
        Assert.Equal(z, max.Z - min.Z, 0.02f);
        // The sum of the two corners is twice the box's centre: -0.5 and 0.5 give 0.
        Assert.Equal(0f, (min + max).Length(), 0.02f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_outward_and_vertex_normals_agree_with_them(Shape shape, int level)
    {
        var m = UnitMesh.For(shape, level);
        foreach (var (a, b, c, ia, ib, ic) in Triangles(m))
        {
            var face = Vector3.Cross(b - a, c - a);
            // Must come before Normalize, which would turn a zero vector into NaN.
            Assert.True(face.Length() > 1e-6f, "degenerate triangle");
            face = Vector3.Normalize(face);
            // A solid around the origin has its outward side in the direction of each triangle's
            // centroid. The plane passes through the origin, so its centroids tell nothing and
            // straight up is used.
            var outward = shape == Shape.Plane ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{shape}: triangle at {(a + b + c) / 3f} faces inward");
            foreach (var i in new[] { ia, ib, ic })
            {
                Assert.Equal(1f, m.Normals[i].Length(), 0.001f);
                // A dot product of 0.3 is about 72 degrees, which leaves room for smoothed normals
                // on coarse levels.
                Assert.True(Vector3.Dot(m.Normals[i], face) > 0.3f, $"{shape}: normal {m.Normals[i]} strays from its face {face}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_so_no_gap_shows_the_inside(Shape shape, int level)
    {
        // Welded by position, every edge must be walked once each way by the triangles on its two sides.
        var m = UnitMesh.For(shape, level);
        // Rounds to a ten-thousandth of a unit, so 0.5 becomes 5000. Vertices doubled for
        // different normals at one place get the same key.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        foreach (var (a, b, c, _, _, _) in Triangles(m))
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                // The key keeps direction: a triangle a, b, c adds a to b, and its neighbour must
                // add b to a. A count of 2 means two triangles run the same way along an edge, so
                // one is doubled or flipped.
                var k = (Key(p), Key(q));
                edges[k] = edges.GetValueOrDefault(k) + 1;
            }

        foreach (var ((p, q), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((q, p)), $"{shape}: edge {p}->{q} has no neighbour");
        }
    }

    [Fact]
    public void Coarser_levels_have_fewer_triangles_and_small_parts_get_them()
    {
        for (var level = 1; level < UnitMesh.DetailLevels; level++)
            Assert.True(UnitMesh.For(Shape.Sphere, level).TriangleCount < UnitMesh.For(Shape.Sphere, level - 1).TriangleCount);
        // A larger argument picks a finer level: 400 gives level 0, the finest, and 3 gives the
        // last.
        Assert.Equal(0, UnitMesh.DetailFor(400f));
        Assert.Equal(UnitMesh.DetailLevels - 1, UnitMesh.DetailFor(3f));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_shared_layout_gives_each_face_a_provoking_vertex_of_its_own_and_covers_the_same_faces(Shape shape, int level)
    {
        var m = UnitMesh.For(shape, level);
        // One vertex provokes one face: no face can take another's colour.
        Assert.Equal(m.Faces.Length, m.FlatProvoking.Distinct().Count());
        for (var f = 0; f < m.Faces.Length; f++)
        {
            var face = m.Faces[f];
            // A face is a range in FaceCorners, whose entries in turn index Corners.
            var corners = Enumerable.Range(face.First, face.Count).Select(k => m.Corners[m.FaceCorners[k]]).ToArray();
            var area = 0f;
            var expected = 0f;
            // Sums a fan from corner 0, each triangle being half the length of its cross product.
            // A face of four corners takes k = 1 and 2.
            for (var k = 1; k + 1 < face.Count; k++) expected += Vector3.Cross(corners[k] - corners[0], corners[k + 1] - corners[0]).Length() / 2f;
            // A face of n corners has n - 2 triangles, so one of four corners holds 6 entries from
            // FlatFirst on.
            for (var t = m.FlatFirst[f]; t < m.FlatFirst[f] + (face.Count - 2) * 3; t += 3)
            {
                // The provoking vertex must come last in every triangle of its face, as the colour
                // is taken from the last one.
                Assert.Equal(m.FlatProvoking[f], m.FlatTriangles[t + 2]);
                var a = m.FlatPositions[m.FlatTriangles[t]];
                var b = m.FlatPositions[m.FlatTriangles[t + 1]];
                var c = m.FlatPositions[m.FlatTriangles[t + 2]];
                Assert.All(new[] { a, b, c }, p => Assert.Contains(p, corners));
                var n = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(n, face.Normal) > 0f, $"{shape}/{level}: face {f} has a triangle wound inward");
                area += n.Length() / 2f;
            }
            // Equal area catches a missing or doubled triangle, which the corner and winding
            // checks would let through.
            Assert.Equal(expected, area, 1e-4f);
            Assert.Equal(corners.Aggregate(Vector3.Zero, (sum, p) => sum + p) / face.Count, m.FaceCentres[f]);
        }
        // The point of the layout: fewer vertices than one per face corner (a lone face has nothing to share).
        Assert.True(m.FlatPositions.Length < m.Positions.Length || m.Faces.Length == 1, $"{shape}/{level}: {m.FlatPositions.Length} shared vertices for {m.Positions.Length} face corners");
    }
}
