/*
 * Projects the same world points through the engine's CameraView and through the Raylib camera
 * that SceneRenderer.ToCamera3D makes of it, and expects the same pixel to within 0.05. A mismatch
 * would put drawn objects away from where engine code computes them on screen.
 */
using Tovu.Engine.Physics;

namespace Tovu.Engine.Raylib.Tests.Scene3D;

public class CameraMatchTests
{
    /// <summary>
    /// Each row is a position, a viewing direction (not normalised) and a field of view.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> Views => new()
    {
        { 0f, 6f, -10f, 0f, -0.5f, 1f, 50f },
        { 3f, 12f, 4f, -0.2f, -1f, 0.3f, 60f },
        { -8f, 2f, 9f, 1f, 0f, -1f, 35f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_drawn_camera_projects_points_where_the_engine_camera_says_they_are(float px, float py, float pz, float fx, float fy, float fz, float fov)
    {
        var view = new CameraView(new Vector3(px, py, pz), new Vector3(fx, fy, fz), fov, 1280, 720);
        var camera = SceneRenderer.ToCamera3D(view);

        foreach (var world in new[] { new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 3f), new Vector3(-4f, 0.5f, 1f) })
        {
            var expected = view.WorldToScreenPoint(world);
            // Z is the depth here; a point at or before the near plane is not drawn and has no
            // meaningful pixel to compare.
            if (expected.Z <= view.nearClipPlane) continue;
            var drawn = Raylib_cs.Raylib.GetWorldToScreenEx(world, camera, 1280, 720);
            Assert.Equal(expected.X, drawn.X, 0.05f);
            Assert.Equal(expected.Y, drawn.Y, 0.05f);
        }
    }
}
