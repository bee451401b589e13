using Tovu.Engine.Core;
using Tovu.Engine.Physics;

namespace Tovu.Engine.Tests.Physics;

/// <summary>
/// The world skips re-reading its colliders when nothing it placed can have changed since it last
/// looked. Every kind of change made between two looks of one frame must still be seen by the
/// second: by a query after a sync, and by the physics step's contacts.
/// </summary>
[Collection("app")]
public class UnchangedLookTests
{
    sealed class Scene
    {
        public SphereCollider range = null!;   // a trigger at the origin, radius 1
        public BoxCollider body = null!;       // a unit box at x = 5 under a parent at the origin
        public Transform parent = null!;
    }

    // Each change brings the box into the range (or the range out to the box).
    public static TheoryData<string> Changes => new()
    {
        "nothing", "move the box", "move its parent", "scale its parent", "turn its parent",
        "grow the box", "shift the box's centre", "grow the range", "box off an ignored layer",
        "box from trigger to body", "new cell size", "box switched on",
    };

    static void Apply(string change, Scene s)
    {
        switch (change)
        {
            case "new cell size": break;
            case "nothing": break;
            case "move the box": s.body.transform.localPosition = new Vector3(1.2f, 0f, 0f); break;
            case "move its parent": s.parent.position = new Vector3(-4f, 0f, 0f); break;
            case "scale its parent": s.parent.localScale = new Vector3(0.2f, 1f, 1f); break;
            case "turn its parent": s.parent.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); s.range.center = new Vector3(0f, 0f, -5f); break;
            case "grow the box": s.body.size = new Vector3(8.5f, 1f, 1f); break;
            case "shift the box's centre": s.body.center = new Vector3(-4f, 0f, 0f); break;
            case "grow the range": s.range.radius = 5f; break;
            case "box off an ignored layer": s.body.gameObject.layer = 0; break; // in range from the start: only the contact changes
            case "box from trigger to body": s.body.isTrigger = false; s.body.transform.localPosition = new Vector3(0.5f, 0f, 0f); break;
            case "box switched on": s.body.enabled = true; s.body.transform.localPosition = new Vector3(0.5f, 0f, 0f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_after_the_world_looked_is_seen_by_its_next_look(string change)
    {
        var s = new Scene();
        using var host = PhysicsHost.Run(_ =>
        {
            s.range = new GameObject("range").Add(new SphereCollider { radius = 1f, isTrigger = true });
            s.parent = new GameObject("parent").transform;
            var box = new GameObject("box");
            box.transform.SetParent(s.parent, worldPositionStays: false);
            box.transform.localPosition = new Vector3(5f, 0f, 0f);
            s.body = box.Add(new BoxCollider());
        });
        var world = host.App.Physics;
        if (change == "box off an ignored layer") { s.body.gameObject.layer = 3; world.IgnoreLayerCollision(0, 3); }
        if (change == "box from trigger to body") s.body.isTrigger = true;
        if (change == "box switched on") s.body.enabled = false;
        // These start in range: what changes is how the world files the box, not where it is.
        if (change is "nothing" or "box off an ignored layer" or "new cell size") s.body.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        host.Frames(2);
        var found = new List<Collider>();

        // The frame's first look, then the change, then the next look.
        world.SyncTransforms();
        world.OverlapSphere(s.range.transform.position + s.range.center, 0.01f, found, includeTriggers: true);
        if (change == "new cell size") world.cellSize = 1.5f;
        Apply(change, s);
        world.SyncTransforms();
        found.Clear();
        world.OverlapSphere(s.range.transform.position + s.range.center, s.range.radius, found, includeTriggers: false);
        Assert.Contains(s.body, found);

        host.Frame();
        Assert.True(world.InContact(s.range, s.body), $"{change}: the physics step should see the contact");
    }
}
