using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Tests.Rendering;

/// <summary>A camera that keeps the width of its view in windows narrower than a given aspect.</summary>
[Collection("app")]
public class CameraFieldOfViewTests
{
    static float HalfWidthDegrees(CameraView view) =>
        MathF.Acos(Vector3.Dot(view.ScreenPointToRay(new Vector2(view.width, view.height / 2f)).direction, view.forward)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(1280, 720, 54f)]   // the kept aspect itself
    [InlineData(2560, 1080, 54f)]  // wider: the vertical field stands
    [InlineData(800, 600, 68.4f)]
    [InlineData(1280, 1024, 71.9f)]
    [InlineData(720, 1280, 116.3f)]
    [InlineData(400, 1600, 120f)]  // taller than the widest view can keep: it stops at the limit
    public void A_camera_that_keeps_its_width_widens_its_vertical_field_only_in_narrower_windows(int width, int height, float vertical)
    {
        using var host = TestGame.Run(_ => new GameObject("Eye").Add(new Camera { fieldOfView = 54f, keepWidthBelowAspect = 16f / 9f }));
        host.Platform.ScreenWidth = width;
        host.Platform.ScreenHeight = height;
        host.Frame();
        var camera = Camera.main!;
        Assert.Equal(vertical, camera.FieldOfViewFor(width, height), 1);
        var view = camera.view;
        Assert.Equal(vertical, view.fieldOfView, 1);
        // Within the limit, the view is as wide as at 16:9 (exactly, where the field widened); past it, narrower.
        var wide = HalfWidthDegrees(new CameraView(Vector3.Zero, Vector3.UnitZ, 54f, 1280, 720));
        if (vertical < Camera.MaxFieldOfView) Assert.True(HalfWidthDegrees(view) >= wide - 0.01f, $"{HalfWidthDegrees(view)}° against {wide}°");
        if (vertical > 54f && vertical < Camera.MaxFieldOfView) Assert.Equal(wide, HalfWidthDegrees(view), 1);
        if (vertical == Camera.MaxFieldOfView) Assert.True(HalfWidthDegrees(view) < wide);
    }

    [Fact]
    public void Without_a_kept_width_the_vertical_field_is_the_cameras_at_every_aspect()
    {
        var camera = new Camera { fieldOfView = 54f };
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (720, 1280), (0, 0) })
            Assert.Equal(54f, camera.FieldOfViewFor(w, h));
    }
}
