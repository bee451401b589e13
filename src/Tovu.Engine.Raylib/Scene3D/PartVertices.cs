using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Lit vertices of whole parts in plain arrays, written away from the window library (on a
/// planning thread) and copied into the vertex stream later in part order. Each vertex of a unit
/// mesh's shared layout (<see cref="UnitMesh.FlatPositions"/>) is transformed by its world matrix
/// once, faces turned away from the eye are dropped, and each remaining face is lit once at its
/// centre, the colour going on its provoking vertex (flat shading).
/// A mirrored matrix (negative scale) has its faces turned round so they still face outward.
/// Parts are grouped into segments small enough for one chunk of the vertex stream; indices count
/// from their segment's first vertex, so a segment is copied whole. The arrays grow to the largest
/// frame seen and are reused after that.
/// </summary>
sealed class PartVertices
{
    public Vector3[] Positions = new Vector3[1024];
    public RColor[] Colours = new RColor[1024];
    public ushort[] Indices = new ushort[2048];
    public int VertexCount, IndexCount;

    /// <summary>First vertex and first index of each segment; a segment ends where the next begins (the last at the counts).</summary>
    public int[] SegmentVertex = new int[4], SegmentIndex = new int[4];
    public int Segments;

    public void Clear()
    {
        VertexCount = IndexCount = 0;
        Segments = 0;
    }

    /// <summary>
    /// Writes the faces of <paramref name="mesh"/> seen from <paramref name="eye"/> after the parts
    /// written before, leaving out the faces whose bits are set in <paramref name="hidden"/> (face f is bit f).
    /// </summary>
    public void Write(UnitMesh mesh, in Matrix4x4 world, in SurfaceColor surface, LightRig lights, Vector3 eye, int hidden = 0)
    {
        var local = mesh.FlatPositions;
        var triangles = mesh.FlatTriangles;
        Room(local.Length, triangles.Length);
        if (Segments == 0
            || VertexCount - SegmentVertex[Segments - 1] + local.Length > VertexStream.ChunkVertices
            || IndexCount - SegmentIndex[Segments - 1] + triangles.Length > VertexStream.ChunkIndices)
        {
            if (Segments == SegmentVertex.Length)
            {
                Array.Resize(ref SegmentVertex, Segments * 2);
                Array.Resize(ref SegmentIndex, Segments * 2);
            }
            SegmentVertex[Segments] = VertexCount;
            SegmentIndex[Segments++] = IndexCount;
        }
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mirrored = world.GetDeterminant() < 0f;

        var positions = Positions;
        var colours = Colours;
        var indices = Indices;
        var v = VertexCount;
        var x = IndexCount;
        // Every vertex is placed (most serve a face seen from here) and starts uncoloured; only a
        // seen face's provoking vertex takes a colour, the one its triangles are filled with.
        for (var i = 0; i < local.Length; i++) positions[v + i] = Vector3.Transform(local[i], world);
        colours.AsSpan(v, local.Length).Clear();
        var start = (ushort)(v - SegmentVertex[Segments - 1]);

        var faces = mesh.Faces;
        var provoking = mesh.FlatProvoking;
        var firsts = mesh.FlatFirst;
        var centres = mesh.FaceCentres;
        for (var f = 0; f < faces.Length; f++)
        {
            if ((hidden >> f & 1) != 0) continue;
            var n = Vector3.TransformNormal(faces[f].Normal, normalMatrix);
            var own = v + provoking[f];
            // Seen from behind its plane (or edge on): the face is turned away.
            if (Vector3.Dot(n, positions[own] - eye) >= 0f) continue;
            var len = n.Length();
            if (len > 1e-12f) n /= len;
            var centre = Vector3.Transform(centres[f], world);
            colours[own] = lights.Finish(surface, surface.unlit ? Vector3.One : lights.At(centre, n), centre);

            var from = firsts[f];
            var to = from + (faces[f].Count - 2) * 3;
            for (var t = from; t < to; t += 3)
            {
                // A mirrored part swaps the first two corners, so it still faces outward and the provoking corner stays last.
                indices[x++] = (ushort)(start + triangles[mirrored ? t + 1 : t]);
                indices[x++] = (ushort)(start + triangles[mirrored ? t : t + 1]);
                indices[x++] = (ushort)(start + triangles[t + 2]);
            }
        }
        VertexCount = v + local.Length;
        IndexCount = x;
    }

    void Room(int vertices, int indices)
    {
        if (VertexCount + vertices > Positions.Length)
        {
            var size = Math.Max(Positions.Length * 2, VertexCount + vertices);
            Array.Resize(ref Positions, size);
            Array.Resize(ref Colours, size);
        }
        if (IndexCount + indices > Indices.Length) Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + indices));
    }
}
