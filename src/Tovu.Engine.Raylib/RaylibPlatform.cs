using System.Diagnostics;
using Raylib_cs;
using Tovu.Engine.Audio;
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;

namespace Tovu.Engine.Raylib;

/// <summary>
/// The desktop platform: one native window with its input, drawing, sound, clipboard and browser.
/// Opening it opens the window; disposing it closes the window and the sound device. Only one can
/// be open in a process at a time.
/// </summary>
/// <remarks>
/// Escape is not the window's exit key (the game binds it); the window closes through its close
/// button, which <see cref="CloseRequested"/> reports. F11 toggles borderless full screen and F3 the
/// debug overlay; both keys still reach the game.
/// </remarks>
public sealed class RaylibPlatform : IPlatform, IWindowControl, IDisposable
{
    static bool _windowOpen;

    readonly WindowEvents _windowEvents = new();
    readonly FrameStats _stats = new();
    readonly DebugOverlay _overlay = new();
    readonly RaylibAudioOutput _audio;
    readonly X11PressQueue? _pressQueue;
    readonly LostPressRecovery _pressRecovery = new();
    readonly SceneRenderer _scene = new();
    readonly FontLibrary _fonts;
    readonly TextPainter _painter;
    readonly UiRenderer _ui;
    string? _screenshotPath;
    Action<string?>? _screenshotDone;
    readonly List<(Action<string?> done, string? problem)> _screenshotsDone = new();
    bool _disposed;

    public RaylibPlatform(RaylibWindowOptions? options = null)
    {
        Options = options ?? new RaylibWindowOptions();
        DisplayCheck.ThrowIfMissing();
        if (_windowOpen) throw new InvalidOperationException("A game window is already open in this process; dispose it first.");
        // The font files are read before the window opens, so a missing file leaves no window behind.
        _fonts = new FontLibrary(Options.FontFolder);
        _painter = new TextPainter(_fonts);
        _ui = new UiRenderer(_painter, _fonts.Characters);

        RL.SetTraceLogLevel(Options.NativeLogLevel);
        // Always-run keeps frames coming while minimised, so the pause notice is delivered
        // instead of the loop blocking inside the window library.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        SoftwareGl.Configure();
        RL.InitWindow(Math.Max(Options.Width, Options.MinWidth), Math.Max(Options.Height, Options.MinHeight), Options.Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The game window could not be opened (no usable OpenGL context); see the log above.");
        _windowOpen = true;

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(Options.MinWidth, Options.MinHeight);
        if (Options.FitToMonitor) FitToMonitor();
        if (Options.X is { } x && Options.Y is { } y && OnSomeMonitor(x, y)) RL.SetWindowPosition(x, y);
        RememberWindowedPlace();
        RL.SetTargetFPS(Options.TargetFps);
        if (Options.Fullscreen) ToggleFullscreen();
        _pressQueue = X11PressQueue.TryOpen();
        // Without a device the library would warn for each thing it tried; the one line below says it all.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        _audio = new RaylibAudioOutput();
        RL.SetTraceLogLevel(Options.NativeLogLevel);
        if (!_audio.IsReady) Console.Error.WriteLine("No sound device: the game runs silent.");
    }

    public RaylibWindowOptions Options { get; }

    /// <summary>The game's fonts at every size in use (for tools that measure text).</summary>
    public FontLibrary Fonts => _fonts;

    /// <summary>The user closed the window (its close button or the system's close shortcut).</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    public IAudioOutput Audio => _audio;

    /// <summary>Frames per second and draw counts of the last frame, as the overlay shows them.</summary>
    public FrameStats Stats => _stats;

    /// <summary>Shows frame rate and draw counts in a corner; F3 toggles it.</summary>
    public bool ShowDebugOverlay { get; set; }

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless full screen on the window's monitor; the next call restores the window's size and place.</summary>
    public void ToggleFullscreen()
    {
        RememberWindowedPlace();
        RL.ToggleBorderlessWindowed();
    }

    public void SetFullscreen(bool on)
    {
        if (on != IsFullscreen) ToggleFullscreen();
    }

    /// <summary>
    /// The window's place and size when it was last seen out of full screen (screen pixels), so
    /// the next start can open it there even when it closes in full screen.
    /// </summary>
    public (int x, int y, int width, int height) WindowedPlace { get; private set; }

    /// <summary>The window's size in pixels now.</summary>
    public (int width, int height) Size => (RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Asks for a window size in pixels (not below the minimum); it applies from the next frame.</summary>
    public void SetSize(int width, int height) =>
        RL.SetWindowSize(Math.Max(width, Options.MinWidth), Math.Max(height, Options.MinHeight));

    /// <summary>Where the frame-rate overlay is drawn while it is shown (window pixels), else null.</summary>
    public UI.ScreenRect? DebugOverlayRect => ShowDebugOverlay ? _overlay.Bounds(RL.GetScreenWidth(), RL.GetScreenHeight()) : null;

    void RememberWindowedPlace()
    {
        if (IsFullscreen || RL.IsWindowMinimized()) return;
        var p = RL.GetWindowPosition();
        WindowedPlace = ((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    static void FitToMonitor()
    {
        var m = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(m), mh = RL.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w <= mw && h <= mh) return;
        RL.SetWindowSize(Math.Min(w, mw * 9 / 10), Math.Min(h, mh * 9 / 10));
    }

    /// <summary>A saved place is used only while it is still on a monitor (a monitor may have gone since).</summary>
    static bool OnSomeMonitor(int x, int y)
    {
        for (var m = 0; m < RL.GetMonitorCount(); m++)
        {
            var at = RL.GetMonitorPosition(m);
            if (x >= at.X - 16 && y >= at.Y - 16 && x < at.X + RL.GetMonitorWidth(m) - 64 && y < at.Y + RL.GetMonitorHeight(m) - 64) return true;
        }
        return false;
    }

    public void PollInput(InputState input)
    {
        InputReader.Read(input, _pressQueue, _pressRecovery);
        RememberWindowedPlace();
        // Pictures finished while drawing are reported here, between frames, where the game may change its scene.
        if (_screenshotsDone.Count > 0)
        {
            var done = _screenshotsDone.ToArray();
            _screenshotsDone.Clear();
            foreach (var (callback, problem) in done) callback(problem);
        }
        if (input.GetKeyDown(Key.F11)) ToggleFullscreen();
        if (input.GetKeyDown(Key.F3)) ShowDebugOverlay = !ShowDebugOverlay;
        _windowEvents.Update(App.Current, RL.IsWindowFocused(), RL.IsWindowMinimized());
        _audio.Update();
    }

    public void Render(App app)
    {
        RL.BeginDrawing();
        if (RL.IsWindowMinimized())
        {
            RL.EndDrawing();
            return;
        }
        _stats.BeginFrame();
        _fonts.BeginFrame();
        _painter.GlyphsDrawn = 0;
        var start = Stopwatch.GetTimestamp();
        _scene.Draw(app, _stats);
        var scene = Stopwatch.GetTimestamp();
        _ui.Draw(app, _stats);
        var ui = Stopwatch.GetTimestamp();
        _stats.Glyphs = _painter.GlyphsDrawn;
        if (ShowDebugOverlay) _overlay.Draw(_stats);
        CaptureScreenshot();
        RL.EndDrawing();
        _stats.SceneMs = Stopwatch.GetElapsedTime(start, scene).TotalMilliseconds;
        _stats.UiMs = Stopwatch.GetElapsedTime(scene, ui).TotalMilliseconds;
        _stats.PresentMs = Stopwatch.GetElapsedTime(ui).TotalMilliseconds;
    }

    /// <summary>
    /// Saves the next drawn frame as a PNG at <paramref name="path"/> (folders are created). The
    /// picture is read at the end of that frame's drawing, before it is shown.
    /// </summary>
    public void TakeScreenshot(string path) => TakeScreenshot(path, null);

    public void TakeScreenshot(string path, Action<string?>? done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (_screenshotDone != null) _screenshotsDone.Add((_screenshotDone, "another picture was asked for first"));
        _screenshotPath = Path.GetFullPath(path);
        _screenshotDone = done;
    }

    void CaptureScreenshot()
    {
        if (_screenshotPath == null) return;
        var path = _screenshotPath;
        var done = _screenshotDone;
        _screenshotPath = null;
        _screenshotDone = null;
        string? problem = null;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Drawing is batched; what is still queued must reach the frame before it is read back.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                if (!RL.ExportImage(image, path)) problem = $"could not write {path}";
            }
            finally { RL.UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem != null) App.Current?.Log.Warning($"Could not save the screenshot to {path}: {problem}");
        if (done != null) _screenshotsDone.Add((done, problem));
    }

    public void OpenUrl(string url) => BrowserLauncher.Open(url);

    public string GetClipboardText() => RL.GetClipboardText_() ?? "";

    public void SetClipboardText(string text) => RL.SetClipboardText(text ?? "");

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _pressQueue?.Dispose();
        _audio.Dispose();
        _fonts.Dispose();
        _scene.Dispose();
        RL.CloseWindow();
        _windowOpen = false;
    }
}
