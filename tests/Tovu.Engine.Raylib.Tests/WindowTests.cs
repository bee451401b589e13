/*
 * Tests the platform against a real window through WindowRun, which steps frames by hand. The
 * tests read the size back through the app's input, look for the smoke scene's panel in a
 * screenshot, and switch full screen on and off. Taking a screenshot draws one further frame, so
 * the image is later than the frames stepped before it.
 */
namespace Tovu.Engine.Raylib.Tests;

[Collection("window")]
public class WindowTests
{
    [DisplayFact]
    public void The_window_reports_its_size_and_saves_a_screenshot_of_the_drawn_frame()
    {
        using var run = new WindowRun(_ => { });

        run.Frames(3);
        var path = run.Screenshot("empty.png");

        // No size was given to WindowRun, so these are the defaults of the window options.
        Assert.Equal(1280, run.App.Input.ScreenWidth);
        Assert.Equal(720, run.App.Input.ScreenHeight);
        Assert.True(File.Exists(path), path);
        Assert.False(run.Platform.CloseRequested);
    }

    [DisplayFact]
    public void The_smoke_scene_shows_lit_shapes_and_the_panel_in_its_own_colour()
    {
        using var run = new WindowRun(SmokeScene.Build);
        run.Frames(2);
        run.App.Scenes.Active.GetRootGameObjects().Single(g => g.name == "Canvas").GetComponentsInChildren<UI.InputField>()[0].ActivateInputField();
        run.Frames(28);
        var panel = run.App.Scenes.Active.GetRootGameObjects().Single(g => g.name == "Canvas").transform.Find("Panel")!
            .gameObject.GetComponent<UI.RectTransform>()!.GetScreenRect();

        var path = run.Screenshot("smoke.png");

        using var shot = new Screenshot(path);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 400, $"only {shot.DistinctColours()} colours: the frame looks blank");
        var (r, g, b, _) = SmokeScene.PanelColour.ToBytes();
        // The points lie 6% in from the left, right and bottom edges of the panel, whose rectangle
        // is in screenshot pixels with y downward.
        foreach (var (fx, fy) in new[] { (0.06f, 0.5f), (0.94f, 0.5f), (0.5f, 0.94f) })
        {
            var (x, y) = ((int)(panel.x + panel.width * fx), (int)(panel.y + panel.height * fy));
            Assert.True(shot.Near(x, y, r, g, b, 3), $"the panel colour is missing at ({x}, {y}): {shot.At(x, y)}");
        }
        // Twenty pixels left of the panel at half its height; the tolerance of 12 is wider than
        // the 3 above, so a merely similar colour fails too.
        Assert.False(shot.Near((int)panel.x - 20, (int)panel.center.Y, r, g, b, 12), "the panel spills past its rectangle");
        Assert.True(shot.CountNear(panel, 255, 255, 255, 40) > 200, "no white title text on the panel");
    }

    [DisplayFact]
    public void Full_screen_fills_the_monitor_and_toggling_again_restores_the_window()
    {
        using var run = new WindowRun(_ => { }, new RaylibWindowOptions { Width = 960, Height = 540, TargetFps = 0 });
        run.Frames(2);
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        // Read before toggling, from the monitor the window is on.
        var full = (Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));

        run.Platform.ToggleFullscreen();
        run.Frames(3);
        // Size and mode are held in locals because the second toggle changes them again; the
        // asserts run after the window is restored.
        var inFullScreen = (run.App.Input.ScreenWidth, run.App.Input.ScreenHeight);
        var wasFullScreen = run.Platform.IsFullscreen;
        run.Platform.ToggleFullscreen();
        run.Frames(3);

        Assert.True(wasFullScreen);
        Assert.Equal(full, inFullScreen);
        Assert.False(run.Platform.IsFullscreen);
        Assert.Equal((960, 540), (run.App.Input.ScreenWidth, run.App.Input.ScreenHeight));
    }
}
