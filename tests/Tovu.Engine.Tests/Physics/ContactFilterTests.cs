/*
 * Checks which overlapping colliders the physics step pairs up. Each scene places its shapes so
 * that they overlap, attaches a Counter to the objects of interest and runs a few frames, so a
 * wrong count points at the filter and not at the geometry. Running several frames also shows that
 * a lasting contact is entered once and not again on each step.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Physics;

namespace Tovu.Engine.Tests.Physics;

[Collection("app")]
public class ContactFilterTests
{
    sealed class Counter : Behaviour
    {
        public int enters;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
    }

    [Fact]
    public void A_body_with_its_own_range_volume_meets_a_trigger_once_and_two_triggers_never_touch()
    {
        Counter? wall = null;
        using var host = PhysicsHost.Run(_ =>
        {
            var w = new GameObject("Wall");
            w.Add(new BoxCollider { isTrigger = true, size = new Vector3(4f, 4f, 4f) });
            wall = w.Add(new Counter());
            var unit = new GameObject("Unit");
            unit.transform.position = new Vector3(1f, 0f, 0f);
            unit.Add(new BoxCollider());
            unit.Add(new SphereCollider { isTrigger = true, radius = 3f });
            var cloud = new GameObject("Cloud");
            cloud.transform.position = new Vector3(-1f, 0f, 0f);
            cloud.Add(new SphereCollider { isTrigger = true, radius = 2f });
        });
        host.Frames(3);
        // The wall's trigger overlaps three colliders, but only the unit's solid box counts. The
        // unit's sphere and the cloud are triggers themselves, and a pair of triggers makes no
        // contact.
        Assert.Equal(1, wall!.enters);
    }

    [Fact]
    public void Ignored_layers_make_no_contacts_and_others_still_do()
    {
        Counter? a = null, c = null;
        using var host = PhysicsHost.Run(_ =>
        {
            var first = new GameObject("A") { layer = 8 };
            first.Add(new SphereCollider { isTrigger = true, radius = 2f });
            a = first.Add(new Counter());
            var second = new GameObject("B") { layer = 8 };
            second.Add(new BoxCollider());
            var third = new GameObject("C") { layer = 9 };
            third.transform.position = new Vector3(0.5f, 0f, 0f);
            third.Add(new BoxCollider());
            c = third.Add(new Counter());
        });
        // Passing the same layer twice switches off contacts within layer 8, while pairs of layers
        // 8 and 9 keep working.
        Tovu.Engine.Physics.Physics.IgnoreLayerCollision(8, 8);
        host.Frames(3);
        Assert.Equal(1, a!.enters); // from C only
        // C is solid and so is B, so A's trigger is the one partner left for C.
        Assert.Equal(1, c!.enters);
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("bad").layer = 32);
    }
}
