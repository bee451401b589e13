namespace Tovu.Engine.Services;

/// <summary>Pictures of the window.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Saves the next frame as a PNG at <paramref name="path"/>; <paramref name="done"/> gets null
    /// once it is written, or the reason it was not (also when the platform has no window).
    /// </summary>
    public static void CaptureScreenshot(string path, Action<string?>? done = null)
    {
        if (Hosting.App.RequireCurrent().Platform is Hosting.IWindowControl w) w.TakeScreenshot(path, done);
        else done?.Invoke("this platform has no window to capture");
    }
}
