/*
 * Compares the physics world's contacts and sphere queries with a brute-force test of all
 * colliders, and checks that a moving crowd causes no allocations. Scenes are built from seeded
 * random numbers, so a failure can be repeated. Expected states the contact rule for a pair, and
 * AssertMatchesEveryPair applies it after each change to the scene, once frames have let the world
 * catch up. The brute-force side uses the same ShapeOverlap test as its reference, so a mismatch
 * points to how candidates are found or kept.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Physics;
using Tovu.Engine.Timing;

namespace Tovu.Engine.Tests.Physics;

/// <summary>The grids per layer and kind must find exactly what a test of every pair finds, however the scene moves.</summary>
[Collection("app")]
public class BroadPhaseTests
{
    /// <summary>
    /// A contact needs exactly one trigger: two solids or two triggers never count. Colliders on
    /// the same object and layer pairs set to ignore each other are left out too.
    /// </summary>
    static bool Expected(PhysicsWorld world, Collider a, Collider b) =>
        a.isTrigger != b.isTrigger && a.gameObject != b.gameObject
        && !world.GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer)
        && ShapeOverlap.Test(a.shape, b.shape);

    static void AssertMatchesEveryPair(HeadlessHost host, string when)
    {
        var world = host.App.Physics;
        // Disabled colliders are left out of the expected count, so a contact the world still
        // holds for one makes the totals at the end differ.
        var colliders = host.FindAll<Collider>().Where(c => c.enabled).ToArray();
        var expected = 0;
        for (var i = 0; i < colliders.Length; i++)
            for (var j = i + 1; j < colliders.Length; j++)
            {
                var contact = Expected(world, colliders[i], colliders[j]);
                Assert.True(contact == world.InContact(colliders[i], colliders[j]), $"{when}: {colliders[i].name} / {colliders[j].name}");
                if (contact) expected++;
            }
        // Guards against a scene so sparse that both sides agree on almost nothing.
        Assert.True(expected > 10, $"{when}: the scene should hold a fair number of contacts");
        Assert.Equal(expected, world.contactCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(30f)]
    public void Contacts_equal_a_test_of_every_pair_with_layers_moves_layer_changes_and_trigger_flips(float cellSize)
    {
        var random = new Random(11);
        using var host = PhysicsHost.Run(_ =>
        {
            for (var i = 0; i < 240; i++)
            {
                var go = new GameObject($"c{i}") { layer = i % 4 };
                go.transform.position = new Vector3(random.NextSingle() * 30f, random.NextSingle() * 4f, random.NextSingle() * 30f);
                go.transform.localEulerAngles = new Vector3(0, random.NextSingle() * 360f, 0);
                // The shape repeats every 3, the layer every 4 and the trigger flag every 2. Of
                // the multiples of 37, only 37 and 148 are boxes, so there is one large solid and
                // one large trigger.
                Collider c = (i % 3) switch
                {
                    0 => new SphereCollider { radius = 0.3f + random.NextSingle() * 2.5f },
                    1 => new BoxCollider { size = new Vector3(0.3f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 2f, 0.3f + random.NextSingle() * 2f) },
                    _ => new CapsuleCollider { radius = 0.2f + random.NextSingle(), height = 1f + random.NextSingle() * 3f },
                };
                // A few volumes much larger than a cell (a ground plane, a tower's range).
                if (i % 37 == 0 && c is BoxCollider box) box.size = new Vector3(25f, 1f, 25f);
                c.isTrigger = i % 2 == 0;
                go.Add(c);
            }
        });
        // The scene is about 30 units wide: at size 1 the large boxes span some 25 cells each way,
        // while at 30 nearly everything shares a few cells.
        host.App.Physics.cellSize = cellSize;
        // One rule between two layers and one within a single layer. The full name is needed
        // because a bare Physics means a namespace here.
        Tovu.Engine.Physics.Physics.IgnoreLayerCollision(1, 2);
        Tovu.Engine.Physics.Physics.IgnoreLayerCollision(3, 3);
        host.Frames(2);
        AssertMatchesEveryPair(host, "first placement");

        var all = host.FindAll<Collider>();
        foreach (var c in all)
            c.transform.position += new Vector3(random.NextSingle() * 6f - 3f, 0f, random.NextSingle() * 6f - 3f);
        host.Frames(1);
        AssertMatchesEveryPair(host, "after every collider moved");

        // The strides overlap on purpose of coverage: index 35 changes layer and trigger in the
        // same frame, 55 changes layer and is switched off, and index 0 gets all three. Layer 3
        // wraps to 0.
        for (var i = 0; i < all.Length; i += 5) all[i].gameObject.layer = (all[i].gameObject.layer + 1) % 4;
        for (var i = 0; i < all.Length; i += 7) all[i].isTrigger = !all[i].isTrigger;
        for (var i = 0; i < all.Length; i += 11) all[i].enabled = false;
        host.Frames(1);
        AssertMatchesEveryPair(host, "after layer changes, trigger flips and switch-offs");
    }

    [Fact]
    public void Sphere_queries_find_exactly_the_overlapping_colliders()
    {
        var random = new Random(5);
        using var host = PhysicsHost.Run(_ =>
        {
            for (var i = 0; i < 200; i++)
            {
                var go = new GameObject($"q{i}") { layer = i % 3 };
                go.transform.position = new Vector3(random.NextSingle() * 40f, 0f, random.NextSingle() * 40f);
                // Every other sphere is a trigger and all boxes are solid, so the two trigger
                // settings below give different answers.
                go.Add<Collider>(i % 2 == 0 ? new SphereCollider { radius = 0.2f + random.NextSingle() * 3f, isTrigger = i % 4 == 0 } : new BoxCollider { size = new Vector3(1f + random.NextSingle() * 4f, 1f, 1f) });
            }
            new GameObject("ground").Add(new BoxCollider { size = new Vector3(200f, 0.1f, 200f) });
        });
        host.Frames(1);
        var world = host.App.Physics;
        var all = host.FindAll<Collider>();
        var results = new List<Collider>();
        for (var q = 0; q < 30; q++)
        {
            var centre = new Vector3(random.NextSingle() * 40f, 0f, random.NextSingle() * 40f);
            // The first query reaches everything: centres lie within a 40 by 40 square, whose
            // diagonal is about 56.6.
            var radius = q == 0 ? 100f : random.NextSingle() * 6f;
            foreach (var triggers in new[] { false, true })
            {
                results.Clear();
                world.OverlapSphere(centre, radius, results, triggers);
                var query = WorldShape.QuerySphere(centre, radius);
                var expected = all.Where(c => (triggers || !c.isTrigger) && ShapeOverlap.Test(query, c.shape)).ToHashSet();
                // The set comparison ignores repeats, so the count is what catches a collider
                // reported twice, such as the ground, which spans many cells.
                Assert.Equal(expected.Count, results.Count);
                Assert.True(expected.SetEquals(results));
            }
        }
    }

    sealed class Marcher : Behaviour
    {
        public Vector3 start;
        public float t;
        protected internal override void Update()
        {
            // Over the same ground again and again: the crowd packs toward a corner and spreads out.
            t += Time.deltaTime;
            // The factor falls from 1 to 0.1 and returns every 3.93 seconds (pi / 0.8). A start of
            // (40, 0, 40) comes in as far as (4, 0, 4), which brings the crowd over the gate.
            transform.position = start * (0.1f + 0.9f * MathF.Abs(MathF.Cos(t * 0.8f)));
        }
    }

    [Fact]
    public void A_crowd_moving_over_ground_it_covered_before_allocates_nothing()
    {
        using var host = PhysicsHost.Run(_ =>
        {
            var random = new Random(2);
            for (var i = 0; i < 400; i++)
            {
                var go = new GameObject($"m{i}") { layer = 8 };
                var start = new Vector3(random.NextSingle() * 40f, 0f, random.NextSingle() * 40f);
                go.transform.position = start;
                go.Add(new BoxCollider());
                go.Add(new SphereCollider { isTrigger = true, radius = 1.5f });
                go.Add(new Marcher { start = start });
            }
            var gate = new GameObject("gate");
            gate.transform.position = new Vector3(2f, 0f, 2f);
            gate.Add(new BoxCollider { isTrigger = true, size = new Vector3(3f, 2f, 3f) });
        });
        // The crowd ignores itself, which leaves contacts between its solid boxes and the trigger
        // gate.
        Tovu.Engine.Physics.Physics.IgnoreLayerCollision(8, 8);
        // Long enough for every cell to have held its fullest crowd once.
        host.Step(40f);
        var before = ThreadAllocations.Mark();
        // Five seconds is more than one full cycle, so the measurement includes both the packed
        // and the spread-out crowd.
        host.Step(5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without contacts the zero above would prove little.
        Assert.True(host.App.Physics.contactCount > 0, "the crowd should reach the gate");
    }
}
