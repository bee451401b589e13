/*
 * Records which callbacks run in a single frame and compares their order with a fixed list. Phases
 * writes a note from each callback, but only while recording is on, so the frame that runs Start
 * stays out of the log. The scene is arranged so that a contact, a delayed call and a removal all
 * fall into the one recorded frame.
 */
using System.Collections;
using Tovu.Engine.Core;
using Tovu.Engine.Physics;

namespace Tovu.Engine.Tests.Core;

/// <summary>Keeps the documented order of one frame and the code in step.</summary>
[Collection("app")]
public class FrameOrderTests
{
    sealed class Phases : Behaviour
    {
        public readonly List<string> Log = new();
        public bool recording;
        protected internal override void Start()
        {
            StartCoroutine(Routine());
            // The interval is far shorter than the 0.02 s frame, yet the expected log holds one
            // entry: the call repeats at most once in this frame.
            InvokeRepeating(() => Note("delayed call"), 0f, 0.001f);
        }
        IEnumerator Routine()
        {
            while (true) { Note("routine"); yield return null; }
        }
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void FixedUpdate() => Note("FixedUpdate");
        protected internal override void OnTriggerEnter(Collider other) => Note("trigger enter");
        protected internal override void OnDestroy() => Note("removal");
        void Note(string what) { if (recording) Log.Add(what); }
    }

    [Fact]
    public void One_frame_runs_routines_delayed_calls_updates_physics_contacts_then_removals()
    {
        Phases? p = null;
        GameObject? other = null;
        using var host = TestGame.Run(_ =>
        {
            var go = new GameObject("Phases");
            go.Add(new SphereCollider { isTrigger = true, radius = 1f });
            p = go.Add(new Phases());
        });
        host.FrameSeconds = 0.02f; // one physics step per frame
        host.Frame();
        // Added after the first frame, so the overlap with the trigger is first found in the
        // recorded one.
        other = new GameObject("Body");
        other.Add(new BoxCollider());
        p!.recording = true;
        // The 0.01 s delay runs out within the 0.02 s frame, yet the removal must still come after
        // all other phases.
        EngineObject.Destroy(p.gameObject, 0.01f);
        host.Frame();

        Assert.Equal(new[] { "routine", "delayed call", "Update", "LateUpdate", "FixedUpdate", "trigger enter", "removal" }, p.Log);
    }
}
