namespace Tovu.Engine.Raylib;

/// <summary>
/// Lit vertices of whole parts in plain arrays, written away from the window library (on a
/// planning thread) and copied into the vertex stream later in part order. Each unit mesh's
/// corners are transformed by its world matrix once, faces turned away from the eye are dropped
/// before anything is written, and each remaining face is lit once at its centre (flat shading).
/// A mirrored matrix (negative scale) has its faces turned round so they still face outward.
/// Parts are grouped into segments small enough for one chunk of the vertex stream; indices count
/// from their segment's first vertex, so a segment is copied whole. The arrays grow to the largest
/// frame seen and are reused after that.
/// </summary>
internal sealed class PartVertices
{
    Vector3[] _world = new Vector3[64];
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

    /// <summary>Writes the faces of <paramref name="mesh"/> seen from <paramref name="eye"/> after the parts written before.</summary>
    public void Write(UnitMesh mesh, in Matrix4x4 world, in SurfaceColor surface, LightRig lights, Vector3 eye)
    {
        var corners = mesh.Corners;
        if (_world.Length < corners.Length) _world = new Vector3[corners.Length];
        for (var c = 0; c < corners.Length; c++) _world[c] = Vector3.Transform(corners[c], world);
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mirrored = world.GetDeterminant() < 0f;

        var faces = mesh.Faces;
        var refs = mesh.FaceCorners;
        Room(refs.Length, mesh.Indices.Length);
        if (Segments == 0
            || VertexCount - SegmentVertex[Segments - 1] + refs.Length > VertexStream.ChunkVertices
            || IndexCount - SegmentIndex[Segments - 1] + mesh.Indices.Length > VertexStream.ChunkIndices)
        {
            if (Segments == SegmentVertex.Length)
            {
                Array.Resize(ref SegmentVertex, Segments * 2);
                Array.Resize(ref SegmentIndex, Segments * 2);
            }
            SegmentVertex[Segments] = VertexCount;
            SegmentIndex[Segments++] = IndexCount;
        }
        var positions = Positions;
        var colours = Colours;
        var indices = Indices;
        var first = SegmentVertex[Segments - 1];
        var v = VertexCount;
        var x = IndexCount;
        for (var f = 0; f < faces.Length; f++)
        {
            var face = faces[f];
            var n = Vector3.TransformNormal(face.Normal, normalMatrix);
            var p0 = _world[refs[face.First]];
            // Seen from behind its plane (or edge on): the face is turned away.
            if (Vector3.Dot(n, p0 - eye) >= 0f) continue;
            var len = n.Length();
            if (len > 1e-12f) n /= len;
            var centre = p0;
            for (var k = 1; k < face.Count; k++) centre += _world[refs[face.First + k]];
            centre /= face.Count;
            var colour = lights.Finish(surface, surface.unlit ? Vector3.One : lights.At(centre, n), centre);

            var start = v - first;
            for (var k = 0; k < face.Count; k++)
            {
                positions[v] = _world[refs[face.First + k]];
                colours[v++] = colour;
            }
            for (var k = 1; k + 1 < face.Count; k++)
            {
                indices[x++] = (ushort)start;
                indices[x++] = (ushort)(start + (mirrored ? k + 1 : k));
                indices[x++] = (ushort)(start + (mirrored ? k : k + 1));
            }
        }
        VertexCount = v;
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
