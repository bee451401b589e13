/*
 * Checks the grid that narrows down which colliders are tested against each other. The tests set
 * cellSize once the host exists and then run frames, so that shapes cross cell borders, fill many
 * cells or outgrow them. Results are compared with callback logs, with sphere queries at chosen
 * points and with a plain test of every pair, since the cell size may change the cost but not the
 * outcome. The last test checks that the world lets go of colliders once their objects are
 * destroyed.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Physics;

namespace Tovu.Engine.Tests.Physics;

[Collection("app")]
public class SpatialGridTests
{
    [Fact]
    public void A_pair_across_a_cell_border_and_a_pair_sharing_many_cells_each_get_one_enter()
    {
        var calls = new List<string>();
        using var host = PhysicsHost.Run(_ =>
        {
            // Left reaches x = 1.1 and Right begins at 1.05, so they overlap by 0.05 although
            // their centres lie on either side of x = 1.
            Add("Left", new SphereCollider { isTrigger = true, radius = 0.2f }, new Vector3(0.9f, 0, 0));
            Add("Right", new SphereCollider { radius = 0.2f }, new Vector3(1.25f, 0, 0));
            Add("BigA", new BoxCollider { isTrigger = true, size = new Vector3(3, 3, 3) }, new Vector3(10, 0, 0));
            Add("BigB", new BoxCollider { size = new Vector3(3, 3, 3) }, new Vector3(10.5f, 0.5f, 0));
        });
        host.App.Physics.cellSize = 1f;
        host.Frames(3);
        // Both objects of a pair are told, which makes two lines per pair. The log is sorted
        // because the order between pairs is not part of the check.
        Assert.Equal(new[] { "BigA enter BigB", "BigB enter BigA", "Left enter Right", "Right enter Left" }, calls.Order());

        void Add(string name, Collider c, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            go.Add(c);
            go.Add(new CallLog { calls = calls });
        }
    }

    [Fact]
    public void A_collider_growing_past_the_cells_shrinking_back_or_switched_off_is_found_only_where_it_is()
    {
        BoxCollider box = null!;
        using var host = PhysicsHost.Run(_ =>
        {
            // The box reaches 15 from the origin along x and z, so it covers both query points and
            // stays clear of the row at z = -20.
            box = new GameObject("Box").Add(new BoxCollider { size = new Vector3(30, 1, 30) });
            // A row of small members away from the box, so that a small query searches the cells
            // (and the large list) instead of looping over every member.
            for (var i = 0; i < 40; i++)
            {
                var other = new GameObject($"Other{i}");
                other.transform.position = new Vector3(i - 20, 0, -20);
                other.Add(new BoxCollider());
            }
        });
        host.App.Physics.cellSize = 1f;
        host.Frame();
        var far = new Vector3(10, 0, 10); // inside the large box only
        // The steps run in order on the same box, each starting from the state the last one left.
        // They move it between the cells and the large list in both directions, and remove it from
        // each. In the last step a frame runs between the shrinking and the switching off, so that
        // the box has settled in the cells before it leaves.
        var steps = new (string what, Action change, bool atCentre, bool atFar)[]
        {
            ("large", () => { }, true, true),
            ("shrunk into a cell", () => box.size = new Vector3(0.5f, 0.5f, 0.5f), true, false),
            ("grown past the cells again", () => box.size = new Vector3(30, 1, 30), true, true),
            ("switched off while large", () => box.enabled = false, false, false),
            ("switched on", () => box.enabled = true, true, true),
            ("shrunk, then switched off", () => { box.size = new Vector3(0.5f, 0.5f, 0.5f); host.Frame(); box.enabled = false; }, false, false),
        };
        var found = new List<Collider>();
        foreach (var (what, change, atCentre, atFar) in steps)
        {
            change();
            // Lets the world take in the change before it is queried.
            host.Frame();
            found.Clear();
            host.App.Physics.OverlapSphere(Vector3.Zero, 0.1f, found);
            Assert.True(atCentre == found.Contains(box), $"{what}: found at the centre {found.Count}");
            found.Clear();
            host.App.Physics.OverlapSphere(far, 0.1f, found);
            // The far point is about 14 from the origin, so a shrunk box still found here would
            // mean a leftover entry from its large state.
            Assert.True(atFar == found.Contains(box), $"{what}: found far out {found.Count}");
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(50f)]
    public void The_grid_finds_exactly_the_pairs_a_test_of_every_pair_finds(float cellSize)
    {
        var enters = 0;
        using var host = PhysicsHost.Run(_ =>
        {
            // The fixed seed gives the same scene for each cell size, so a failure at one size
            // alone points to the grid.
            var random = new Random(7);
            for (var i = 0; i < 160; i++)
            {
                var go = new GameObject($"c{i}");
                go.transform.position = new Vector3(random.NextSingle() * 40f, random.NextSingle() * 6f, random.NextSingle() * 40f);
                go.transform.localEulerAngles = new Vector3(random.NextSingle() * 360f, random.NextSingle() * 360f, 0);
                Collider c = (i % 3) switch
                {
                    0 => new SphereCollider { radius = 0.2f + random.NextSingle() * 2f },
                    1 => new BoxCollider { size = new Vector3(0.3f + random.NextSingle() * 3f, 0.3f + random.NextSingle() * 3f, 0.3f + random.NextSingle()) },
                    _ => new CapsuleCollider { radius = 0.2f + random.NextSingle(), height = 1f + random.NextSingle() * 4f, direction = i % 4 == 0 ? 2 : 1 },
                };
                // A few colliders are far larger than a cell and live outside the grid's cells.
                if (i % 40 == 0) ((c as BoxCollider) ?? go.Add(new BoxCollider())).size = new Vector3(30, 1, 30);
                // Set after the oversized box is added, so it marks c alone. At i = 0, 80 and 120,
                // where c is not a box, the object then holds a trigger c and a solid box, which
                // overlap but must not count as a contact.
                c.isTrigger = i % 2 == 0;
                go.Add(c);
                go.Add(new EnterCounter { onEnter = () => enters++ });
            }
        });
        host.App.Physics.cellSize = cellSize;
        host.Frames(2);

        var colliders = host.FindAll<Collider>();
        var expected = 0;
        var world = host.App.Physics;
        for (var i = 0; i < colliders.Length; i++)
            for (var j = i + 1; j < colliders.Length; j++)
            {
                var a = colliders[i];
                var b = colliders[j];
                // The expected answer, found without the grid: exactly one of the two is a
                // trigger, they sit on different objects and their shapes overlap.
                var contact = a.isTrigger != b.isTrigger && a.gameObject != b.gameObject && ShapeOverlap.Test(a.shape, b.shape);
                Assert.True(contact == world.InContact(a, b), $"{a.name} / {b.name}");
                if (contact) expected++;
            }
        // Guards against an empty pass: with hardly any overlaps, a grid that finds nothing would
        // look right.
        Assert.True(expected > 20, "the scene should hold a fair number of contacts");
        // The loop above shows that each pair is judged correctly; the total also catches a
        // contact stored twice.
        Assert.Equal(expected, world.contactCount);
        // One enter per behaviour on each side: a pair found in several cells is still one contact.
        Assert.Equal(expected * 2, enters);
    }

    sealed class EnterCounter : Behaviour
    {
        public Action? onEnter;
        protected internal override void OnTriggerEnter(Collider other) => onEnter?.Invoke();
    }

    [Fact]
    public void Removed_colliders_are_not_kept_alive_by_the_world()
    {
        // The world keeps what it knows of its colliders in an array; a collider leaving it must
        // not stay behind in a slot past the end, holding its object (and a whole figure) alive.
        using var host = PhysicsHost.Run(_ => { });
        // The objects are made in a separate method, so that no local variable here refers to them
        // when the collector runs.
        var gone = Spawn(host, 24);
        // Spawn returns with its last removals still waiting, and they are applied as a frame
        // ends.
        host.Frames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // An object with a finalizer survives the first collection until that has run, so a second
        // one is needed to free it.
        GC.Collect();
        Assert.Equal(0, host.App.Physics.colliderCount);
        Assert.Empty(gone.Where(w => w.IsAlive));
    }

    /// <summary>
    /// If this were inlined, its locals could live on in the caller's stack frame and keep the
    /// objects alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference> Spawn(Tovu.Engine.Hosting.HeadlessHost host, int count)
    {
        var objects = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject($"crate {i}");
            go.transform.position = new Vector3(i * 0.7f, 0f, 0f);
            go.Add(new BoxCollider());
            // The crates stand 0.7 apart and the triggers reach 1.5, so neighbours are in contact
            // and the world holds contacts as well as colliders when they are removed.
            go.Add(new SphereCollider { isTrigger = true, radius = 1.5f });
            objects.Add(go);
        }
        host.Frames(2);
        // Removed in an order that moves members between slots, the last one first.
        for (var i = count - 1; i >= 0; i -= 2) EngineObject.Destroy(objects[i]);
        host.Frame();
        for (var i = 0; i < count; i += 2) EngineObject.Destroy(objects[i]);
        // ToList builds the weak references at once. A lazy query would hold on to the objects
        // list, and through it every crate.
        return objects.Select(o => new WeakReference(o)).ToList();
    }
}
