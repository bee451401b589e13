namespace Tovu.Engine.Hosting;

/// <summary>
/// What a platform with a window adds: full screen and pictures of the window. A platform without
/// one (the headless host keeps a flag and a list instead) need not implement it.
/// </summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    void SetFullscreen(bool on);

    /// <summary>
    /// Saves the next drawn frame as a PNG at <paramref name="path"/> (folders are created), then
    /// calls <paramref name="done"/> on the main thread with null, or with what went wrong.
    /// </summary>
    void TakeScreenshot(string path, Action<string?>? done = null);
}
