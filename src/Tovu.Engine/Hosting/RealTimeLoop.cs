using System.Diagnostics;

namespace Tovu.Engine.Hosting;

/// <summary>The desktop's frame loop: the only place that reads the real clock.</summary>
public static class RealTimeLoop
{
    /// <summary>
    /// Runs frames until the app asks to quit or <paramref name="closeRequested"/> reports the
    /// window's close button; then delivers the quit notice once.
    /// </summary>
    public static void Run(App app, Func<bool> closeRequested, float maxFrameSeconds = 0.25f)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!app.QuitRequested && !closeRequested())
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)Math.Min(now - last, maxFrameSeconds);
            last = now;
            app.Frame(dt);
        }
        app.NotifyQuit();
    }
}
