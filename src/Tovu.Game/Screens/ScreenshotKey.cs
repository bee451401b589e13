using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;
using Tovu.Engine.Services;

namespace Tovu.Game.Screens;

/// <summary>
/// F12 saves a picture of the window as a PNG in the data folder's screenshots/ folder and says
/// where in the scene's toast (or that it could not be saved).
/// </summary>
public sealed class ScreenshotKey : Behaviour
{
    public const string Folder = "screenshots";

    public TipCom? toast;

    /// <summary>The file the last F12 asked for.</summary>
    public string? lastPath { get; private set; }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F12)) Capture();
    }

    public void Capture()
    {
        var path = NewPath(Path.Combine(Application.persistentDataPath, Folder), DateTime.Now);
        lastPath = path;
        ScreenCapture.CaptureScreenshot(path, problem =>
        {
            if (problem == null) Debug.Log("screenshot: saved " + path);
            else Debug.LogWarning("screenshot: " + problem);
            if (toast == null) return;
            toast.Init(problem == null ? Texts.Format("screenshot.saved", Shorter(path)) : Texts.Get("screenshot.failed"));
        });
    }

    /// <summary>tovu-YYYYMMDD-HHMMSS.png, with -2, -3... when that second already has a picture.</summary>
    internal static string NewPath(string folder, DateTime at)
    {
        var stem = Path.Combine(folder, $"tovu-{at:yyyyMMdd-HHmmss}");
        var path = stem + ".png";
        for (var n = 2; File.Exists(path); n++) path = $"{stem}-{n}.png";
        return path;
    }

    /// <summary>The path with the home folder written as ~, so the toast stays short.</summary>
    static string Shorter(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }
}
