/*
 * Checks ray and sphere queries against colliders placed at known positions. Each test builds its
 * scene through PhysicsHost.Run and then calls the static Physics methods, which answer for the
 * running host; expected distances are worked out from the shapes' surfaces. The tests cover the
 * hit on each shape, the choice and order of hits, the maximum length, and when a moved or resized
 * collider becomes visible to queries. Because they go through static state, they share one xUnit
 * collection and do not run in parallel.
 */
using Tovu.Engine.Physics;

namespace Tovu.Engine.Tests.Physics;

[Collection("app")]
public class RaycastTests
{
    static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    /// <summary>
    /// Distances are measured from z = -10 to the first surface. The box 3 deep has its face at
    /// -1.5, giving 8.5, and a parent scale of 4 puts it at -2, giving 8. The turned box is met 0.5
    /// / cos 30 = 0.577 before its centre. For the capsule lying across, the ray passes 0.3 above
    /// an axis with radius 0.5, so it enters sqrt(0.25 - 0.09) = 0.4 before the centre, at 9.6.
    /// </summary>
    public static TheoryData<string, ShapeSpec, float, Vector3> Shapes => new()
    {
        { "sphere", new ShapeSpec("sphere", Vector3.Zero), 9.5f, -Vector3.UnitZ },
        { "box", new ShapeSpec("box", Vector3.Zero, size: new Vector3(1, 1, 3)), 8.5f, -Vector3.UnitZ },
        { "box turned 30 degrees", new ShapeSpec("box", Vector3.Zero, new Vector3(0, 30, 0)), 10f - 0.5f / MathF.Cos(MathF.PI / 6), new Vector3(-0.5f, 0, -MathF.Cos(MathF.PI / 6)) },
        { "box scaled by its parent", new ShapeSpec("box", Vector3.Zero, parentScale: new Vector3(1, 1, 4)), 8f, -Vector3.UnitZ },
        { "capsule along z (cap)", new ShapeSpec("capsule", Vector3.Zero, direction: 2), 9f, -Vector3.UnitZ },
        { "capsule along y (side)", new ShapeSpec("capsule", Vector3.Zero, direction: 1), 9.5f, -Vector3.UnitZ },
        { "capsule lying across, ray grazing above the axis", new ShapeSpec("capsule", new Vector3(0, -0.3f, 0), direction: 0), 10f - MathF.Sqrt(0.25f - 0.09f), Vector3.Normalize(new Vector3(0, 0.3f, -0.4f)) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_enters_each_shape_at_its_surface(string name, ShapeSpec shape, float distance, Vector3 normal)
    {
        Collider? c = null;
        using var host = PhysicsHost.Run(_ => c = shape.Create("Target", trigger: false));
        // The query follows the scene build with no frame requested in between, so new colliders
        // must already be known to it.
        Assert.True(Tovu.Engine.Physics.Physics.Raycast(AlongZ, out var hit, 100f), name);
        Assert.Same(c, hit.collider);
        Assert.Equal(distance, hit.distance, 3);
        Assert.True(Vector3.Distance(normal, hit.normal) < 1e-3f, $"{name}: normal {hit.normal}");
        Assert.True(Vector3.Distance(AlongZ.GetPoint(distance), hit.point) < 1e-3f, name);
        Assert.Same(c!.transform, hit.transform);
    }

    [Fact]
    public void The_nearest_solid_collider_wins_and_triggers_only_count_when_asked()
    {
        Collider? near = null, range = null;
        using var host = PhysicsHost.Run(_ =>
        {
            new ShapeSpec("box", new Vector3(0, 0, 10)).Create("Far", trigger: false);
            // Near is created after Far, so returning the first collider made would fail.
            near = new ShapeSpec("sphere", new Vector3(0, 0, 5)).Create("Near", trigger: false);
            // A big trigger range in front of both must not swallow the ray.
            range = new ShapeSpec("sphere", new Vector3(0, 0, 3), radius: 4f).Create("Range", trigger: true);
        });
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(Tovu.Engine.Physics.Physics.Raycast(ray, out var hit, 100f));
        Assert.Same(near, hit.collider);
        // The sphere's front is at z = 4.5, which is 14.5 from the start at -10.
        Assert.Equal(14.5f, hit.distance, 3);

        Assert.True(Tovu.Engine.Physics.Physics.Raycast(ray, out hit, 100f, hitTriggers: true));
        // The range spans z = -1 to 7, so the ray enters it after 9 units, ahead of Near.
        Assert.Same(range, hit.collider);

        var all = new List<RaycastHit>();
        Assert.Equal(3, Tovu.Engine.Physics.Physics.RaycastAll(ray, all, 100f, hitTriggers: true));
        // The order is by distance along the ray, at 9, 14.5 and 19.5, and not the order of
        // creation, which was Far, Near, Range.
        Assert.Equal(new[] { "Range", "Near", "Far" }, all.Select(h => h.collider.name));
    }

    [Theory]
    [InlineData(499f, 500f, true)]
    [InlineData(501f, 500f, false)]
    [InlineData(501f, float.PositiveInfinity, true)]
    public void A_ray_stops_at_its_maximum_length(float surfaceDistance, float maxDistance, bool hits)
    {
        // The unit box is pushed back by half its depth, so its front face, not its centre, lies
        // at surfaceDistance.
        using var host = PhysicsHost.Run(_ =>
            new ShapeSpec("box", new Vector3(0, 0, surfaceDistance + 0.5f)).Create("Wall", trigger: false));
        Assert.Equal(hits, Tovu.Engine.Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance));
    }

    [Fact]
    public void A_ray_from_inside_a_collider_passes_out_of_it_and_sees_moves_once_synced()
    {
        Collider? inner = null, wall = null;
        using var host = PhysicsHost.Run(_ =>
        {
            inner = new ShapeSpec("sphere", Vector3.Zero, radius: 2f).Create("Around", trigger: false);
            wall = new ShapeSpec("box", new Vector3(0, 0, 5)).Create("Wall", trigger: false);
        });
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Tovu.Engine.Physics.Physics.Raycast(ray, out var hit, 100f));
        // The ray starts at the centre of the sphere around it, and a collider that holds the
        // start point is not reported, so the wall is the first hit.
        Assert.Same(wall, hit.collider);

        wall!.transform.position = new Vector3(0, 0, 20);
        // With automatic syncing not yet switched on, the move is handed over by this call. The
        // face is then at 20 - 0.5 = 19.5.
        Tovu.Engine.Physics.Physics.SyncTransforms();
        Assert.True(Tovu.Engine.Physics.Physics.Raycast(ray, out hit, 100f));
        Assert.Equal(19.5f, hit.distance, 3);

        // From here a query picks up changes by itself, including a new size: a depth of 3 puts
        // the face at 20 - 1.5 = 18.5.
        Tovu.Engine.Physics.Physics.autoSyncTransforms = true;
        ((BoxCollider)wall).size = new Vector3(1, 1, 3);
        Assert.True(Tovu.Engine.Physics.Physics.Raycast(ray, out hit, 100f));
        Assert.Equal(18.5f, hit.distance, 3);

        // The next frame's first query sees a move without being asked.
        Tovu.Engine.Physics.Physics.autoSyncTransforms = false;
        // The box keeps its depth of 3, so the expected face is at 30 - 1.5 = 28.5.
        wall.transform.position = new Vector3(0, 0, 30);
        host.Frame();
        Assert.True(Tovu.Engine.Physics.Physics.Raycast(ray, out hit, 100f));
        Assert.Equal(28.5f, hit.distance, 3);
    }

    [Fact]
    public void A_sphere_query_appends_overlapping_colliders_and_skips_triggers_unless_asked()
    {
        Collider? solid = null, trigger = null;
        using var host = PhysicsHost.Run(_ =>
        {
            // The solid's near face is at x = 0.7 and the trigger's surface at -0.7, both within
            // the radius of 1, while the third sphere comes no closer than 2.5.
            solid = new ShapeSpec("box", new Vector3(1.2f, 0, 0)).Create("Solid", trigger: false);
            trigger = new ShapeSpec("sphere", new Vector3(-1.2f, 0, 0)).Create("Trigger", trigger: true);
            new ShapeSpec("sphere", new Vector3(0, 3, 0)).Create("Away", trigger: false);
        });
        // The list starts with an entry to show that the query adds to it without clearing, and
        // that the returned number counts just what was added.
        var results = new List<Collider> { trigger! };
        Assert.Equal(1, Tovu.Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal(new[] { trigger, solid }, results);

        results.Clear();
        Assert.Equal(2, Tovu.Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 1f, results, includeTriggers: true));

        // A query far larger than the cells in use walks every collider instead.
        results.Clear();
        Assert.Equal(3, Tovu.Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 500f, results, includeTriggers: true));
    }
}
