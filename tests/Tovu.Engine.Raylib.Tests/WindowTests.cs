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

        Assert.Equal(1280, run.App.Input.ScreenWidth);
        Assert.Equal(720, run.App.Input.ScreenHeight);
        Assert.True(File.Exists(path), path);
        Assert.False(run.Platform.CloseRequested);
    }
}
