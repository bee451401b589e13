using Tovu.Engine.Core;
using Tovu.Engine.Hosting;

namespace Tovu.Engine.Raylib.Tests;

/// <summary>A real window with an app running one scene built by the test; frames are stepped by hand.</summary>
sealed class WindowRun : IDisposable
{
    sealed class OneScene(Action<Scene> build) : IGameModule
    {
        public void ResetStatics() { }
        public void RegisterScenes(SceneSystem scenes) => scenes.Register(new SceneDefinition("Test", build));
    }

    // Held while the window is open: a window mapped over another test's takes its clicks.
    readonly IDisposable _display;

    public WindowRun(Action<Scene> build, RaylibWindowOptions? options = null)
    {
        _display = Tovu.TestSupport.DisplayLock.Take();
        try
        {
            Platform = new RaylibPlatform(options ?? new RaylibWindowOptions { Title = "Tovu test", TargetFps = 0 });
        }
        catch
        {
            _display.Dispose();
            throw;
        }
        try
        {
            Log = new MemoryLogSink();
            App = new App(Platform, new AppOptions { Seed = 1 }, new TeeLogSink(Log, new ConsoleLogSink()));
            new OneScene(build).RegisterScenes(App.Scenes);
            App.Scenes.LoadNow(0);
        }
        catch
        {
            Platform.Dispose();
            _display.Dispose();
            throw;
        }
    }

    public RaylibPlatform Platform { get; }
    public App App { get; }
    public MemoryLogSink Log { get; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) App.Frame(1f / 60f);
    }

    /// <summary>Draws one more frame and saves it as a PNG in the test output folder.</summary>
    public string Screenshot(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", name);
        if (File.Exists(path)) File.Delete(path);
        Platform.TakeScreenshot(path);
        Frames(1);
        return path;
    }

    public void Dispose()
    {
        try
        {
            App.Dispose();
            Platform.Dispose();
        }
        finally { _display.Dispose(); }
    }
}
