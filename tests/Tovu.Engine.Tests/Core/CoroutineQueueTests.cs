using System.Collections;
using Tovu.Engine.Core;
using Tovu.Engine.Timing;

namespace Tovu.Engine.Tests.Core;

/// <summary>
/// Routines waiting for seconds wait in a queue by due time; the routines due in one frame still
/// resume in the order they were started, and stopped waits neither linger nor hold others up.
/// </summary>
[Collection("app")]
public class CoroutineQueueTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public bool flag;

        public IEnumerator After(string name, object? wait)
        {
            yield return wait;
            Log.Add(name);
        }

        public IEnumerator AfterThenStarts(string name, object? wait, string started)
        {
            yield return wait;
            Log.Add(name);
            // Started inside the frame's routine phase: runs up to its wait now, resumes next frame at the earliest.
            StartCoroutine(After(started, new WaitForSeconds(0f)));
        }
    }

    [Fact]
    public void Routines_due_in_one_frame_resume_in_start_order_whatever_they_waited_on()
    {
        Runner? r = null;
        using var host = TestGame.Run(_ => r = new GameObject("R").Add(new Runner()));
        host.Frame();
        var ends = r!.StartCoroutine(r.After("awaited", new WaitForSeconds(0.1f)));
        r.StartCoroutine(r.AfterThenStarts("game 0.25 s", new WaitForSeconds(0.25f), "started in the phase"));
        r.StartCoroutine(r.After("real 0.05 s", new WaitForSecondsRealtime(0.05f)));
        r.StartCoroutine(r.After("game 0.05 s", new WaitForSeconds(0.05f)));
        r.StartCoroutine(r.After("until", new WaitUntil(() => r.flag)));
        r.StartCoroutine(r.After("another routine", ends));
        r.StartCoroutine(r.After("game 0.05 s again", new WaitForSeconds(0.05f)));
        r.StartCoroutine(r.After("never", new WaitForSeconds(float.NaN)));
        r.StartCoroutine(r.After("next frame", null));
        r.flag = true;

        // One long frame in which every wait but the endless one is over.
        host.App.Frame(0.3f);

        // "another routine" waits on "awaited", which resumed earlier in the same frame.
        Assert.Equal(new[]
        {
            "awaited", "game 0.25 s", "real 0.05 s", "game 0.05 s", "until", "another routine",
            "game 0.05 s again", "next frame",
        }, r.Log);
        host.Frame();
        Assert.Equal("started in the phase", r.Log[^1]);
        host.Step(1f);
        Assert.DoesNotContain("never", r.Log);
        Assert.Equal(1, host.App.Coroutines.Count);
    }

    [Fact]
    public void A_wait_that_never_ends_does_not_hold_up_later_waits()
    {
        Runner? r = null;
        using var host = TestGame.Run(_ => r = new GameObject("R").Add(new Runner()));
        host.Frame();
        r!.StartCoroutine(r.After("NaN", new WaitForSeconds(float.NaN)));
        r.StartCoroutine(r.After("infinite", new WaitForSeconds(float.PositiveInfinity)));
        r.StartCoroutine(r.After("short", new WaitForSeconds(0.1f)));
        r.StartCoroutine(r.After("negative", new WaitForSeconds(-1f)));
        host.Frame();
        Assert.Equal(new[] { "negative" }, r.Log);
        host.Step(0.2f);
        Assert.Equal(new[] { "negative", "short" }, r.Log);
    }

    [Fact]
    public void Stopped_long_waits_leave_the_count_at_once_and_the_queues_by_the_next_frame()
    {
        var crowd = new List<Runner>();
        using var host = TestGame.Run(_ =>
        {
            for (var i = 0; i < 300; i++) crowd.Add(new GameObject($"R{i}").Add(new Runner()));
        });
        host.Frame();
        foreach (var r in crowd)
        {
            r.StartCoroutine(r.After("long", new WaitForSeconds(100f)));
            r.StartCoroutine(r.After("real long", new WaitForSecondsRealtime(100f)));
        }
        var survivor = crowd[^1];
        survivor.StartCoroutine(survivor.After("short", new WaitForSeconds(0.1f)));
        Assert.Equal(601, host.App.Coroutines.Count);

        foreach (var r in crowd.Take(299)) EngineObject.Destroy(r.gameObject);
        host.Frame();
        Assert.Equal(3, host.App.Coroutines.Count);
        // By the next frame's routine phase the removed crowd's entries are gone from the queues,
        // so nothing keeps its objects alive for the hundred seconds.
        host.Frame();
        Assert.Equal(3, host.App.Coroutines.queuedWaits);

        host.Step(0.2f);
        Assert.Equal(new[] { "short" }, survivor.Log);
        Assert.Equal(2, host.App.Coroutines.Count);
    }
}
