/*
 * Rebuilds the crowd's geometry on the CPU for each frame. Frame poses the figures and hands each
 * part to Cube, which appends the visible faces to the current chunk; NextChunk draws a full chunk
 * and moves on, and FlushChunk also draws the last, partly filled one. These methods share the
 * write position in _chunk, _vertices and _indices, and chunks stay allocated for later frames. A
 * Raylib window must be open from construction until Dispose.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tovu.Bench.Battle;

/// <summary>
/// The render reference: a bare Raylib program's way of drawing a crowd of walking figures of six
/// cubes (body, head, two arms, two legs) through the battle's camera. Every cube is transformed
/// and lit per face on the CPU, faces turned away from the eye are dropped, and the rest go into
/// 65k-vertex dynamic meshes drawn with a vertex-colour shader: one upload and one draw call per
/// chunk.
/// </summary>
public sealed unsafe class BareBatch : IDisposable
{
    /// <summary>
    /// Indices are ushort, which bounds a chunk's vertices; whole cubes of 24 vertices fill at most
    /// 65,520 of them.
    /// </summary>
    const int ChunkVertices = 65535;
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.45f, 0.8f, 0.35f));

    /// <summary>
    /// The sign of swing sets each arm against the leg on its own side; 0 keeps body and head
    /// rigid.
    /// </summary>
    static readonly (Vector3 offset, Vector3 size, Color colour, float swing)[] Parts =
    [
        (new(0f, 1.1f, 0f), new(0.7f, 0.8f, 0.45f), new Color(200, 70, 60, 255), 0f),
        (new(0f, 1.75f, 0f), new(0.45f, 0.45f, 0.45f), new Color(240, 200, 160, 255), 0f),
        (new(-0.45f, 1.15f, 0f), new(0.2f, 0.62f, 0.22f), new Color(200, 70, 60, 255), 1f),
        (new(0.45f, 1.15f, 0f), new(0.2f, 0.62f, 0.22f), new Color(200, 70, 60, 255), -1f),
        (new(-0.17f, 0.35f, 0f), new(0.24f, 0.68f, 0.27f), new Color(90, 60, 50, 255), -1f),
        (new(0.17f, 0.35f, 0f), new(0.24f, 0.68f, 0.27f), new Color(90, 60, 50, 255), 1f),
    ];

    static readonly Vector3[] Corners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    /// <summary>
    /// Corners run counter-clockwise seen from outside, which Raylib takes as the front; reversed,
    /// the GPU would cull the face.
    /// </summary>
    static readonly (int a, int b, int c, int d, Vector3 n)[] Faces =
    [
        (1, 2, 6, 5, Vector3.UnitX), (4, 7, 3, 0, -Vector3.UnitX),
        (3, 7, 6, 2, Vector3.UnitY), (0, 1, 5, 4, -Vector3.UnitY),
        (4, 5, 6, 7, Vector3.UnitZ), (0, 3, 2, 1, -Vector3.UnitZ),
    ];

    readonly List<Mesh> _chunks = new();
    readonly Vector2[] _start;
    readonly Vector3[] _world = new Vector3[8];
    readonly int[] _quad = new int[4];
    Material _material;
    int _chunk, _vertices, _indices;

    public BareBatch(int figures)
    {
        _start = Crowd.Positions(figures, CrowdShape.SpawnBox);
        _material = RL.LoadMaterialDefault();
        var shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (RL.IsShaderValid(shader)) _material.Shader = shader;
    }

    public static readonly Camera3D Camera = new(new Vector3(0f, 19.5f, -12.5f), new Vector3(0f, 0f, 14.5f), Vector3.UnitY, 54f, CameraProjection.Perspective);

    /// <summary>Draws one frame with the crowd as it stands at <paramref name="time"/> seconds of marching.</summary>
    public void Frame(float time)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Color(159, 211, 240, 255));
        RL.BeginMode3D(Camera);
        _chunk = 0;
        _vertices = _indices = 0;
        var eye = Camera.Position;
        for (var i = 0; i < _start.Length; i++)
        {
            // Marches 12 units towards the camera, then jumps back, every 5 seconds: at time 6 the
            // shift is 14.4 % 12 = 2.4.
            var z = _start[i].Y - (time * 2.4f) % 12f;
            var root = Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(_start[i].X, 0f, z);
            var phase = time * 8f + i;
            foreach (var (offset, size, colour, swing) in Parts)
            {
                var turn = swing == 0f ? Matrix4x4.Identity : Matrix4x4.CreateRotationX(MathF.Sin(phase) * 0.6f * swing);
                // Factors apply left to right: scale, move the pivot to the origin, turn, then
                // place. The pivot lies 0.4 of the height above the centre, so an arm 0.62 high
                // turns about y = 1.15 + 0.248 = 1.398.
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0f, -size.Y * 0.4f, 0f) * turn
                        * Matrix4x4.CreateTranslation(offset + new Vector3(0f, size.Y * 0.4f, 0f)) * root;
                Cube(m, colour, eye);
            }
        }
        // Must run before EndMode3D, while the camera's matrices are still set.
        FlushChunk();
        RL.EndMode3D();
        RL.DrawFPS(10, 10);
        RL.EndDrawing();
    }

    void Cube(in Matrix4x4 m, Color colour, Vector3 eye)
    {
        for (var c = 0; c < 8; c++) _world[c] = Vector3.Transform(Corners[c], m);
        // Room for all six faces is reserved before culling, so a cube never straddles two chunks.
        // The first test catches the very first cube, when no chunk exists yet.
        if (_chunk == _chunks.Count || _vertices + 24 > ChunkVertices) NextChunk();
        var mesh = _chunks[_chunk];
        foreach (var (a, b, c, d, n) in Faces)
        {
            // The scale comes first in the matrix and the normals lie on its axes, so uneven sizes
            // change only their length, which Normalize restores.
            var wn = Vector3.Normalize(Vector3.TransformNormal(n, m));
            // Any corner of the face gives the same sign, since all four lie in its plane.
            if (Vector3.Dot(wn, _world[a] - eye) >= 0f) continue;
            // Ranges from 0.45 to 1.05: a channel of 200 becomes 90 facing away from the sun and
            // 210 facing it.
            var light = 0.45f + 0.6f * MathF.Max(0f, Vector3.Dot(wn, Sun));
            var r = (byte)Math.Min(255f, colour.R * light);
            var g = (byte)Math.Min(255f, colour.G * light);
            var bl = (byte)Math.Min(255f, colour.B * light);
            var first = _vertices;
            _quad[0] = a; _quad[1] = b; _quad[2] = c; _quad[3] = d;
            foreach (var k in _quad)
            {
                var p = mesh.Vertices + _vertices * 3;
                p[0] = _world[k].X;
                p[1] = _world[k].Y;
                p[2] = _world[k].Z;
                var col = mesh.Colors + _vertices * 4;
                col[0] = r;
                col[1] = g;
                col[2] = bl;
                col[3] = 255;
                _vertices++;
            }
            var idx = mesh.Indices + _indices;
            idx[0] = (ushort)first; idx[1] = (ushort)(first + 1); idx[2] = (ushort)(first + 2);
            idx[3] = (ushort)first; idx[4] = (ushort)(first + 2); idx[5] = (ushort)(first + 3);
            _indices += 6;
        }
    }

    void NextChunk()
    {
        if (_chunk < _chunks.Count && _vertices > 0)
        {
            FlushChunk();
            _chunk++;
        }
        if (_chunk == _chunks.Count)
        {
            // Four vertices make two triangles, so half as many triangles as vertices is enough.
            var mesh = new Mesh(ChunkVertices, ChunkVertices / 2);
            mesh.AllocVertices();
            mesh.AllocColors();
            mesh.AllocIndices();
            // Mesh is a struct and the upload fills in its buffer ids, so it has to happen before
            // the list stores a copy.
            RL.UploadMesh(ref mesh, true);
            _chunks.Add(mesh);
        }
        _vertices = _indices = 0;
    }

    void FlushChunk()
    {
        if (_chunk >= _chunks.Count || _indices == 0) return;
        var mesh = _chunks[_chunk];
        // Only the filled part is sent. Buffers 0, 3 and 6 are Raylib's slots for positions,
        // colours and indices.
        RL.UpdateMeshBuffer(mesh, 0, mesh.Vertices, _vertices * 3 * sizeof(float), 0);
        RL.UpdateMeshBuffer(mesh, 3, mesh.Colors, _vertices * 4, 0);
        Rlgl.UpdateVertexBufferElements(mesh.VboId[6], mesh.Indices, _indices * sizeof(ushort), 0);
        // The counts change on a local copy; the stored mesh keeps its full capacity.
        mesh.VertexCount = _vertices;
        mesh.TriangleCount = _indices / 3;
        RL.DrawMesh(mesh, _material, Matrix4x4.Identity);
        _vertices = _indices = 0;
    }

    /// <summary>
    /// Raylib binds these attribute and uniform names by default; renamed ones would not receive
    /// the mesh data or the camera matrix.
    /// </summary>
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public void Dispose()
    {
        foreach (var m in _chunks) RL.UnloadMesh(m);
        _chunks.Clear();
    }
}
