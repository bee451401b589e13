namespace Tovu.Engine.Raylib;

/// <summary>
/// Emits lit primitives into the window library's immediate-mode triangle batch: each unit mesh
/// is transformed by its world matrix on the CPU and coloured per vertex, so thousands of parts
/// become a few large draw calls instead of one call per part. A mirrored matrix (negative scale)
/// has its triangles turned round so they still face outward.
/// </summary>
internal sealed class TriangleBatch
{
    Vector3[] _world = new Vector3[64];
    RColor[] _colour = new RColor[64];
    bool _open;
    uint _lastColour;

    public int Triangles;

    public void Begin()
    {
        if (_open) return;
        Rlgl.Begin((int)Raylib_cs.DrawMode.Triangles);
        _open = true;
        _lastColour = 0;
        Rlgl.Color4ub(0, 0, 0, 0);
    }

    public void End()
    {
        if (!_open) return;
        Rlgl.End();
        _open = false;
    }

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
        var mirrored = world.GetDeterminant() < 0f;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = indices[t];
            var b = mirrored ? indices[t + 2] : indices[t + 1];
            var c = mirrored ? indices[t + 1] : indices[t + 2];
            Vertex(a);
            Vertex(b);
            Vertex(c);
        }
        Triangles += indices.Length / 3;
    }

    /// <summary>A flat-coloured triangle (particles, shadows).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, RColor colour)
    {
        SetColour(colour);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Triangles++;
    }

    /// <summary>A triangle with a colour per corner (soft-edged shapes).</summary>
    public void Triangle(Vector3 a, RColor ca, Vector3 b, RColor cb, Vector3 c, RColor cc)
    {
        SetColour(ca);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        SetColour(cb);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        SetColour(cc);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Triangles++;
    }

    void Vertex(int i)
    {
        SetColour(_colour[i]);
        var p = _world[i];
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void SetColour(RColor c)
    {
        // The batch keeps the current colour for the vertices that follow; most neighbours share one.
        var packed = (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
        if (packed == _lastColour) return;
        _lastColour = packed;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }
}
