/*
 * Checks the mapping between screen pixels and world space in CameraView, which needs no running
 * host here: each test builds a view from an eye, a look direction, a vertical field of view and a
 * pixel size. Rays through known pixels are compared with angles worked out by hand, and world
 * points are sent to the screen and back. One test recomputes the pixels through the view and
 * projection matrices, so picking and drawing are held to the same picture. Wide, tall and very
 * wide windows are used to expose a mixed-up width and height.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Physics;

namespace Tovu.Engine.Tests.Physics;

public class CameraViewTests
{
    static readonly Vector3 Eye = new(3, 12, -9);
    static readonly Vector3 Look = Vector3.Normalize(new Vector3(-0.2f, -0.8f, 0.6f));

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(3000, 400)]
    public void The_centre_pixel_looks_forward_from_the_near_plane(int width, int height)
    {
        // The near plane is set to 0.5 so the origin check can tell a ray that starts at the eye
        // from one that starts on the plane.
        var view = new CameraView(Eye, Look, 60f, width, height, nearClipPlane: 0.5f);
        var ray = view.ScreenPointToRay(new Vector2(width / 2f, height / 2f));
        Near(Look, ray.direction, 1e-5f);
        Near(Eye + Look * 0.5f, ray.origin);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(3000, 400)]
    public void The_field_of_view_is_vertical_and_the_width_follows_the_aspect(int width, int height)
    {
        var view = new CameraView(Vector3.Zero, Vector3.UnitZ, 60f, width, height);
        var top = view.ScreenPointToRay(new Vector2(width / 2f, 0)).direction;
        // The dot product of two unit vectors is the cosine of the angle between them, so the top
        // row lies half of the 60 degrees from forward, whatever the window's shape.
        Assert.Equal(30f, MathF.Acos(Vector3.Dot(top, Vector3.UnitZ)) * MathUtil.Rad2Deg, 2);
        Assert.True(top.Y > 0, "pixel row 0 is the top of the window");

        var right = view.ScreenPointToRay(new Vector2(width, height / 2f)).direction;
        // Tangents scale with the aspect, angles do not. For 1280 by 720, tan 30 is 0.577, times
        // 1.778 is 1.026, which gives about 45.7 degrees and not 53.3.
        var expected = MathF.Atan(MathF.Tan(30f * MathUtil.Deg2Rad) * width / height) * MathUtil.Rad2Deg;
        Assert.Equal(expected, MathF.Acos(Vector3.Dot(right, Vector3.UnitZ)) * MathUtil.Rad2Deg, 2);
        // Right-handed: looking along +Z with +Y up, screen right is world -X.
        Assert.True(right.X < 0, $"screen right went to {right}");
    }

    [Theory]
    [InlineData(1280, 720, 2f, 1f, 15f)]
    [InlineData(720, 1280, -4f, 6f, 30f)]
    [InlineData(3000, 400, 0.5f, -2f, 8f)]
    public void A_world_point_projects_to_the_pixel_whose_ray_passes_through_it(int width, int height, float x, float y, float z)
    {
        var view = new CameraView(Eye, Look, 52f, width, height);
        // The point is built from the view's own axes, so z is its depth along forward. That is
        // what screen.Z must return, not the straight distance from the eye.
        var world = Eye + view.right * x + view.up * y + view.forward * z;
        var screen = view.WorldToScreenPoint(world);
        Assert.Equal(z, screen.Z, 3);

        var ray = view.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var along = Vector3.Dot(world - ray.origin, ray.direction);
        Near(world, ray.GetPoint(along));
        Near(world, view.ScreenToWorldPoint(screen));
    }

    [Fact]
    public void The_pixels_agree_with_the_right_handed_view_and_projection_matrices_a_renderer_draws_with()
    {
        var view = new CameraView(Eye, Look, 45f, 1280, 720, 0.3f, 1000f);
        // These matrices act on row vectors, so the view comes first and the projection second;
        // the other order would give different clip positions.
        var clipFrom = view.viewMatrix * view.projectionMatrix;
        var lookAt = Matrix4x4.CreateLookAt(Eye, Eye + Look, Vector3.UnitY);
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.Equal(lookAt[r, c], view.viewMatrix[r, c], 4);
        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(5, 2, 3), new Vector3(-3, 8, -1) })
        {
            var clip = Vector4.Transform(new Vector4(world, 1f), clipFrom);
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            // Clip-space Y grows upwards while pixel rows grow downwards, hence 1 - ndc.Y: an ndc
            // of (0, 1) lands on pixel (640, 0).
            var pixel = new Vector2((ndc.X + 1f) * 0.5f * 1280, (1f - ndc.Y) * 0.5f * 720);
            var screen = view.WorldToScreenPoint(world);
            Assert.True(Vector2.Distance(pixel, new Vector2(screen.X, screen.Y)) < 0.05f, $"{world}: {pixel} vs {screen}");
        }
    }

    [Fact]
    public void Looking_straight_down_uses_the_hint_for_screen_up()
    {
        // The look direction is parallel to the Y axis, so Y cannot define screen up and the view
        // has to take it from the hint.
        var view = new CameraView(new Vector3(0, 20, 0), -Vector3.UnitY, 60f, 800, 600, upHint: Vector3.UnitZ);
        Near(Vector3.UnitZ, view.up, 1e-5f);
        var ray = view.ScreenPointToRay(new Vector2(400, 0));
        Assert.True(ray.direction.Z > 0 && !float.IsNaN(ray.direction.X));
    }
}
