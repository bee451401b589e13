using Raylib_cs;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Draws the 3D scene through the main camera: opaque parts, ground shadows under figures,
/// see-through parts from far to near, then particles. Everything goes through one triangle batch;
/// the only state changes are for the see-through passes, which do not write depth.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    static readonly RColor NoCameraColour = new(18, 20, 26, 255);

    /// <summary>Opaque parts whose bounding sphere is smaller than this on screen (pixels of radius) are not drawn: eyes and hands of a distant crowd.</summary>
    internal const float MinPixelRadius = 2.5f;

    /// <summary>Parts' vertices handed to the GL at a time while planning goes on: small enough to start early, large enough that draw calls stay few.</summary>
    const int EarlyDrawVertices = 12_000;

    readonly TriangleBatch _batch = new();
    readonly LightRig _lights = new();
    readonly PosedWorld _poses = new();
    readonly ShadowBlobs _shadows = new();
    readonly List<(MeshRenderer renderer, float depth)> _seeThrough = new();
    readonly SeeThroughOrder _order = new();
    readonly PartPlanner _planner = new(PartPlanner.DefaultThreads);

    public void Draw(Hosting.App app, FrameStats stats)
    {
        var camera = Camera.main;
        if (camera == null)
        {
            RL.ClearBackground(NoCameraColour);
            return;
        }
        var view = camera.view;
        var bg = camera.backgroundColor;
        RL.ClearBackground(LightRig.Bytes(new Vector3(bg.r, bg.g, bg.b), 1f));

        Rlgl.SetClipPlanes(view.nearClipPlane, view.farClipPlane);
        RL.BeginMode3D(ToCamera3D(view));
        var registry = app.Rendering;
        _lights.Gather(registry, view.position);
        var culler = new ViewCuller(view);
        _batch.BeginFrame(view.position);
        _poses.BeginFrame();
        _seeThrough.Clear();
        _shadows.Clear();

        var renderers = registry.Renderers;
        // Runs of parts are drawn in order as soon as each is planned, while the others are still being planned.
        _planner.Begin(renderers, culler, view.position, _lights);
        for (var run = 0; run < _planner.Runs; run++)
        {
            _planner.WaitForRun(run);
            _batch.Append(_planner.Vertices[run]);
            _batch.DrawWhenAtLeast(EarlyDrawVertices);
        }
        _planner.Finish();
        var plans = _planner.Plans;
        for (var i = 0; i < renderers.Count; i++)
        {
            ref var plan = ref plans[i];
            if (plan.castShadow) _shadows.Add(plan.model!, plan.world.Translation, plan.shadowReach);
            if (plan.written) stats.Meshes++;
            else if (plan.mesh != null && plan.surface.albedo.a is < 0.999f and > 0.002f) _seeThrough.Add((renderers[i], plan.depth));
        }
        _batch.End();

        BeginSeeThrough();
        _shadows.Draw(_batch, culler);
        DrawSeeThrough(stats);
        stats.Particles += ParticleDrawer.Draw(registry.ParticleSystems, _batch, view, _lights);
        _batch.End();
        EndSeeThrough();

        RL.EndMode3D();
        stats.Triangles += _batch.Triangles;
        stats.DrawCalls += _batch.DrawCalls;
    }

    /// <summary>The window library's camera for a view: the same eye, aim, up and vertical field of view, so picking matches drawing.</summary>
    internal static Camera3D ToCamera3D(in CameraView view) =>
        new(view.position, view.position + view.forward, view.up, view.fieldOfView, CameraProjection.Perspective);

    void DrawSeeThrough(FrameStats stats)
    {
        if (_seeThrough.Count == 0) return;
        _seeThrough.Sort(_order);
        foreach (var (r, _) in _seeThrough)
        {
            _batch.Mesh(UnitMesh.For(r.shape), _poses.WorldMatrix(r), RenderMath.Surface(r), _lights);
            stats.Meshes++;
        }
    }

    static void BeginSeeThrough()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
    }

    static void EndSeeThrough()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _planner.Dispose();
        _batch.Dispose();
    }

    sealed class SeeThroughOrder : IComparer<(MeshRenderer renderer, float depth)>
    {
        public int Compare((MeshRenderer renderer, float depth) a, (MeshRenderer renderer, float depth) b) => b.depth.CompareTo(a.depth);
    }
}
