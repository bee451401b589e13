/*
 * Follows objects and behaviours through creation, copying, switching on and off, and removal,
 * together with the coroutines and delayed calls they own. Each test builds its scene in the
 * callback given to TestGame.Run, moves time on with Frame, Frames or Step, and then reads what
 * small nested behaviours logged or counted. Recorder keeps its log in a static list, so tests
 * that use it clear the list before building their scene.
 */
using System.Collections;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Timing;

namespace Tovu.Engine.Tests.Core;

[Collection("app")]
public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static so that a template, its copies and unrelated objects write into one list, which
        /// makes their order relative to each other visible. Tests in one xUnit collection do not
        /// run in parallel, so no two tests of this collection write to it at once.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";
        public GameObject? Spawn;
        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start()
        {
            Calls.Add($"{Id}.Start");
            // The copy is logged by name from inside Start, which shows where in the start order
            // it was made. It carries the template's name, hence "spawned T".
            if (Spawn != null) Calls.Add($"spawned {Instantiate(Spawn).name}");
        }
        protected internal override void Update() => Calls.Add($"{Id}.Update@{Time.frameCount}");
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    [Fact]
    public void Scene_objects_are_all_created_before_any_starts_and_copies_start_before_their_first_frame()
    {
        Recorder.Calls.Clear();
        using var host = TestGame.Run(_ =>
        {
            var template = new GameObject("T");
            template.Add(new Recorder { Id = "copy" });
            // Hiding comes after the component was added, yet the expected list has no "copy"
            // entry: Awake has not run by this point, and neither the hidden template nor its copy
            // receives a callback.
            template.SetActive(false);
            new GameObject("A").Add(new Recorder { Id = "a", Spawn = template });
            new GameObject("B").Add(new Recorder { Id = "b" });
        });
        host.Frames(2);

        // The template is inactive; the copy is made active below, so it is created inside Instantiate.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
            "a.Start", "spawned T", "b.Start",
            "a.Update@1", "b.Update@1",
            "a.Update@2", "b.Update@2",
        }, Recorder.Calls);
    }

    [Fact]
    public void A_copy_spawned_active_is_created_at_once_and_starts_in_the_next_frame()
    {
        Recorder.Calls.Clear();
        GameObject? template = null;
        using var host = TestGame.Run(_ =>
        {
            template = new GameObject("T");
            template.Add(new Recorder { Id = "copy" });
        });
        host.Frame();
        // Drops the template's own Awake, OnEnable, Start and first Update, so that the lists
        // below begin with the copy.
        Recorder.Calls.Clear();
        var copy = EngineObject.Instantiate(template!);
        Assert.Equal(new[] { "copy.Awake", "copy.OnEnable" }, Recorder.Calls);
        host.Frame();
        // The copy takes over the Id, so both objects log as "copy". The single Start belongs to
        // the new one, since the template started in frame 1; the two Update entries come from one
        // object each.
        Assert.Equal(new[] { "copy.Awake", "copy.OnEnable", "copy.Start", "copy.Update@2", "copy.Update@2" }, Recorder.Calls);
        Assert.NotSame(template, copy);
    }

    sealed class Holder : Behaviour
    {
        public Transform? Child;
        public Holder? Self;
        public GameObject? Outside;
        public GameObject[] Parts = Array.Empty<GameObject>();
        public List<Holder> List = new();
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_template_and_shares_the_rest()
    {
        using var host = TestGame.Run(_ => { });
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var h = root.Add(new Holder { Outside = outside });
        h.Child = child.transform;
        h.Self = h;
        h.Parts = new[] { child, outside };
        h.List.Add(h);

        // Passing a component copies its whole object with the children and returns the matching
        // component on the copy, which is why the copied child can be looked up from it.
        var copy = EngineObject.Instantiate(h);

        Assert.NotSame(h, copy);
        Assert.Same(copy.gameObject.transform.GetChild(0), copy.Child);
        Assert.Same(copy, copy.Self);
        Assert.Same(outside, copy.Outside);
        // The array mixes a child of the template with an outside object, so remapping has to be
        // decided per element: the first entry changes, the second stays shared.
        Assert.Same(copy.Child!.gameObject, copy.Parts[0]);
        Assert.Same(outside, copy.Parts[1]);
        // The containers themselves must be new, or adding to the copy's list would change the
        // template's as well.
        Assert.NotSame(h.Parts, copy.Parts);
        Assert.Same(copy, copy.List[0]);
        Assert.NotSame(h.List, copy.List);
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        Counter? counter = null;
        using var host = TestGame.Run(_ =>
        {
            // Made first, so it throws before Healthy is updated in each frame; an exception that
            // ended the update loop would leave the counter at zero.
            new GameObject("Faulty").Add(new Thrower());
            counter = new GameObject("Healthy").Add(new Counter());
        });
        host.Frames(3);
        Assert.Equal(3, counter!.Updates);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"Faulty\"") && l.Message.Contains("boom"));
    }

    sealed class EveryFrame : Behaviour
    {
        public int Updates, LateUpdates, FixedUpdates;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
    }

    sealed class HideInUpdate : Behaviour
    {
        public GameObject? Target;
        protected internal override void Update()
        {
            Target?.SetActive(false);
            // Cleared so that the hiding happens once. Otherwise the next frame would hide the
            // parent again after a later step has shown it.
            Target = null;
        }
    }

    [Fact]
    public void Per_frame_calls_stop_while_the_behaviour_its_object_or_any_parent_is_switched_off()
    {
        EveryFrame? child = null;
        HideInUpdate? hider = null;
        GameObject grandparent = null!, parent = null!;
        using var host = TestGame.Run(_ =>
        {
            // Made first, so it updates before the child in every frame.
            hider = new GameObject("Hider").Add(new HideInUpdate());
            grandparent = new GameObject("Grandparent");
            parent = new GameObject("Parent");
            parent.transform.SetParent(grandparent.transform);
            var own = new GameObject("Child");
            own.transform.SetParent(parent.transform);
            child = own.Add(new EveryFrame());
        });
        host.Frames(2);

        // The steps build on each other and their order matters. Switching the behaviour on, for
        // instance, still expects no calls because the step before it hid the object, and only
        // showing that object brings the calls back.
        var steps = new (string what, Action change, bool calls)[]
        {
            ("grandparent hidden", () => grandparent.SetActive(false), false),
            ("grandparent shown", () => grandparent.SetActive(true), true),
            ("behaviour switched off", () => child!.enabled = false, false),
            ("its object hidden while switched off", () => child!.gameObject.SetActive(false), false),
            ("switched on while its object is hidden", () => child!.enabled = true, false),
            ("its object shown", () => child!.gameObject.SetActive(true), true),
            ("parent hidden by an earlier Update of the same frame", () => hider!.Target = parent, false),
            ("parent shown", () => parent.SetActive(true), true),
        };
        foreach (var (what, change, calls) in steps)
        {
            change();
            // The counters run on through all steps, so each step is judged by the difference from
            // this snapshot.
            int u = child!.Updates, l = child.LateUpdates, f = child.FixedUpdates;
            host.Frames(3); // three frames of 1/60 s hold at least one physics step
            Assert.True(calls == (child.Updates == u + 3), $"{what}: Update ran {child.Updates - u} times in 3 frames");
            Assert.True(calls == (child.LateUpdates == l + 3), $"{what}: LateUpdate ran {child.LateUpdates - l} times in 3 frames");
            // Three frames last 0.05 s, which holds two or three steps of 0.02 s depending on the
            // time carried over, so an increase is all that can be asked for.
            Assert.True(calls == (child.FixedUpdates > f), $"{what}: FixedUpdate ran {child.FixedUpdates - f} times in 3 frames");
        }
    }

    [Fact]
    public void Destroy_applies_at_the_end_of_the_frame_or_after_a_delay_of_game_time()
    {
        Recorder.Calls.Clear();
        Recorder? r = null;
        using var host = TestGame.Run(_ => r = new GameObject("X").Add(new Recorder { Id = "x" }));
        host.Frame();
        EngineObject.Destroy(r!.gameObject, 0.5f);
        // After 0.45 s the 0.5 s delay is still running; the further 0.1 s takes the total to 0.55
        // s and past it.
        host.Step(0.45f);
        Assert.False(r.IsDestroyed);
        host.Step(0.1f);
        Assert.True(r.IsDestroyed);
        // Earlier entries are callbacks from the object's life, so only the last two are compared:
        // disabling comes before destruction.
        Assert.Equal(new[] { "x.OnDisable", "x.OnDestroy" }, Recorder.Calls.TakeLast(2));
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    sealed class Routines : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Waits()
        {
            Log.Add($"begin {Time.frameCount}");
            yield return null;
            Log.Add($"next frame {Time.frameCount}");
            yield return new WaitForSeconds(1f);
            Log.Add($"game second {Time.time:0.00}");
            yield return new WaitForSecondsRealtime(0.5f);
            Log.Add("real half second");
            // Yielding an enumerator runs it as a nested routine, and this one goes on only when
            // Inner has finished its own wait.
            yield return Inner();
            Log.Add("after inner");
        }

        IEnumerator Inner()
        {
            Log.Add("inner");
            yield return new WaitForSeconds(0.1f);
        }
    }

    [Fact]
    public void Coroutines_wait_on_frames_game_time_real_time_and_nested_routines()
    {
        Routines? r = null;
        using var host = TestGame.Run(_ => r = new GameObject("R").Add(new Routines()));
        host.Frame();
        r!.StartCoroutine(r.Waits());
        // StartCoroutine runs the body up to its first yield before returning, so the entry is
        // there without another frame.
        Assert.Equal(new[] { "begin 1" }, r.Log);
        host.Frame();
        Assert.Equal("next frame 2", r.Log[^1]);

        Time.timeScale = 0f;
        host.Step(2f);
        Assert.Equal("next frame 2", r.Log[^1]); // game time stands still while paused
        Time.timeScale = 1f;
        host.Step(1.01f);
        Assert.StartsWith("game second", r.Log[^1]);
        // The routine is now in its real-time wait, so pausing game time must not delay it. The
        // 0.52 s passes that wait and enters Inner, whose 0.1 s of game time cannot elapse until
        // the scale is back at 1.
        Time.timeScale = 0f;
        host.Step(0.52f);
        Assert.Equal("inner", r.Log[^1]); // real time runs while paused
        Time.timeScale = 1f;
        host.Step(0.12f);
        Assert.Equal("after inner", r.Log[^1]);
    }

    sealed class BadYield : Behaviour
    {
        public IEnumerator Run() { yield return 42; }
    }

    [Fact]
    public void A_yield_the_engine_does_not_understand_stops_the_routine_with_an_error()
    {
        BadYield? b = null;
        using var host = TestGame.Run(_ => b = new GameObject("Y").Add(new BadYield()));
        host.Frame();
        // The unusable value is the first thing yielded, so the routine already fails inside this
        // call and is done without a frame in between.
        var co = b!.StartCoroutine(b.Run());
        Assert.True(co.IsDone);
        // The boxed 42 is reported by its type name, which tells the reader of the log what was
        // yielded.
        Assert.True(host.Log.Contains("Int32"));
    }

    [Fact]
    public void Hiding_an_object_stops_its_routines_and_stop_all_stops_every_one()
    {
        Routines? r = null;
        using var host = TestGame.Run(_ => r = new GameObject("R").Add(new Routines()));
        host.Frame();
        var a = r!.StartCoroutine(r.Waits());
        r.gameObject.SetActive(false);
        // Hiding ends the routine at once, not at the next frame.
        Assert.True(a.IsDone);
        r.gameObject.SetActive(true);
        var b = r.StartCoroutine(r.Waits());
        var c = r.StartCoroutine(r.Waits());
        r.StopAllCoroutines();
        Assert.True(b.IsDone && c.IsDone);
    }

    [Fact]
    public void Invoke_and_invoke_repeating_run_on_game_time_until_cancelled()
    {
        Counter? k = null;
        using var host = TestGame.Run(_ => k = new GameObject("K").Add(new Counter()));
        host.Frame();
        var once = 0; var rep = 0;
        k!.Invoke(() => once++, 0.5f);
        k.InvokeRepeating(() => rep++, 0.25f, 0.25f);
        // The repeating call falls due at 0.25, 0.5, 0.75 and 1.0 s, which makes four, and the
        // single one at 0.5 s. The extra 0.01 s keeps rounding from missing the last.
        host.Step(1.01f);
        Assert.Equal(1, once);
        Assert.Equal(4, rep);
        k.CancelInvoke();
        // Another second would have brought four more calls, so an unchanged count shows that the
        // cancellation holds.
        host.Step(1f);
        Assert.Equal(4, rep);
    }
}
