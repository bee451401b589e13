/*
 * Builds a small scene of lights in a headless host and compares LightRig, which gathers the
 * lights once and then answers per point, with RenderMath.LightAt, which works from the registry.
 * Both must agree on each channel for each pairing of four points and four normals.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Raylib.Tests.Scene3D;

[Collection("window")]
public class LightRigTests
{
    sealed class OneScene(Action<Scene> build) : IGameModule
    {
        public void ResetStatics() { }
        public void RegisterScenes(SceneSystem scenes) => scenes.Register(new SceneDefinition("Lights", build));
    }

    [Fact]
    public void Vertex_lighting_sums_the_lights_exactly_as_the_engine_documents()
    {
        using var host = HeadlessHost.Start(new OneScene(_ =>
        {
            var sun = new GameObject("Sun");
            sun.Add(new Light { color = new Color(1f, 0.9f, 0.8f), intensity = 0.8f });
            sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.7f, 0f);
            var lamp = new GameObject("Lamp");
            lamp.Add(new Light { type = LightType.Point, color = new Color(0.2f, 0.4f, 1f), intensity = 2f, range = 6f });
            lamp.transform.position = new Vector3(1f, 2f, 0f);
            var off = new GameObject("Off");
            // Disabled but bright: if the rig took it in, the sums would be far off and the count
            // at the end would be 3.
            off.Add(new Light { intensity = 5f }).enabled = false;
        }));
        host.LoadScene(0);
        // The scene is loaded and one frame run before Gather, which reads the lights from the
        // registry.
        host.Frame();
        var registry = host.App.Rendering;
        var rig = new LightRig();
        rig.Gather(registry, Vector3.Zero);

        // The third point lies about 6.7 from the lamp, past its range of 6; the last is exactly
        // at the lamp, where the direction to the light has no length.
        var points = new[] { Vector3.Zero, new Vector3(1f, 1.5f, 0.5f), new Vector3(5f, 0f, 5f), new Vector3(1f, 2f, 0f) };
        var normals = new[] { Vector3.UnitY, -Vector3.UnitY, Vector3.Normalize(new Vector3(1f, 1f, -1f)), Vector3.UnitX };
        foreach (var p in points)
            foreach (var n in normals)
            {
                var expected = RenderMath.LightAt(registry, p, n);
                var actual = rig.At(p, n);
                Assert.Equal(expected.r, actual.X, 1e-5f);
                Assert.Equal(expected.g, actual.Y, 1e-5f);
                Assert.Equal(expected.b, actual.Z, 1e-5f);
            }
        Assert.Equal(2, rig.Count);
    }
}
