using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Lit primitives as one stream of coloured triangles: parts are lit and transformed on the CPU
/// (<see cref="PartVertices"/>), so thousands of parts become a few large draw calls of few
/// vertices instead of one call per part. Triangles written before
/// <see cref="End"/> are drawn by it at the latest, so render state may change between passes.
/// Parts go through a flat-shaded stream (shared corners, a colour per face), shadows and
/// particles through a smooth one (a colour per corner); triangles are drawn in the order they
/// were written, whichever stream they went to.
/// </summary>
sealed class TriangleBatch : IDisposable
{
    readonly VertexStream _flat = new(flat: true);
    readonly VertexStream _smooth = new(flat: false);
    readonly PartVertices _one = new();
    Vector3 _eye;

    public int Triangles;

    /// <summary>Draw calls made this frame.</summary>
    public int DrawCalls => _flat.Draws + _smooth.Draws;

    /// <summary>Starts a frame seen from <paramref name="eye"/>, the point faces are culled against.</summary>
    public void BeginFrame(Vector3 eye)
    {
        Triangles = 0;
        _eye = eye;
        _flat.BeginFrame();
        _smooth.BeginFrame();
    }

    public void End()
    {
        _flat.Flush();
        _smooth.Flush();
    }

    public void Dispose()
    {
        _flat.Dispose();
        _smooth.Dispose();
    }

    /// <summary>
    /// Draws the parts written so far once they fill <paramref name="vertices"/> vertices, before
    /// the chunk is full: the GL's vertex work then runs while later parts are still being planned.
    /// </summary>
    public void DrawWhenAtLeast(int vertices)
    {
        if (_flat.PendingVertices >= vertices) _flat.Flush();
    }

    /// <summary>The flat stream, after drawing what the smooth one holds (so the order written is the order drawn).</summary>
    VertexStream Flat()
    {
        if (_smooth.PendingVertices > 0) _smooth.Flush();
        return _flat;
    }

    VertexStream Smooth()
    {
        if (_flat.PendingVertices > 0) _flat.Flush();
        return _smooth;
    }

    /// <summary>One part written and copied on the drawing thread (see-through parts, which are few and drawn in order).</summary>
    public void Mesh(UnitMesh mesh, in Matrix4x4 world, in SurfaceColor surface, LightRig lights)
    {
        _one.Clear();
        _one.Write(mesh, world, surface, lights, _eye);
        Append(_one);
    }

    /// <summary>Every part written into <paramref name="parts"/> (e.g. on a planning thread), in the order written.</summary>
    public void Append(PartVertices parts)
    {
        for (var s = 0; s < parts.Segments; s++)
        {
            var firstVertex = parts.SegmentVertex[s];
            var firstIndex = parts.SegmentIndex[s];
            var vertices = (s + 1 < parts.Segments ? parts.SegmentVertex[s + 1] : parts.VertexCount) - firstVertex;
            var indices = (s + 1 < parts.Segments ? parts.SegmentIndex[s + 1] : parts.IndexCount) - firstIndex;
            if (indices == 0) continue;
            var stream = Flat();
            stream.Reserve(vertices, indices);
            stream.Append(parts, firstVertex, vertices, firstIndex, indices);
            Triangles += indices / 3;
        }
    }

    /// <summary>
    /// A flat disc lying on the ground, facing up: a centre vertex and a rim of
    /// <paramref name="segments"/> vertices shared by its triangles, shaded from the centre's
    /// colour to the rim's (soft shadows).
    /// </summary>
    public void Fan(Vector3 centre, RColor centreColour, float radius, int segments, RColor rimColour)
    {
        var stream = Smooth();
        stream.Reserve(segments + 1, 3 * segments);
        var first = stream.NextVertex;
        stream.Vertex(centre, centreColour);
        for (var s = 0; s < segments; s++)
        {
            var angle = s * MathF.Tau / segments;
            stream.Vertex(centre + new Vector3(MathF.Cos(angle) * radius, 0, -MathF.Sin(angle) * radius), rimColour);
        }
        for (var s = 0; s < segments; s++) stream.Triangle(first, first + 1 + s, first + 1 + (s + 1) % segments);
        Triangles += segments;
    }

    /// <summary>A flat-coloured triangle (particles, shadows).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, RColor colour) => Triangle(a, colour, b, colour, c, colour);

    /// <summary>A triangle with a colour per corner (soft-edged shapes).</summary>
    public void Triangle(Vector3 a, RColor ca, Vector3 b, RColor cb, Vector3 c, RColor cc)
    {
        var stream = Smooth();
        stream.Reserve(3, 3);
        var first = stream.NextVertex;
        stream.Vertex(a, ca);
        stream.Vertex(b, cb);
        stream.Vertex(c, cc);
        stream.Triangle(first, first + 1, first + 2);
        Triangles++;
    }
}
