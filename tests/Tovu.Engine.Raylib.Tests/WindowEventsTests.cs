/*
 * Feeds a sequence of window states to WindowEvents and checks which focus and pause callbacks a
 * Behaviour in a headless app receives.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;

namespace Tovu.Engine.Raylib.Tests;

[Collection("window")]
public class WindowEventsTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Heard = new();
        protected override void OnApplicationFocus(bool focused) => Heard.Add(focused ? "focus" : "blur");
        protected override void OnApplicationPause(bool paused) => Heard.Add(paused ? "pause" : "resume");
    }

    sealed class OneScene : IGameModule
    {
        public void ResetStatics() { }
        public void RegisterScenes(SceneSystem scenes) => scenes.Register(new SceneDefinition("Events", _ => new GameObject("R").Add(new Recorder())));
    }

    [Fact]
    public void Focus_and_minimising_reach_the_game_once_per_change()
    {
        using var host = HeadlessHost.Start(new OneScene());
        host.LoadScene(0);
        host.Frame();
        var recorder = host.Find<Recorder>();
        var events = new WindowEvents();

        // The first pair matches the starting state and is silent. Losing focus gives "blur",
        // minimising gives "pause", and the repeated pairs add nothing. The last pair changes both
        // values at once, and "resume" must come before "focus".
        foreach (var (focused, minimized) in new[] { (true, false), (false, false), (false, false), (false, true), (false, true), (true, false) })
            events.Update(host.App, focused, minimized);

        Assert.Equal(["blur", "pause", "resume", "focus"], recorder.Heard);
        Assert.True(host.App.IsFocused);
    }
}
