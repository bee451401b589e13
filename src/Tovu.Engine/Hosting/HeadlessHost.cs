using Tovu.Engine.Input;

namespace Tovu.Engine.Hosting;

/// <summary>
/// Runs the engine without a window for tests, tools and benchmarks: load a scene, step seconds
/// of frames at a fixed delta, find components, send pointer and key input.
/// Each host is a fresh run of the app: the game's statics are reset when it starts.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly List<Key> _releaseKeys = new();
    readonly List<int> _releaseButtons = new();

    HeadlessHost(IGameModule? game, AppOptions? options, ILogSink? extraLog)
    {
        Log = new MemoryLogSink();
        Platform = new HeadlessPlatform();
        ILogSink sink = extraLog == null ? Log : new TeeLogSink(Log, extraLog);
        App = new App(Platform, options ?? new AppOptions { Seed = 1234 }, sink);
        Game = game;
        game?.ResetStatics();
        game?.RegisterScenes(App.Scenes);
    }

    /// <summary>Starts a fresh run. With a game, its statics are reset and its scenes registered.</summary>
    public static HeadlessHost Start(IGameModule? game = null, AppOptions? options = null, ILogSink? extraLog = null) =>
        new(game, options, extraLog);

    public App App { get; }
    public HeadlessPlatform Platform { get; }
    public MemoryLogSink Log { get; }
    public IGameModule? Game { get; }

    /// <summary>Length of one stepped frame in seconds.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Loads a scene now; its objects are created, and start in the next frame.</summary>
    public void LoadScene(int buildIndex) => App.Scenes.LoadNow(buildIndex);

    public void LoadScene(string name) => App.Scenes.LoadNow(App.Scenes.IndexOf(name));

    /// <summary>
    /// Told just before and just after each frame, for a benchmark that measures frames played by
    /// someone else's loop (allocations, time, what the frame did).
    /// </summary>
    public IFrameProbe? Probe { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        Probe?.BeforeFrame();
        App.Frame(FrameSeconds);
        Probe?.AfterFrame();
        foreach (var k in _releaseKeys) Platform.HoldKey(k, false);
        foreach (var b in _releaseButtons) Platform.HoldButton(b, false);
        _releaseKeys.Clear();
        _releaseButtons.Clear();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Step(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Frames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; fails after the time limit.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var limit = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new TimeoutException($"The condition did not hold within {maxSeconds} s.");
    }

    public T Find<T>(bool includeInactive = true) where T : class =>
        App.Scenes.FindFirst<T>(includeInactive) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the loaded scenes.");

    public T? TryFind<T>(bool includeInactive = true) where T : class => App.Scenes.FindFirst<T>(includeInactive);

    public T[] FindAll<T>(bool includeInactive = false) where T : class => App.Scenes.FindAll<T>(includeInactive);

    /// <summary>Presses a key in the next frame and releases it in the frame after.</summary>
    public void PressKey(Key key)
    {
        Platform.HoldKey(key, true);
        _releaseKeys.Add(key);
    }

    public void HoldKey(Key key, bool down) => Platform.HoldKey(key, down);

    /// <summary>Moves the pointer (window pixels, origin top-left).</summary>
    public void MovePointer(Vector2 screen) => Platform.MovePointer(screen);

    public void PointerDown(Vector2 screen)
    {
        Platform.MovePointer(screen);
        Platform.HoldButton(0, true);
    }

    public void PointerUp() => Platform.HoldButton(0, false);

    /// <summary>Touches the screen for one frame at a point: down in the next frame, up in the one after.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        _releaseButtons.Add(0);
    }

    /// <summary>Types text in the next frame, as a keyboard would deliver it.</summary>
    public void TypeText(string text) => Platform.Queue(i => i.TypeText(text));

    public void Dispose() => App.Dispose();
}

/// <summary>Watches the frames a headless host runs; see <see cref="HeadlessHost.Probe"/>.</summary>
public interface IFrameProbe
{
    void BeforeFrame();
    void AfterFrame();
}
