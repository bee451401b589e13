using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib;

/// <summary>
/// The first half of drawing the opaque parts, spread over a few threads: where each part is
/// (with its pose), whether it is in view and big enough on screen, which mesh detail and colour
/// it takes. The list of parts is cut into contiguous runs, a few per thread, so the parts of one
/// figure mostly share a thread and its <see cref="PosedWorld"/>. Planning only reads the scene
/// (a pose is folded from local placements, no cached matrix is written), so the runs cannot
/// disturb each other. Given the lights, each run also writes its opaque parts' lit vertices
/// into arrays of its own; copying them into the window library's buffers and every call into
/// it stay on the drawing thread. The threads wait between frames, and a frame allocates nothing.
/// </summary>
sealed class PartPlanner : IDisposable
{
    /// <summary>What one part will be drawn as; <see cref="mesh"/> is null for a part not drawn this frame.</summary>
    public struct Plan
    {
        public Matrix4x4 world;
        public ModelRenderer? model;
        public UnitMesh? mesh;
        public SurfaceColor surface;
        public float depth;
        /// <summary>Whether the part widens its figure's ground shadow, by how far around <see cref="world"/>'s centre.</summary>
        public bool castShadow;
        public float shadowReach;
        /// <summary>The part's lit vertices are in <see cref="Vertices"/> (planned with lights, opaque, in view).</summary>
        public bool written;
    }

    readonly PosedWorld[] _poses;
    readonly PartVertices[] _vertices;
    LightRig? _lights;
    readonly Thread[] _threads;
    readonly SemaphoreSlim _start = new(0);
    readonly ManualResetEventSlim _done = new(false);
    readonly Action<int> _run;
    Plan[] _plans = new Plan[256];
    ComponentList<MeshRenderer>? _renderers;
    ViewCuller _culler;
    Vector3 _eye;
    int _count, _parts, _next, _pending;
    bool[] _finished = [];
    bool _inline;
    volatile bool _stop;
    System.Runtime.ExceptionServices.ExceptionDispatchInfo? _failure;

    /// <summary>Runs of parts per thread: a thread that is held up (a busy machine) leaves its later runs to the others.</summary>
    public const int RunsPerThread = 4;

    public PartPlanner(int threads)
    {
        threads = Math.Max(1, threads);
        _parts = threads == 1 ? 1 : threads * RunsPerThread;
        _poses = new PosedWorld[_parts];
        _finished = new bool[_parts];
        _vertices = new PartVertices[_parts];
        for (var i = 0; i < _parts; i++)
        {
            _poses[i] = new PosedWorld();
            _vertices[i] = new PartVertices();
        }
        _run = RunPart;
        _threads = new Thread[threads - 1];
        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = "part planner " + (i + 1) };
            _threads[i].Start();
        }
    }

    /// <summary>The threads for this machine: a few, leaving cores to a software renderer's own threads.</summary>
    public static int DefaultThreads => Math.Clamp(Environment.ProcessorCount / 3, 1, 6);

    public Plan[] Plans => _plans;

    /// <summary>The opaque parts' lit vertices, one set per run of parts, in the order of <see cref="Plans"/>.</summary>
    public PartVertices[] Vertices => _vertices;

    /// <summary>
    /// Plans every part of <paramref name="renderers"/> into <see cref="Plans"/> (same order), using
    /// every thread. Given <paramref name="lights"/>, the opaque parts' lit vertices are written too.
    /// </summary>
    public void PlanAll(ComponentList<MeshRenderer> renderers, in ViewCuller culler, Vector3 eye, LightRig? lights = null)
    {
        Begin(renderers, culler, eye, lights);
        Finish();
    }

    /// <summary>The runs of parts a frame is cut into; <see cref="Vertices"/>[run] holds each one's vertices.</summary>
    public int Runs => _parts;

    /// <summary>
    /// Starts planning a frame on the threads and returns at once: <see cref="WaitForRun"/> gives
    /// the runs in order as they are done (so the drawing thread can hand early runs to the GL
    /// while later ones are still planned), <see cref="Finish"/> waits for all of them.
    /// </summary>
    public void Begin(ComponentList<MeshRenderer> renderers, in ViewCuller culler, Vector3 eye, LightRig? lights = null)
    {
        _lights = lights;
        foreach (var v in _vertices) v.Clear();
        _count = renderers.Count; // also applies pending leaves, so the threads only read the list
        if (_plans.Length < _count) _plans = new Plan[Math.Max(_count, _plans.Length * 2)];
        _renderers = renderers;
        _culler = culler;
        _eye = eye;
        foreach (var p in _poses) p.BeginFrame();
        if (_count < 64 || _threads.Length == 0)
        {
            Range(0, 0, _count);
            _inline = true;
            return;
        }
        _inline = false;
        Array.Clear(_finished);
        _pending = _parts;
        _done.Reset();
        Volatile.Write(ref _next, -1);
        _start.Release(_threads.Length);
    }

    /// <summary>Returns once run <paramref name="run"/> is planned, planning runs itself while it waits.</summary>
    public void WaitForRun(int run)
    {
        if (_inline) return;
        var spin = new SpinWait();
        while (!Volatile.Read(ref _finished[run]))
        {
            if (TakeOne()) continue;
            spin.SpinOnce();
        }
    }

    /// <summary>Waits for every run; a failure on a planning thread surfaces here, as it would have without the threads.</summary>
    public void Finish()
    {
        if (_inline) return;
        while (TakeOne()) { }
        _done.Wait();
        if (Interlocked.Exchange(ref _failure, null) is { } failure) failure.Throw();
    }

    void Work()
    {
        while (true)
        {
            _start.Wait();
            if (_stop) return;
            while (TakeOne()) { }
        }
    }

    /// <summary>Plans the next run nobody has taken; false when every run is taken.</summary>
    bool TakeOne()
    {
        var part = Interlocked.Increment(ref _next);
        if (part >= _parts) return false;
        try { _run(part); }
        catch (Exception e) { Interlocked.CompareExchange(ref _failure, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e), null); }
        finally
        {
            Volatile.Write(ref _finished[part], true);
            if (Interlocked.Decrement(ref _pending) == 0) _done.Set();
        }
        return true;
    }

    void RunPart(int part)
    {
        var from = (int)((long)_count * part / _parts);
        var to = (int)((long)_count * (part + 1) / _parts);
        Range(part, from, to);
    }

    void Range(int part, int from, int to)
    {
        var poses = _poses[part];
        var vertices = _vertices[part];
        var lights = _lights;
        var renderers = _renderers!;
        for (var i = from; i < to; i++)
        {
            ref var plan = ref _plans[i];
            var r = renderers[i];
            plan.world = poses.Place(r, out plan.model);
            plan.mesh = null;
            plan.written = false;
            var centre = plan.world.Translation;
            var radius = ViewCuller.UnitRadius(r.shape) * ViewCuller.MaxScale(plan.world);
            plan.castShadow = r.castShadow && plan.model != null;
            plan.shadowReach = radius * ShadowBlobs.Spread;
            if (!_culler.Visible(centre, radius)) continue;
            var pixels = _culler.PixelRadius(centre, radius);
            // A part a few pixels across (an eye far away) adds vertices and hardly any picture.
            if (pixels < SceneRenderer.MinPixelRadius) continue;
            plan.mesh = UnitMesh.For(r.shape, UnitMesh.DetailFor(pixels));
            plan.surface = RenderMath.Surface(r, plan.model);
            plan.depth = Vector3.DistanceSquared(centre, _eye);
            if (lights == null || plan.surface.albedo.a < 0.999f) continue;
            vertices.Write(plan.mesh, plan.world, plan.surface, lights, _eye, r.shape == Shape.Cube ? UnitMesh.CubeFaceBits(r.hiddenFaces) : 0);
            plan.written = true;
        }
    }

    public void Dispose()
    {
        _stop = true;
        if (_threads.Length > 0) _start.Release(_threads.Length);
        foreach (var t in _threads) t.Join();
        _start.Dispose();
        _done.Dispose();
    }
}
