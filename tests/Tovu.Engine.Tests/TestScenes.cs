using Tovu.Engine.Core;
using Tovu.Engine.Hosting;

namespace Tovu.Engine.Tests;

/// <summary>A game module made of scene builders given by a test.</summary>
sealed class TestGame(params (string name, Action<Scene> build)[] scenes) : IGameModule
{
    public void ResetStatics() { }

    public void RegisterScenes(SceneSystem system)
    {
        foreach (var (name, build) in scenes) system.Register(new SceneDefinition(name, build));
    }

    /// <summary>A host with one scene built by <paramref name="build"/>, loaded and not yet stepped.</summary>
    public static HeadlessHost Run(Action<Scene> build)
    {
        var host = HeadlessHost.Start(new TestGame(("Test", build)));
        host.LoadScene(0);
        return host;
    }
}
