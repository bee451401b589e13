using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Coloured, indexed triangles written straight into the memory of a few dynamic meshes and
/// drawn a chunk at a time: one upload and one draw call per chunk instead of a native call per
/// vertex, and each vertex is shaded once however many triangles share it. Each chunk is used
/// once per frame (a chunk is not rewritten while its last draw may still be pending); more
/// chunks are made as a frame needs them. A flat stream fills each triangle with the colour of
/// its last vertex (its provoking vertex), so faces can share their other corners; a smooth one
/// blends the corners' colours.
/// </summary>
sealed unsafe class VertexStream(bool flat) : IDisposable
{
    /// <summary>Indices are 16-bit, so a chunk holds at most this many vertices.</summary>
    public const int ChunkVertices = 65535;
    public const int ChunkIndices = 3 * 65536;

    readonly List<Mesh> _chunks = new();
    RMaterial _material;
    bool _hasMaterial;
    int _chunk;
    int _vertices;
    int _indices;
    float* _positions;
    byte* _colours;
    ushort* _index;

    /// <summary>Draw calls made since <see cref="BeginFrame"/>.</summary>
    public int Draws { get; private set; }

    public void BeginFrame()
    {
        _chunk = 0;
        _vertices = _indices = 0;
        _positions = null;
        Draws = 0;
    }

    /// <summary>Room for a shape of <paramref name="vertices"/> vertices and <paramref name="indices"/> indices (each at most a chunk).</summary>
    public void Reserve(int vertices, int indices)
    {
        if (_positions != null && _vertices + vertices <= ChunkVertices && _indices + indices <= ChunkIndices) return;
        Flush();
        if (_chunk == _chunks.Count) _chunks.Add(NewChunk());
        var mesh = _chunks[_chunk];
        _positions = mesh.Vertices;
        _colours = mesh.Colors;
        _index = mesh.Indices;
    }

    /// <summary>The index the next vertex gets, for the shape's own indices to count from.</summary>
    public int NextVertex => _vertices;

    public void Vertex(Vector3 p, RColor c)
    {
        var v = _positions + _vertices * 3;
        v[0] = p.X;
        v[1] = p.Y;
        v[2] = p.Z;
        var k = _colours + _vertices * 4;
        k[0] = c.R;
        k[1] = c.G;
        k[2] = c.B;
        k[3] = c.A;
        _vertices++;
    }

    /// <summary>Vertices written elsewhere, copied as they are, with indices (counted from the first of them) moved to where they land. Call <see cref="Reserve"/> first.</summary>
    public void Append(PartVertices part, int firstVertex, int vertices, int firstIndex, int indices)
    {
        fixed (Vector3* p = &part.Positions[firstVertex])
            Buffer.MemoryCopy(p, _positions + _vertices * 3, vertices * 3L * sizeof(float), vertices * 3L * sizeof(float));
        fixed (RColor* c = &part.Colours[firstVertex])
            Buffer.MemoryCopy(c, _colours + _vertices * 4, vertices * 4L, vertices * 4L);
        var from = new ReadOnlySpan<ushort>(part.Indices, firstIndex, indices);
        var to = new Span<ushort>(_index + _indices, indices);
        var at = (ushort)_vertices;
        if (at == 0) from.CopyTo(to);
        else
        {
            var i = 0;
            if (Vector.IsHardwareAccelerated)
            {
                var add = new Vector<ushort>(at);
                for (; i + Vector<ushort>.Count <= indices; i += Vector<ushort>.Count)
                    (new Vector<ushort>(from[i..]) + add).CopyTo(to[i..]);
            }
            for (; i < indices; i++) to[i] = (ushort)(from[i] + at);
        }
        _vertices += vertices;
        _indices += indices;
    }

    public void Triangle(int a, int b, int c)
    {
        var i = _index + _indices;
        i[0] = (ushort)a;
        i[1] = (ushort)b;
        i[2] = (ushort)c;
        _indices += 3;
    }

    /// <summary>Vertices written into the current chunk and not yet drawn.</summary>
    public int PendingVertices => _positions != null ? _vertices : 0;

    /// <summary>Draws what has been written into the current chunk; the next shape starts a fresh chunk.</summary>
    public void Flush()
    {
        if (_positions == null) return;
        if (_indices > 0)
        {
            var mesh = _chunks[_chunk];
            RL.UpdateMeshBuffer(mesh, 0, _positions, _vertices * 3 * sizeof(float), 0);
            RL.UpdateMeshBuffer(mesh, 3, _colours, _vertices * 4, 0);
            Rlgl.UpdateVertexBufferElements(mesh.VboId[6], _index, _indices * sizeof(ushort), 0);
            mesh.VertexCount = _vertices;
            mesh.TriangleCount = _indices / 3;
            if (!_hasMaterial) LoadMaterial();
            RL.DrawMesh(mesh, _material, Matrix4x4.Identity);
            // Rasterising this chunk can start now, beside the rest of the frame's work.
            GlCalls.Flush();
            Draws++;
        }
        _positions = null;
        _vertices = _indices = 0;
        _chunk++;
    }

    /// <summary>
    /// The default material with a shader that only passes the vertex colour on: the library's
    /// default shader would also sample a white texture for every pixel, which costs a software
    /// renderer dearly. If the shader does not compile, the default one stays.
    /// </summary>
    void LoadMaterial()
    {
        _material = RL.LoadMaterialDefault();
        _hasMaterial = true;
        // Flat interpolation is part of GLSL 3.30, which the window library asks the GL for.
        var shader = flat ? RL.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader) : RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (RL.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
        {
            _material.Shader = shader;
            _ownShader = true;
        }
    }

    bool _ownShader;

    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    const string FlatVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        flat out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FlatFragmentShader = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    static Mesh NewChunk()
    {
        var mesh = new Mesh(ChunkVertices, ChunkIndices / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        RL.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _chunks) RL.UnloadMesh(m);
        _chunks.Clear();
        // The default material's shader and texture belong to the library; only the material's own maps are freed.
        if (_ownShader) RL.UnloadShader(_material.Shader);
        if (_hasMaterial) RL.MemFree(_material.Maps);
        _ownShader = false;
        _hasMaterial = false;
    }
}
