/*
 * Plans one crowd scene with a PartPlanner of one thread and one of four, and demands exactly
 * equal results. It goes in three stages: the plans alone, then plans with lights, which also
 * write vertices, and last the vertices taken run by run while planning goes on. The
 * single-threaded triangle list from the second stage is the reference for the third, so scene,
 * view and lights must stay unchanged in between.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib.Tests.Scene3D;

/// <summary>Planning the parts on several threads gives exactly what one thread gives, part for part.</summary>
[Collection("window")]
public class PartPlannerTests
{
    sealed class OneScene(Action<Scene> build) : IGameModule
    {
        public void ResetStatics() { }
        public void RegisterScenes(SceneSystem scenes) => scenes.Register(new SceneDefinition("Crowd", build));
    }

    /// <summary>
    /// The position is local to the parent. Without a shape the object gets no renderer and serves
    /// only as a joint for the parts below it.
    /// </summary>
    static GameObject Under(Transform parent, string name, Vector3 at, Shape? shape = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        if (shape is { } s) go.Add(new MeshRenderer { shape = s });
        return go;
    }

    [Fact]
    public void Several_threads_plan_every_part_as_one_thread_does()
    {
        using var host = HeadlessHost.Start(new OneScene(_ =>
        {
            var camera = new GameObject("Camera") { tag = "MainCamera" };
            camera.transform.position = new Vector3(0f, 18f, -12f);
            camera.transform.LookAt(new Vector3(0f, 0f, 15f));
            camera.Add(new Camera { fieldOfView = 54f });
            // A fixed seed gives the same crowd on each run, so a failure can be repeated.
            var random = new Random(4);
            for (var i = 0; i < 300; i++)
            {
                var figure = new GameObject($"Figure {i}");
                // Figures spread over x from -20 to 20 and z from -10 to 50, wide enough that some
                // fall outside the camera's view.
                figure.transform.position = new Vector3(random.NextSingle() * 40f - 20f, 0f, random.NextSingle() * 60f - 10f);
                figure.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 6f);
                figure.Add(new ModelRenderer { material = new Material { color = Color.white } });
                var model = Under(figure.transform, "Model", Vector3.Zero);
                model.transform.localScale = new Vector3(0.5f + random.NextSingle());
                // Every other figure runs, so neighbouring parts need different poses and a pose
                // carried over from another figure would show.
                model.Add(new Animator { poseClips = new PoseClips("run") }).SetBool("run", i % 2 == 0);
                var body = Under(model.transform, "Body", new Vector3(0f, 0.7f, 0f));
                body.Add(new AnimatedPart { role = PartRole.Body });
                Under(body.transform, "Torso", new Vector3(0f, 0.4f, 0f), Shape.Cube);
                Under(body.transform, "Head", new Vector3(0f, 1f, 0f), Shape.Sphere);
                var arm = Under(body.transform, "Arm", new Vector3(0.4f, 0.7f, 0f));
                arm.Add(new AnimatedPart { role = PartRole.RightArm });
                Under(arm.transform, "Sleeve", new Vector3(0f, -0.3f, 0f), Shape.Cube);
                // Scaled to 0.02 and again by the model's 0.5 to 1.5, this cube is there to be
                // left out as too small to see.
                Under(arm.transform, "Eye-sized", new Vector3(0f, -0.6f, 0f), Shape.Cube).transform.localScale = new Vector3(0.02f);
            }
        }));
        host.LoadScene(0);
        // Half a second of game time moves the animation on before the poses are read.
        host.Step(0.5f);
        var renderers = host.App.Rendering.Renderers;
        var view = Camera.main!.view;

        using var one = new PartPlanner(1);
        using var many = new PartPlanner(4);
        one.PlanAll(renderers, new ViewCuller(view), view.position);
        many.PlanAll(renderers, new ViewCuller(view), view.position);

        // 300 figures with four shapes each give at least 1200 renderers, enough to share out
        // among the threads.
        Assert.True(renderers.Count > 1000);
        var drawn = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var a = one.Plans[i];
            var b = many.Plans[i];
            // Compared without tolerance: the threads must do the same arithmetic, not merely come
            // close.
            Assert.Equal(a.world, b.world);
            Assert.Same(a.model, b.model);
            Assert.Same(a.mesh, b.mesh);
            Assert.Equal(a.surface.albedo, b.surface.albedo);
            // A plan without a mesh is a part that is not drawn.
            if (a.mesh != null) drawn++;
        }
        // Some parts are out of view or too small, most are drawn.
        Assert.InRange(drawn, renderers.Count / 2, renderers.Count - 1);
        // The planner reads the scene only: the poses it used are the transforms' own placements plus the pose.
        var torso = renderers[1];
        Assert.Equal(new PosedWorld().WorldMatrix(torso), one.Plans[1].world);

        // Given the lights, the threads also write the vertices: the same triangles in the same order as one thread.
        var lights = new LightRig();
        lights.Gather(host.App.Rendering, view.position);
        one.PlanAll(renderers, new ViewCuller(view), view.position, lights);
        many.PlanAll(renderers, new ViewCuller(view), view.position, lights);
        var alone = Triangles(one);
        Assert.Equal(alone, Triangles(many));
        // Each drawn part brings several corners, so a list no longer than the number of parts
        // would mean missing geometry.
        Assert.True(alone.Count > drawn);
        // With lights given, a part's vertices are written exactly when it has a mesh to draw.
        for (var i = 0; i < renderers.Count; i++) Assert.Equal(one.Plans[i].mesh != null, many.Plans[i].written);

        // Taken run by run while the threads still plan (as the renderer draws them), each run is whole when handed over.
        for (var frame = 0; frame < 3; frame++)
        {
            // Begin only starts the work. WaitForRun must come before a run's vertices are read,
            // and Finish ends the frame before the next Begin. Repeating this on one planner would
            // show anything left over from the frame before.
            many.Begin(renderers, new ViewCuller(view), view.position, lights);
            var streamed = new List<(Vector3, Raylib_cs.Color)>();
            for (var run = 0; run < many.Runs; run++)
            {
                many.WaitForRun(run);
                Triangles(many.Vertices[run], streamed);
            }
            many.Finish();
            Assert.Equal(alone, streamed);
        }
    }

    /// <summary>
    /// Joins the runs in their order, so the list does not depend on how many runs the planner
    /// split the parts into.
    /// </summary>
    static List<(Vector3, Raylib_cs.Color)> Triangles(PartPlanner planner)
    {
        var corners = new List<(Vector3, Raylib_cs.Color)>();
        foreach (var parts in planner.Vertices) Triangles(parts, corners);
        return corners;
    }

    /// <summary>
    /// Appends to the caller's list, which lets the streaming loop collect one run at a time.
    /// </summary>
    static void Triangles(PartVertices parts, List<(Vector3, Raylib_cs.Color)> corners)
    {
        for (var s = 0; s < parts.Segments; s++)
        {
            // A segment ends where the next begins, and the last at IndexCount. With starts 0 and
            // 36 and 60 indices, the segments cover 0 to 35 and 36 to 59.
            var end = s + 1 < parts.Segments ? parts.SegmentIndex[s + 1] : parts.IndexCount;
            for (var i = parts.SegmentIndex[s]; i < end; i++)
            {
                // Indices count from their segment's first vertex: index 3 in a segment starting
                // at vertex 100 means vertex 103.
                var v = parts.SegmentVertex[s] + parts.Indices[i];
                corners.Add((parts.Positions[v], parts.Colours[v]));
            }
        }
    }
}
