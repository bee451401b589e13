/*
 * Removes many objects in one go and checks what was called on them and what is left of the rest.
 * Each Member runs a routine and a repeating call from Start, both adding to ticks, and logs its
 * disabling and destruction. The tests compare that log, the order of roots and children, and the
 * tick counts before and after, and also check that stopping everything does not block later
 * starts.
 */
using System.Collections;
using Tovu.Engine.Core;

namespace Tovu.Engine.Tests.Core;

/// <summary>Many objects removed in one frame: each gets its lifecycle once, the rest keep their order and their routines.</summary>
[Collection("app")]
public class MassRemovalTests
{
    sealed class Member : Behaviour
    {
        public List<string>? log;
        public int ticks;
        protected internal override void Start()
        {
            StartCoroutine(Tick());
            // Steps of 1000 keep delayed calls apart from the routine's steps of 1 in the same
            // counter.
            InvokeRepeating(() => ticks += 1000, 0f, 0.01f);
        }
        IEnumerator Tick()
        {
            while (true) { ticks++; yield return null; }
        }
        protected internal override void OnDisable() => log?.Add("disable " + name);
        protected internal override void OnDestroy() => log?.Add("destroy " + name);
    }

    [Fact]
    public void Removing_hundreds_at_once_keeps_lifecycle_order_survivors_and_their_routines()
    {
        var log = new List<string>();
        GameObject? parent = null;
        using var host = TestGame.Run(_ =>
        {
            parent = new GameObject("Parent");
            for (var i = 0; i < 300; i++)
            {
                var go = new GameObject($"root{i}");
                go.Add(new Member { log = log });
            }
            for (var i = 0; i < 300; i++)
            {
                var child = new GameObject($"child{i}");
                child.transform.SetParent(parent.transform);
                child.Add(new Member { log = log });
            }
        });
        host.Frames(2);
        var members = host.FindAll<Member>();
        // Two of every three go, so gaps open all through both the root list and the parent's
        // child list: of 600 members, 400 are removed and 200 stay.
        var doomed = members.Where((_, i) => i % 3 != 0).ToList();
        var survivors = members.Where((_, i) => i % 3 == 0).ToList();
        foreach (var m in doomed) EngineObject.Destroy(m.gameObject);
        host.Frame();
        Assert.Equal(doomed.Count * 2, log.Count);
        // Each object is disabled and destroyed before the next one is touched, so the entries
        // come in pairs and not as two separate passes.
        var expectedLog = doomed.SelectMany(m => new[] { "disable " + m.name, "destroy " + m.name }).ToArray();
        Assert.Equal(expectedLog, log);

        // Parent is a root too but has no Member, so the name filter leaves it out.
        var rootNames = host.App.Scenes.Active.GetRootGameObjects().Select(g => g.name).Where(n => n.StartsWith("root")).ToArray();
        Assert.Equal(survivors.Where(m => m.name.StartsWith("root")).Select(m => m.name).ToArray(), rootNames);
        var childNames = Enumerable.Range(0, parent!.transform.childCount).Select(i => parent.transform.GetChild(i).name).ToArray();
        Assert.Equal(survivors.Where(m => m.name.StartsWith("child")).Select(m => m.name).ToArray(), childNames);

        var before = survivors.Select(m => m.ticks).ToArray();
        var doomedTicks = doomed.Select(m => m.ticks).ToArray();
        host.Frames(3);
        Assert.All(survivors.Zip(before), p => Assert.True(p.First.ticks > p.Second, $"{p.First.name} stopped ticking"));
        // A removed object must not tick again, through its routine or its repeating call.
        Assert.Equal(doomedTicks, doomed.Select(m => m.ticks).ToArray());
        // Each survivor owns one endless routine. Its repeating call is not part of this count.
        Assert.Equal(survivors.Count, host.App.Coroutines.Count);
    }

    [Fact]
    public void Delayed_removals_falling_due_together_run_once_each_and_later_ones_wait()
    {
        var log = new List<string>();
        using var host = TestGame.Run(_ =>
        {
            for (var i = 0; i < 200; i++) new GameObject($"d{i}").Add(new Member { log = log });
        });
        host.Frames(1);
        var members = host.FindAll<Member>();
        for (var i = 0; i < members.Length; i++) EngineObject.Destroy(members[i].gameObject, i < 150 ? 0.05f : 1f);
        host.Step(0.2f);
        Assert.Equal(150, log.Count(l => l.StartsWith("destroy")));
        // The distinct count rules out one object being destroyed twice while another was missed.
        Assert.Equal(150, log.Distinct().Count(l => l.StartsWith("destroy")));
        Assert.Equal(50, host.FindAll<Member>().Length);
        // Brings the total to 1.2 s, past the one-second delay of the remaining 50.
        host.Step(1f);
        Assert.Empty(host.FindAll<Member>());
        Assert.Equal(200, log.Count(l => l.StartsWith("destroy")));
    }

    [Fact]
    public void Routines_and_delayed_calls_started_after_a_stop_all_still_run()
    {
        using var host = TestGame.Run(_ => new GameObject("m").Add(new Member()));
        // Two frames let Start run, so there is a routine and a repeating call to stop.
        host.Frames(2);
        var m = host.Find<Member>();
        m.StopAllCoroutines();
        m.CancelInvoke();
        Assert.False(m.IsInvoking());
        var ticks = m.ticks;
        host.Frames(2);
        Assert.Equal(ticks, m.ticks);
        var again = m.StartCoroutine(Count(m));
        m.Invoke(() => m.ticks += 1000, 0f);
        Assert.True(m.IsInvoking());
        host.Frames(2);
        // The routine adds 1 on starting and 1 in each of two frames, the delayed call 1000, which
        // gives 1003. The routine alone would reach only 3, so the bound needs both.
        Assert.True(m.ticks >= ticks + 1002, $"ticks {m.ticks} after {ticks}");
        m.StopAllCoroutines();
        Assert.True(again.IsDone);

        static IEnumerator Count(Member m)
        {
            while (true) { m.ticks++; yield return null; }
        }
    }
}
