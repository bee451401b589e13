/*
 * Checks when a scene change takes effect, using a headless game of two scenes that each hold one
 * object with a Marker. Tests start from TwoScenes, ask SceneManager for a load and then advance
 * frames by hand, since the switch shows only once a frame has run. Marker counts Awake calls in a
 * static field that outlives a single test, so a test that reads it must reset it first.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;

namespace Tovu.Engine.Tests.Core;

[Collection("app")]
public class SceneLoadingTests
{
    sealed class Marker : Behaviour
    {
        public static int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    static HeadlessHost TwoScenes()
    {
        var host = HeadlessHost.Start(new TestGame(
            ("First", _ => new GameObject("first thing").Add(new Marker())),
            ("Second", _ => new GameObject("second thing").Add(new Marker()))));
        host.LoadScene(0);
        return host;
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        using var host = TwoScenes();
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        // Taken before the load, because the lookup searches the active scene only and could not
        // find this object afterwards.
        var first = GameObject_Named("first thing");

        SceneManager.LoadScene("Second");
        Assert.Equal("First", SceneManager.GetActiveScene().name); // applied at the end of the frame
        host.Frame();

        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.True(first.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(GameObject_Named("second thing"));
    }

    [Fact]
    public void A_background_load_waits_at_ninety_percent_until_activation_is_allowed()
    {
        using var host = TwoScenes();
        // Reset after TwoScenes, whose first scene has its own Marker; the single Awake expected
        // below is then the second scene's.
        Marker.Awakes = 0;
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 6; i++) { host.Frame(); seen.Add(op.progress); }

        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal(0, Marker.Awakes); // built, not created: nothing of it runs before activation
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        // Equality with its own sorted copy means the progress never fell from one frame to the
        // next.
        Assert.Equal(seen.OrderBy(p => p), seen);

        var completed = 0;
        op.completed += _ => completed++;
        op.allowSceneActivation = true;
        host.Frame();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completed);
        Assert.Equal(1, Marker.Awakes);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_their_name_or_index()
    {
        using var host = TwoScenes();
        Assert.Contains("\"Third\"", Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Third")).Message);
        // The valid indices here are 0 and 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(5));
    }

    /// <summary>
    /// Single throws on no match and on several, so each lookup also checks that exactly one root
    /// object has the name.
    /// </summary>
    static GameObject GameObject_Named(string name) =>
        SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == name);
}
