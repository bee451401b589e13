using Tovu.Engine.Core;

namespace Tovu.Engine.Tests.Core;

/// <summary>
/// Hiding and removal walk trees through shared copies of the lists they visit; a callback in the
/// middle of a walk may start another walk over a wider tree, and the outer walk must go on where
/// it was, over the lists as they stood when it reached them.
/// </summary>
[Collection("app")]
public class NestedWalkTests
{
    sealed class Noted : Behaviour
    {
        public List<string> log = null!;
        public GameObject? hideOnDisable;
        public GameObject? removeOnDestroy;
        protected internal override void OnDisable()
        {
            log.Add("disable " + name);
            hideOnDisable?.SetActive(false);
        }
        protected internal override void OnDestroy()
        {
            log.Add("destroy " + name);
            if (removeOnDestroy != null) EngineObject.DestroyImmediate(removeOnDestroy);
        }
    }

    // A node with `wide` children, the second of which reaches out to a tree of as many children,
    // each with a few components of its own: the inner walk holds twice what either tree needed
    // when the scene started, so the copies it takes outgrow what the outer walk's copies sit in.
    static (GameObject outer, GameObject wide) Build(List<string> log, int wide, bool byRemoval)
    {
        var wideRoot = new GameObject("wide");
        for (var i = 0; i < wide; i++)
        {
            var leaf = new GameObject($"w{i}");
            leaf.transform.SetParent(wideRoot.transform);
            leaf.Add(new Noted { log = log });
            leaf.Add(new Noted { log = log });
        }
        var outer = new GameObject("outer");
        outer.Add(new Noted { log = log });
        for (var i = 0; i < wide; i++)
        {
            var child = new GameObject($"c{i}");
            child.transform.SetParent(outer.transform);
            var noted = child.Add(new Noted { log = log });
            if (i == 1)
            {
                if (byRemoval) noted.removeOnDestroy = wideRoot;
                else noted.hideOnDisable = wideRoot;
            }
            var grandchild = new GameObject($"c{i}g");
            grandchild.transform.SetParent(child.transform);
            grandchild.Add(new Noted { log = log });
        }
        return (outer, wideRoot);
    }

    static IEnumerable<string> Wide(string what, int wide) =>
        Enumerable.Range(0, wide).SelectMany(i => new[] { $"{what} w{i}", $"{what} w{i}" });

    [Theory]
    [InlineData(3)]
    [InlineData(2000)]
    public void A_hiding_started_by_a_callback_inside_another_runs_whole_and_the_outer_one_goes_on(int wide)
    {
        var log = new List<string>();
        GameObject? outer = null;
        using var host = TestGame.Run(_ => outer = Build(log, wide, byRemoval: false).outer);
        host.Frame();

        outer!.SetActive(false);

        var expected = new List<string>();
        for (var c = 0; c < wide; c++)
        {
            expected.AddRange(new[] { $"disable c{c}g", $"disable c{c}" });
            if (c == 1) expected.AddRange(Wide("disable", wide));
        }
        expected.Add("disable outer");
        Assert.Equal(expected, log);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2000)]
    public void A_removal_started_by_a_callback_inside_another_runs_whole_and_the_outer_one_goes_on(int wide)
    {
        var log = new List<string>();
        GameObject? outer = null, wideRoot = null;
        using var host = TestGame.Run(_ => (outer, wideRoot) = Build(log, wide, byRemoval: true));
        host.Frame();

        EngineObject.Destroy(outer!);
        host.Frame();

        // Children go first, each node's components in order; the wide tree goes from inside c1's OnDestroy.
        var expected = new List<string>();
        foreach (var c in Enumerable.Range(0, wide).Select(i => $"c{i}"))
        {
            expected.AddRange(new[] { $"disable {c}g", $"destroy {c}g", $"disable {c}", $"destroy {c}" });
            if (c == "c1")
                expected.AddRange(Enumerable.Range(0, wide).SelectMany(i => new[] { $"disable w{i}", $"destroy w{i}", $"disable w{i}", $"destroy w{i}" }));
        }
        expected.AddRange(new[] { "disable outer", "destroy outer" });
        Assert.Equal(expected, log);
        Assert.True(outer!.IsDestroyed);
        Assert.True(wideRoot!.IsDestroyed);
        Assert.Empty(host.App.Scenes.Active.GetRootGameObjects());
    }
}
