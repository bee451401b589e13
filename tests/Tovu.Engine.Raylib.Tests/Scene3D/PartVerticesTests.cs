/*
 * Checks the buffers PartVertices.Write fills: positions, indices, colours and the segment starts
 * that cut them into chunks. Each test gets a light rig from Sunlit, which runs a headless host
 * for one frame, then writes one or more unit meshes for a chosen eye point and reads the
 * triangles back through the index buffer. Facing is worked out again from cross products, and
 * expected colours come from the rig itself.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib.Tests.Scene3D;

/// <summary>Lit vertices written away from the window library: only faces turned to the eye, wound outward, in segments a chunk can hold.</summary>
[Collection("window")]
public class PartVerticesTests
{
    /// <summary>
    /// Registers a single scene, so LoadScene(0) runs the builder given here.
    /// </summary>
    sealed class OneScene(Action<Scene> build) : IGameModule
    {
        public void ResetStatics() { }
        public void RegisterScenes(SceneSystem scenes) => scenes.Register(new SceneDefinition("Lit", build));
    }

    /// <summary>
    /// The scene must be loaded and stepped one frame before Gather reads the host's rendering
    /// state. The host goes out to the caller, which owns it and disposes it when the test ends.
    /// </summary>
    static LightRig Sunlit(Vector3 eye, out HeadlessHost host)
    {
        host = HeadlessHost.Start(new OneScene(_ =>
        {
            var sun = new GameObject("Sun");
            sun.Add(new Light { intensity = 0.9f });
            sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.8f, 0f);
        }));
        host.LoadScene(0);
        host.Frame();
        var rig = new LightRig();
        rig.Gather(host.App.Rendering, eye);
        return rig;
    }

    /// <summary>
    /// One surface for all tests, so colour differences between faces come from how they are lit.
    /// </summary>
    static readonly SurfaceColor Grey = new(new Color(0.6f, 0.6f, 0.6f), Color.black, false);

    [Theory]
    [InlineData(Shape.Cube, false, 6)]
    [InlineData(Shape.Cube, true, 6)]
    [InlineData(Shape.Sphere, false, -1)]
    [InlineData(Shape.Sphere, true, -1)]
    [InlineData(Shape.Cylinder, true, -1)]
    public void Only_faces_turned_to_the_eye_are_written_and_every_triangle_faces_it(Shape shape, bool mirrored, int triangles)
    {
        var eye = new Vector3(4f, 5f, -7f);
        var rig = Sunlit(eye, out var host);
        using var _ = host;
        // The negative X scale mirrors the mesh, which reverses the winding of every triangle. The
        // writer has to swap it back, or the facing check below fails. Matrices act on row
        // vectors: scale first, then rotation, then translation.
        var world = Matrix4x4.CreateScale(mirrored ? -1.3f : 1.3f, 0.8f, 1.1f)
            * Matrix4x4.CreateFromYawPitchRoll(0.5f, 0.2f, 0.1f)
            * Matrix4x4.CreateTranslation(1f, 0.5f, 2f);
        var parts = new PartVertices();
        var mesh = UnitMesh.For(shape);
        parts.Write(mesh, world, Grey, rig, eye);

        Assert.Equal(1, parts.Segments);
        var written = parts.IndexCount / 3;
        // From this eye a cube shows three faces of two triangles, so 6, mirrored or not. For
        // round shapes -1 means no exact count: a mesh of 100 triangles may write 25 to 75.
        if (triangles >= 0) Assert.Equal(triangles, written);
        // Roughly the half of a round shape turned to the eye, never all of it.
        else Assert.InRange(written, mesh.Indices.Length / 3 / 4, mesh.Indices.Length / 3 * 3 / 4);
        var normalOf = new Dictionary<int, Vector3>();
        for (var i = 0; i < parts.IndexCount; i += 3)
        {
            var a = parts.Positions[parts.Indices[i]];
            var b = parts.Positions[parts.Indices[i + 1]];
            var c = parts.Positions[parts.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // The vector a - eye runs from the eye to the triangle, so a negative dot product
            // means the normal points back at the eye.
            Assert.True(Vector3.Dot(n, a - eye) < 0f, $"triangle {i / 3} is wound away from the eye");
            // A triangle is filled with its last vertex's colour: set, and shared only with triangles of the same face.
            var provoking = parts.Indices[i + 2];
            Assert.Equal(255, parts.Colours[provoking].A);
            n = Vector3.Normalize(n);
            if (normalOf.TryGetValue(provoking, out var other)) Assert.True(Vector3.Dot(n, other) > 0.9999f, $"triangle {i / 3} takes the colour of another face");
            else normalOf.Add(provoking, n);
        }
    }

    [Fact]
    public void Each_seen_face_is_filled_with_its_own_light()
    {
        // Two faces of a cube lit differently by a slanted sun: each face's triangles carry that face's colour.
        var eye = new Vector3(3f, 6f, -5f);
        var rig = Sunlit(eye, out var host);
        using var _ = host;
        var parts = new PartVertices();
        parts.Write(UnitMesh.For(Shape.Cube), Matrix4x4.Identity, Grey, rig, eye);

        var byNormal = new Dictionary<Vector3, Raylib_cs.Color>();
        for (var i = 0; i < parts.IndexCount; i += 3)
        {
            var a = parts.Positions[parts.Indices[i]];
            var n = Vector3.Normalize(Vector3.Cross(parts.Positions[parts.Indices[i + 1]] - a, parts.Positions[parts.Indices[i + 2]] - a));
            // Rounding gives an exact axis such as (0, 1, 0), usable as a dictionary key. The
            // world matrix is the identity, so that face's centre is (0, 0.5, 0).
            var axis = new Vector3(MathF.Round(n.X), MathF.Round(n.Y), MathF.Round(n.Z));
            var centre = axis * 0.5f;
            // The light is taken once per face, at its centre, and the colours must match exactly.
            var expected = rig.Finish(Grey, rig.At(centre, axis), centre);
            Assert.Equal(expected, parts.Colours[parts.Indices[i + 2]]);
            byNormal[axis] = expected;
        }
        // The eye is on the +X, +Y and -Z sides, so three faces are seen.
        Assert.Equal(3, byNormal.Count);
        Assert.True(byNormal.Values.Distinct().Count() > 1, "the sun lights every seen face alike; the test would not tell faces apart");
    }

    [Fact]
    public void Parts_beyond_one_chunk_start_new_segments_whose_indices_stay_inside_them()
    {
        var eye = new Vector3(0f, 3f, -30f);
        var rig = Sunlit(eye, out var host);
        using var _ = host;
        var parts = new PartVertices();
        var sphere = UnitMesh.For(Shape.Sphere);
        // Fills a grid 40 wide, 10 high and 5 deep: i = 1999 lands at (39, 9, 4).
        for (var i = 0; i < 2_000; i++)
            parts.Write(sphere, Matrix4x4.CreateTranslation(i % 40, i / 40 % 10, i / 400), Grey, rig, eye);

        Assert.True(parts.VertexCount > 2 * VertexStream.ChunkVertices);
        Assert.True(parts.Segments >= 3);
        for (var s = 0; s < parts.Segments; s++)
        {
            // A segment ends where the next one starts; the last ends at the totals.
            var end = s + 1 < parts.Segments ? parts.SegmentVertex[s + 1] : parts.VertexCount;
            var endIndex = s + 1 < parts.Segments ? parts.SegmentIndex[s + 1] : parts.IndexCount;
            var vertices = end - parts.SegmentVertex[s];
            Assert.InRange(vertices, 1, VertexStream.ChunkVertices);
            Assert.InRange(endIndex - parts.SegmentIndex[s], 3, VertexStream.ChunkIndices);
            // Indices count from the segment's own first vertex, not from the start of the buffer.
            for (var i = parts.SegmentIndex[s]; i < endIndex; i++) Assert.InRange(parts.Indices[i], 0, vertices - 1);
        }
    }

    /// <summary>
    /// Each hidden face that was in view takes away two triangles, so top and front make 4 fewer.
    /// The back is already turned away from the eye, so hiding it changes nothing.
    /// </summary>
    [Theory]
    [InlineData(CubeFaces.Top, 2)]
    [InlineData(CubeFaces.Top | CubeFaces.Front, 4)]
    [InlineData(CubeFaces.Back, 0)]
    public void A_cube_leaves_out_the_faces_it_is_told_are_covered(CubeFaces hidden, int fewer)
    {
        // Seen from above, in front and to the right: top, front and right are turned to the eye.
        var eye = new Vector3(3f, 6f, 5f);
        var rig = Sunlit(eye, out var host);
        using var _ = host;
        var world = Matrix4x4.CreateScale(0.3f, 0.7f, 0.3f);
        var all = new PartVertices();
        all.Write(UnitMesh.For(Shape.Cube), world, Grey, rig, eye);
        var some = new PartVertices();
        some.Write(UnitMesh.For(Shape.Cube), world, Grey, rig, eye, UnitMesh.CubeFaceBits(hidden));

        Assert.Equal(6, all.IndexCount / 3);
        Assert.Equal(6 - fewer, some.IndexCount / 3);
        // What is left out is exactly the named faces (their outward axes).
        for (var i = 0; i < some.IndexCount; i += 3)
        {
            var a = some.Positions[some.Indices[i]];
            var n = Vector3.Normalize(Vector3.Cross(some.Positions[some.Indices[i + 1]] - a, some.Positions[some.Indices[i + 2]] - a));
            Assert.False(hidden.HasFlag(CubeFaces.Top) && n.Y > 0.99f, "the top was drawn");
            Assert.False(hidden.HasFlag(CubeFaces.Front) && n.Z > 0.99f, "the front was drawn");
        }
    }
}
