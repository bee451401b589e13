namespace Tovu.Engine.Raylib;

/// <summary>
/// Lit primitives as one stream of coloured triangles: each unit mesh's corners are transformed by
/// its world matrix on the CPU, faces turned away from the eye are dropped before anything is
/// written, and each remaining face is lit once (flat shading), so thousands of parts become a few
/// large draw calls of few vertices instead of one call per part. A mirrored matrix (negative
/// scale) has its faces turned round so they still face outward. Triangles written before
/// <see cref="End"/> are drawn by it at the latest, so render state may change between passes.
/// </summary>
internal sealed class TriangleBatch : IDisposable
{
    readonly VertexStream _stream = new();
    Vector3[] _world = new Vector3[64];
    Vector3 _eye;

    public int Triangles;

    /// <summary>Draw calls made this frame.</summary>
    public int DrawCalls => _stream.Draws;

    /// <summary>Starts a frame seen from <paramref name="eye"/>, the point faces are culled against.</summary>
    public void BeginFrame(Vector3 eye)
    {
        Triangles = 0;
        _eye = eye;
        _stream.BeginFrame();
    }

    public void End() => _stream.Flush();

    public void Dispose() => _stream.Dispose();

    public void Mesh(UnitMesh mesh, in Matrix4x4 world, in SurfaceColor surface, LightRig lights)
    {
        var corners = mesh.Corners;
        if (_world.Length < corners.Length) _world = new Vector3[corners.Length];
        for (var c = 0; c < corners.Length; c++) _world[c] = Vector3.Transform(corners[c], world);
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mirrored = world.GetDeterminant() < 0f;

        var faces = mesh.Faces;
        var refs = mesh.FaceCorners;
        _stream.Reserve(refs.Length, mesh.Indices.Length);
        for (var f = 0; f < faces.Length; f++)
        {
            var face = faces[f];
            var n = Vector3.TransformNormal(face.Normal, normalMatrix);
            var p0 = _world[refs[face.First]];
            // Seen from behind its plane (or edge on): the face is turned away.
            if (Vector3.Dot(n, p0 - _eye) >= 0f) continue;
            var len = n.Length();
            if (len > 1e-12f) n /= len;
            var centre = p0;
            for (var k = 1; k < face.Count; k++) centre += _world[refs[face.First + k]];
            centre /= face.Count;
            var colour = lights.Finish(surface, surface.unlit ? Vector3.One : lights.At(centre, n), centre);

            var first = _stream.NextVertex;
            for (var k = 0; k < face.Count; k++) _stream.Vertex(_world[refs[face.First + k]], colour);
            for (var k = 1; k + 1 < face.Count; k++)
            {
                if (mirrored) _stream.Triangle(first, first + k + 1, first + k);
                else _stream.Triangle(first, first + k, first + k + 1);
            }
            Triangles += face.Count - 2;
        }
    }

    /// <summary>
    /// A flat disc lying on the ground, facing up: a centre vertex and a rim of
    /// <paramref name="segments"/> vertices shared by its triangles, shaded from the centre's
    /// colour to the rim's (soft shadows).
    /// </summary>
    public void Fan(Vector3 centre, RColor centreColour, float radius, int segments, RColor rimColour)
    {
        _stream.Reserve(segments + 1, 3 * segments);
        var first = _stream.NextVertex;
        _stream.Vertex(centre, centreColour);
        for (var s = 0; s < segments; s++)
        {
            var angle = s * MathF.Tau / segments;
            _stream.Vertex(centre + new Vector3(MathF.Cos(angle) * radius, 0, -MathF.Sin(angle) * radius), rimColour);
        }
        for (var s = 0; s < segments; s++) _stream.Triangle(first, first + 1 + s, first + 1 + (s + 1) % segments);
        Triangles += segments;
    }

    /// <summary>A flat-coloured triangle (particles, shadows).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, RColor colour) => Triangle(a, colour, b, colour, c, colour);

    /// <summary>A triangle with a colour per corner (soft-edged shapes).</summary>
    public void Triangle(Vector3 a, RColor ca, Vector3 b, RColor cb, Vector3 c, RColor cc)
    {
        _stream.Reserve(3, 3);
        var first = _stream.NextVertex;
        _stream.Vertex(a, ca);
        _stream.Vertex(b, cb);
        _stream.Vertex(c, cc);
        _stream.Triangle(first, first + 1, first + 2);
        Triangles++;
    }
}
