namespace Tovu.Engine.Raylib;

/// <summary>
/// Lit primitives as one stream of coloured triangles: each unit mesh is transformed by its world
/// matrix on the CPU and lit per vertex, so thousands of parts become a few large draw calls
/// instead of one call per part. A mirrored matrix (negative scale) has its triangles turned
/// round so they still face outward. Triangles written before <see cref="End"/>
/// are drawn by it at the latest, so render state may change between passes.
/// </summary>
internal sealed class TriangleBatch : IDisposable
{
    readonly VertexStream _stream = new();
    Vector3[] _world = new Vector3[64];
    RColor[] _colour = new RColor[64];

    public int Triangles;

    /// <summary>Draw calls made this frame.</summary>
    public int DrawCalls => _stream.Draws;

    public void BeginFrame()
    {
        Triangles = 0;
        _stream.BeginFrame();
    }

    public void End() => _stream.Flush();

    public void Dispose() => _stream.Dispose();

    public void Mesh(UnitMesh mesh, in Matrix4x4 world, in SurfaceColor surface, LightRig lights)
    {
        var count = mesh.Positions.Length;
        if (_world.Length < count)
        {
            _world = new Vector3[count];
            _colour = new RColor[count];
        }
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        for (var v = 0; v < count; v++)
        {
            var p = Vector3.Transform(positions[v], world);
            var n = Vector3.TransformNormal(normals[v], normalMatrix);
            var len = n.Length();
            if (len > 1e-12f) n /= len;
            _world[v] = p;
            _colour[v] = lights.Finish(surface, surface.unlit ? Vector3.One : lights.At(p, n), p);
        }

        var indices = mesh.Indices;
        _stream.Reserve(count, indices.Length);
        var first = _stream.NextVertex;
        for (var v = 0; v < count; v++) _stream.Vertex(_world[v], _colour[v]);
        var mirrored = world.GetDeterminant() < 0f;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = first + indices[t];
            var b = first + indices[t + 1];
            var c = first + indices[t + 2];
            if (mirrored) _stream.Triangle(a, c, b);
            else _stream.Triangle(a, b, c);
        }
        Triangles += indices.Length / 3;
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
