/*
 * Runs the engine headless, frame by frame, and checks how scenes follow one another around the
 * login. Two tests start the online game through OnlineHost with a scripted server, then read the
 * build list, the held load of the main scene and the HTTP client that outlives scene changes. The
 * third starts LoadingGame, a two-scene module declared here, so the loading screen can be watched
 * without the real game. Scene changes asked for in a test take effect as frames run, so frames
 * are stepped before the asserts.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Game.Tests.Online;

namespace Tovu.Game.Tests.Screens;

/// <summary>The scene order around the login: the build list, the held preload and the loading screen.</summary>
[Collection("app")]
public class LoginSceneFlowTests
{
    [Fact]
    public void Online_the_login_is_at_index_zero_and_the_main_scene_waits_preloaded_behind_it()
    {
        using var host = OnlineHost.Start(new ScriptedServer());
        Assert.Equal(new[] { "Login", "MainScene" }, host.App.Scenes.BuildList.Select(s => s.Name));
        var controller = host.Find<LoginController>();
        host.Frames(10);
        // The load stays at progress 0.9 with isDone false until ActivateScene is called, so ten
        // frames pass and the login is still shown.
        Assert.NotNull(controller.asyncLoad);
        Assert.Equal(0.9f, controller.asyncLoad!.progress);
        Assert.False(controller.asyncLoad.isDone);
        Assert.True(host.OnLoginScreen());

        controller.ActivateScene();
        host.Frame();
        Assert.True(controller.asyncLoad.isDone);
        Assert.True(host.InBattle());
    }

    [Fact]
    public void The_client_is_made_once_per_launch_and_outlives_the_reloads()
    {
        using var host = OnlineHost.Start(new ScriptedServer());
        var client = HTTPClient.Instance!;
        // Going login, main scene, login again would expose a client created anew with each login
        // scene; exactly one must exist, and it must be the first instance.
        SceneManager.LoadScene(0);
        host.Frames(2);
        SceneManager.LoadScene(1);
        host.Frames(2);
        SceneManager.LoadScene(0);
        host.Frames(2);
        Assert.Same(client, Assert.Single(host.FindAll<HTTPClient>()));
        Assert.False(client.IsDestroyed);
    }

    sealed class LoadingGame : IGameModule
    {
        public void ResetStatics() { }

        /// <summary>
        /// Registration order gives the scene indexes: "Loading" is 0, which the test loads, and
        /// "Target" is 1, which LevelLoading names as its sceneID.
        /// </summary>
        public void RegisterScenes(SceneSystem scenes)
        {
            scenes.Register(new SceneDefinition("Loading", _ =>
            {
                var canvas = new GameObject("Canvas");
                canvas.Add(new Canvas());
                canvas.Add(new RectTransform());
                var bar = new GameObject("Bar");
                bar.transform.SetParent(canvas.transform, false);
                bar.Add(new RectTransform());
                var image = bar.Add(new Image { type = Image.Type.Filled });
                canvas.Add(new LevelLoading { sceneID = 1, sceneProgress = image });
            }));
            scenes.Register(new SceneDefinition("Target", _ => new GameObject("Arrived")));
        }
    }

    [Fact]
    public void The_loading_screen_shows_progress_over_0_9_and_gives_way_to_its_scene()
    {
        using var host = HeadlessHost.Start(new LoadingGame());
        host.LoadScene(0);
        var loading = host.Find<LevelLoading>();
        var bar = loading.sceneProgress!;
        // Progress is divided by 0.9, the value where a held load stops, so 0.45 fills half the
        // bar and 0.9 fills it.
        loading.ShowProgress(0.45f);
        Assert.Equal(0.5f, bar.fillAmount, 4);

        var seen = new List<float>();
        // Ten frames are the upper limit, so a loading screen that never gives way fails the name
        // check below instead of looping forever.
        for (var i = 0; i < 10 && SceneManager.GetActiveScene().name == "Loading"; i++)
        {
            host.Frame();
            seen.Add(bar.fillAmount);
        }
        Assert.Equal("Target", SceneManager.GetActiveScene().name);
        Assert.Contains(seen, f => MathF.Abs(f - 1f) < 1e-4f);
        // Comparing the samples with their sorted copy proves the bar never moves backwards.
        Assert.Equal(seen.OrderBy(f => f), seen);
    }
}
