/*
 * Runs a headless host with trigger and solid colliders and checks which enter and exit calls
 * reach the behaviours on each object. The host's frames drive the physics steps, CallLog
 * behaviours append lines such as "Tower enter Unit" to a shared list, and the tests compare that
 * list with the expected lines in order. Most scenarios first run some frames so that the starting
 * contacts settle, then clear the list or compare against its count, so only the calls caused by
 * the later change are judged. Apply, Undo and Overlapping supply the common setup for the cases
 * that switch a collider off and on again.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Physics;

namespace Tovu.Engine.Tests.Physics;

[Collection("app")]
public class TriggerContactTests
{
    /// <summary>
    /// The box starts at x = 5, out of reach of the sphere of radius 1. At x = 1.2 the near face of
    /// the unit box lies at 0.7, inside the sphere, so one contact begins. Moving back to 5 ends
    /// it.
    /// </summary>
    [Fact]
    public void Enter_and_exit_reach_every_enabled_behaviour_of_both_objects_once_with_the_other_collider()
    {
        var calls = new List<string>();
        SphereCollider? range = null;
        BoxCollider? body = null;
        using var host = PhysicsHost.Run(_ =>
        {
            var tower = new GameObject("Tower");
            range = tower.Add(new SphereCollider { isTrigger = true, radius = 1f });
            tower.Add(new CallLog { calls = calls });
            tower.Add(new CallLog { calls = calls, name = "second" });
            // This third log is disabled and must stay silent, which is why the expected lists
            // hold two Tower lines and not three.
            tower.Add(new CallLog { calls = calls, enabled = false });
            var unit = new GameObject("Unit");
            unit.transform.position = new Vector3(5, 0, 0);
            body = unit.Add(new BoxCollider());
            unit.Add(new CallLog { calls = calls });
        });
        // The call log holds names only, so these recorders keep the collider that was passed in.
        // The tower's recorder must receive the unit's box and the unit's recorder the tower's
        // sphere, in that order.
        var received = new List<Collider>();
        range!.gameObject.Add(new OtherRecorder { into = received });
        body!.gameObject.Add(new OtherRecorder { into = received });

        host.Frames(2);
        Assert.Empty(calls);

        body.transform.position = new Vector3(1.2f, 0, 0);
        host.Frames(4);
        // Order matters in this comparison: both enabled logs of the tower come before the one of
        // the unit.
        Assert.Equal(new[] { "Tower enter Unit", "Tower enter Unit", "Unit enter Tower" }, calls);
        Assert.Equal(new Collider[] { body, range }, received);

        calls.Clear();
        body.transform.position = new Vector3(5, 0, 0);
        host.Frames(4);
        Assert.Equal(new[] { "Tower exit Unit", "Tower exit Unit", "Unit exit Tower" }, calls);
        Assert.Equal(0, host.App.Physics.contactCount);
    }

    sealed class OtherRecorder : Behaviour
    {
        public List<Collider> into = new();
        protected internal override void OnTriggerEnter(Collider other) => into.Add(other);
    }

    public enum SwitchOff { DisableCollider, HideObject, HideParent, Destroy, DestroyImmediate }

    /// <summary>
    /// HideParent needs a collider whose object has a parent, which Overlapping provides. Other
    /// values than the four listed cases, DestroyImmediate among them, end in the default branch.
    /// </summary>
    static void Apply(SwitchOff how, Collider c)
    {
        switch (how)
        {
            case SwitchOff.DisableCollider: c.enabled = false; break;
            case SwitchOff.HideObject: c.gameObject.SetActive(false); break;
            case SwitchOff.HideParent: c.transform.parent!.gameObject.SetActive(false); break;
            case SwitchOff.Destroy: EngineObject.Destroy(c.gameObject); break;
            default: EngineObject.DestroyImmediate(c.gameObject); break;
        }
    }

    /// <summary>
    /// Reverses the three reversible ways of switching off. The two destroying ways have no case
    /// here, so calling it with them does nothing.
    /// </summary>
    static void Undo(SwitchOff how, Collider c)
    {
        switch (how)
        {
            case SwitchOff.DisableCollider: c.enabled = true; break;
            case SwitchOff.HideObject: c.gameObject.SetActive(true); break;
            case SwitchOff.HideParent: c.transform.parent!.gameObject.SetActive(true); break;
        }
    }

    /// <summary>A trigger and a solid body overlapping, each under its own parent, both logging.</summary>
    static HeadlessHost Overlapping(List<string> calls, out Collider trigger, out Collider body)
    {
        // A lambda cannot capture out parameters, so the colliders are first stored in these
        // locals and copied out once Run has built the scene.
        Collider? t = null, b = null;
        var host = PhysicsHost.Run(_ =>
        {
            t = Make("Trigger", new SphereCollider { isTrigger = true, radius = 1f }, Vector3.Zero);
            // The box spans x from 0 to 1 and so overlaps the sphere of radius 1 at the origin
            // from the start.
            b = Make("Body", new BoxCollider(), new Vector3(0.5f, 0, 0));
        });
        trigger = t!;
        body = b!;
        return host;

        Collider Make(string name, Collider c, Vector3 at)
        {
            // The separate parent lets HideParent switch off one side without touching the other.
            // It stays at the origin, so the child's world and local positions agree.
            var parent = new GameObject(name + " parent");
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform);
            go.transform.position = at;
            go.Add(new CallLog { calls = calls });
            return go.Add(c);
        }
    }

    [Theory]
    [InlineData(SwitchOff.DisableCollider, "trigger")]
    [InlineData(SwitchOff.DisableCollider, "body")]
    [InlineData(SwitchOff.HideObject, "body")]
    [InlineData(SwitchOff.HideParent, "trigger")]
    [InlineData(SwitchOff.Destroy, "body")]
    [InlineData(SwitchOff.DestroyImmediate, "trigger")]
    public void Switching_a_collider_off_sends_the_exit_to_the_other_side_only(SwitchOff how, string side)
    {
        var calls = new List<string>();
        using var host = Overlapping(calls, out var trigger, out var body);
        host.Frames(2);
        // Drops the enter calls of the starting overlap, so that what remains comes from switching
        // off.
        calls.Clear();

        // With side "trigger", off is the sphere and survivor the box, so the single expected line
        // is "Body exit Trigger". The side that was switched off gets no exit, even when only its
        // collider was disabled and its log still runs.
        var (off, survivor) = side == "trigger" ? (trigger, body) : (body, trigger);
        Apply(how, off);
        host.Frames(3);

        Assert.Equal(new[] { $"{survivor.gameObject.name} exit {off.gameObject.name}" }, calls);
        Assert.Equal(0, host.App.Physics.contactCount);
        Assert.Empty(PhysicsHost.Errors(host));
    }

    /// <summary>
    /// With betweenSteps true a frame passes while the body is off; with false it goes off and on
    /// between two frames. Both must give the same three calls: the trigger's exit, then an enter
    /// for each side.
    /// </summary>
    [Theory]
    [InlineData(SwitchOff.DisableCollider, true)]
    [InlineData(SwitchOff.DisableCollider, false)]
    [InlineData(SwitchOff.HideObject, true)]
    [InlineData(SwitchOff.HideParent, false)]
    public void Switching_it_back_on_inside_the_trigger_is_a_new_contact(SwitchOff how, bool betweenSteps)
    {
        var calls = new List<string>();
        using var host = Overlapping(calls, out _, out var body);
        host.Frames(2);
        calls.Clear();

        Apply(how, body);
        if (betweenSteps) host.Frame();
        Undo(how, body);
        host.Frames(3);

        // Off and on again before any step still ends the old contact for the side that stayed.
        Assert.Equal(new[] { "Trigger exit Body", "Trigger enter Body", "Body enter Trigger" }, calls);
        Assert.Equal(1, host.App.Physics.contactCount);
    }

    [Fact]
    public void Callbacks_that_destroy_and_hide_objects_during_delivery_are_safe_and_keep_each_side_balanced()
    {
        var calls = new List<string>();
        var objects = new List<GameObject>();
        using var host = PhysicsHost.Run(_ =>
        {
            // Eight spheres of radius 1 stand 0.3 apart, so all pairs but o0 and o7 (2.1 apart)
            // overlap. Even ones are triggers and odd ones solid, which gives many contacts to
            // deliver while objects vanish.
            for (var i = 0; i < 8; i++)
            {
                var go = new GameObject($"o{i}");
                go.transform.position = new Vector3(i * 0.3f, 0, 0);
                go.Add(new SphereCollider { isTrigger = i % 2 == 0, radius = 1f });
                var log = go.Add(new CallLog { calls = calls });
                // Each object removes or hides the first thing it touches, at once, inside the call.
                log.onEnter = (self, other) =>
                {
                    if (other.gameObject.name is "o1" or "o4" or "o6") EngineObject.DestroyImmediate(other.gameObject);
                    else other.gameObject.SetActive(false);
                    // Each object acts on its first enter only; later enters are just logged.
                    self.onEnter = null;
                };
                objects.Add(go);
            }
        });
        host.Frames(6);

        Assert.Empty(PhysicsHost.Errors(host));
        // Guards against an empty success: at least one callback must really have destroyed
        // something.
        Assert.Contains(objects, o => o.IsDestroyed);
        // Per receiver and other side: never an exit without an enter or two enters in a row, and a
        // receiver still in the world has no open contact with anything removed or hidden.
        var open = new Dictionary<(string receiver, string other), int>();
        foreach (var call in calls)
        {
            // A line such as "o3 enter o4" splits into receiver, kind and other side, so the
            // object names must not contain spaces.
            var parts = call.Split(' ');
            var key = (parts[0], parts[2]);
            // Keeps a running balance per pair: enter adds 1, exit takes 1 away. A second enter in
            // a row gives 2 and an exit without an enter gives -1, and both fall outside the
            // allowed range of 0 to 1.
            open[key] = open.GetValueOrDefault(key) + (parts[1] == "enter" ? 1 : -1);
            Assert.InRange(open[key], 0, 1);
        }
        bool InWorld(string name) => objects.Single(o => o.name == name) is { IsDestroyed: false, activeInHierarchy: true };
        foreach (var ((receiver, other), count) in open)
            if (InWorld(receiver) && !InWorld(other)) Assert.True(count == 0, $"{receiver} still touches {other}");
    }

    [Fact]
    public void A_copy_of_an_active_collider_joins_the_world_as_a_new_collider()
    {
        var calls = new List<string>();
        GameObject? original = null;
        using var host = PhysicsHost.Run(_ =>
        {
            original = new GameObject("Mine");
            original.Add(new SphereCollider { isTrigger = true });
            var target = new GameObject("Target");
            target.transform.position = new Vector3(5, 0, 0);
            target.Add(new BoxCollider());
            target.Add(new CallLog { calls = calls });
        });
        host.Frames(2);
        // The target's box spans 4.5 to 5.5, so the copy at 5.2 is born inside it while the
        // original stays at the origin. Only the target has a log, hence one line, and the copy
        // appears under the original's name.
        EngineObject.Instantiate(original!, new Vector3(5.2f, 0, 0), Quaternion.Identity);
        host.Frames(2);
        Assert.Equal(new[] { "Target enter Mine" }, calls);
        // Counts the original, the target and the copy.
        Assert.Equal(3, host.App.Physics.colliderCount);
    }

    [Fact]
    public void Contacts_with_the_objects_of_an_unloaded_scene_end_without_a_call()
    {
        var calls = new List<string>();
        void Build(Scene _)
        {
            var a = new GameObject("A");
            a.Add(new SphereCollider { isTrigger = true });
            a.Add(new CallLog { calls = calls });
            var b = new GameObject("B");
            b.Add(new SphereCollider());
            b.Add(new CallLog { calls = calls });
        }
        using var host = HeadlessHost.Start(new TestGame(("One", Build), ("Two", _ => { })));
        // Makes each frame exactly one fixed step long, so that frames and physics steps keep
        // pace.
        host.FrameSeconds = host.App.Clock.fixedDeltaTime;
        host.LoadScene(0);
        host.Frames(2);
        // One enter for A and one for B. The count must still be 2 after scene "Two" has replaced
        // them, which shows that no exit was sent, while the contact and both colliders are gone
        // from the world.
        Assert.Equal(2, calls.Count);
        SceneManager.LoadScene(1);
        host.Frames(3);
        Assert.Equal(2, calls.Count);
        Assert.Equal(0, host.App.Physics.contactCount);
        Assert.Equal(0, host.App.Physics.colliderCount);
    }
}
