using Tovu.Engine.Audio;
using Tovu.Engine.Input;

namespace Tovu.Engine.Hosting;

/// <summary>
/// A platform without a window: input comes from what a test queues for the next frame, nothing
/// is drawn, sound plays into a recorder.
/// </summary>
public sealed class HeadlessPlatform : IPlatform, IWindowControl
{
    readonly Queue<Action<InputState>> _nextFrame = new();
    readonly HashSet<Key> _held = new();
    readonly HashSet<int> _buttons = new();
    Vector2 _pointer;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public IAudioOutput Audio { get; set; } = new NullAudioOutput();
    public List<string> OpenedUrls { get; } = new();
    public string Clipboard { get; set; } = "";
    public int RenderedFrames { get; private set; }

    public bool IsFullscreen { get; set; }

    /// <summary>The paths screenshots were asked for; each is reported written at the next frame's drawing.</summary>
    public List<string> Screenshots { get; } = new();

    /// <summary>When set, screenshots fail with this reason.</summary>
    public string? ScreenshotFailure { get; set; }

    readonly List<(string path, Action<string?>? done)> _shots = new();

    public void SetFullscreen(bool on) => IsFullscreen = on;

    public void TakeScreenshot(string path, Action<string?>? done = null) => _shots.Add((path, done));

    /// <summary>Runs the action on the input of the next frame (after the held state is applied).</summary>
    public void Queue(Action<InputState> change) => _nextFrame.Enqueue(change);

    public void HoldKey(Key key, bool down)
    {
        if (down) _held.Add(key); else _held.Remove(key);
    }

    public void HoldButton(int button, bool down)
    {
        if (down) _buttons.Add(button); else _buttons.Remove(button);
    }

    public void MovePointer(Vector2 position) => _pointer = position;

    public void PollInput(InputState input)
    {
        input.ScreenWidth = ScreenWidth;
        input.ScreenHeight = ScreenHeight;
        if (_nextFrame.Count > 0) _nextFrame.Dequeue()(input);
        input.MovePointer(_pointer);
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, _held.Contains(k));
        for (var b = 0; b < 3; b++) input.SetMouseButton(b, _buttons.Contains(b));
    }

    public void Render(App app)
    {
        RenderedFrames++;
        if (_shots.Count == 0) return;
        foreach (var (path, done) in _shots.ToArray())
        {
            if (ScreenshotFailure == null) Screenshots.Add(path);
            done?.Invoke(ScreenshotFailure);
        }
        _shots.Clear();
    }
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public string GetClipboardText() => Clipboard;
    public void SetClipboardText(string text) => Clipboard = text;
}
