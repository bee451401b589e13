/*
 * Checks the exact overlap tests between spheres, boxes and capsules through real contacts. Pairs
 * lists two shapes and whether they overlap, mostly as twins that lie just inside and just outside
 * the limit, so a small error in the maths flips a result. Each pair is built with one trigger and
 * one solid collider, stepped once and looked up with InContact; where the second shape is a
 * sphere, OverlapSphere must give the same answer. The last test covers pairs that must make no
 * contact although they overlap.
 */
using Tovu.Engine.Physics;

namespace Tovu.Engine.Tests.Physics;

[Collection("app")]
public class ShapeOverlapTests
{
    /// <summary>
    /// The position is local to the parent, so parentEuler swings an offset box around the origin
    /// as well as turning it.
    /// </summary>
    static ShapeSpec Box(float x, float y = 0, float z = 0, Vector3 euler = default, Vector3? size = null, Vector3? parentScale = null, Vector3 parentEuler = default) =>
        new("box", new Vector3(x, y, z), euler, size: size, parentScale: parentScale, parentEuler: parentEuler);

    static ShapeSpec Sphere(float x, float y = 0, float z = 0, float r = 0.5f, Vector3? parentScale = null) =>
        new("sphere", new Vector3(x, y, z), radius: r, parentScale: parentScale);

    /// <summary>
    /// The height includes both round ends: with h = 2 and r = 0.5 the capsule ends at 1 from its
    /// centre, and its inner segment at 0.5.
    /// </summary>
    static ShapeSpec Capsule(float x, float y = 0, float z = 0, int dir = 1, float r = 0.5f, float h = 2f) =>
        new("capsule", new Vector3(x, y, z), radius: r, height: h, direction: dir);

    /// <summary>
    /// Turned by this, a unit box points a corner along x, 0.707 from its centre instead of 0.5. A
    /// sphere of radius 0.5 then touches from up to 1.207 away, which is why the one at 1.15 meets
    /// the turned box and misses the straight one.
    /// </summary>
    static readonly Vector3 Yaw45 = new(0, 45, 0);
    static readonly Vector3 Tilted = new(20, 30, 40);

    /// <summary>
    /// Unit shapes meet at a centre distance of 1, hence the pairs at 0.99 and 1.01. Two edges at
    /// 0.707 each meet at 1.414, so the crossed boxes touch at 1.40 and part at 1.42. Beside the
    /// cap, the sphere at (0.75, 1.2) is 1.03 from the segment end at (0, 0.5), just over the two
    /// radii of 0.5.
    /// </summary>
    public static TheoryData<string, ShapeSpec, ShapeSpec, bool> Pairs => new()
    {
        { "spheres just touching", Sphere(0), Sphere(0.99f), true },
        { "spheres apart", Sphere(0), Sphere(1.01f), false },
        { "sphere against a box face", Box(0), Sphere(0.95f), true },
        // The boxes around the shapes overlap here; only the true corner distance (0.57) separates them.
        { "sphere off a box corner", Box(0), Sphere(0.9f, 0.9f), false },
        { "sphere reaching a turned box's corner", Box(0, euler: Yaw45), Sphere(1.15f), true },
        { "same sphere beside an unturned box", Box(0), Sphere(1.15f), false },
        { "boxes overlapping", Box(0), Box(0.99f), true },
        { "boxes apart", Box(0), Box(1.01f), false },
        { "turned boxes corner to corner", Box(0, euler: Yaw45), Box(1.3f, euler: Yaw45), true },
        // Crossed edges, the pair turned as a whole so that no world axis separates it either: only
        // the cross product of the two edges does.
        { "crossed edges apart", Box(0, euler: new(0, 0, 45), parentEuler: Tilted), Box(0, 1.42f, euler: new(45, 0, 0), parentEuler: Tilted), false },
        { "crossed edges touching", Box(0, euler: new(0, 0, 45), parentEuler: Tilted), Box(0, 1.40f, euler: new(45, 0, 0), parentEuler: Tilted), true },
        { "sphere under a scaled parent", Sphere(0, parentScale: new(2, 2, 2)), Sphere(1.4f), true },
        { "same sphere without the parent's scale", Sphere(0), Sphere(1.4f), false },
        { "box stretched by its parent", Box(0, parentScale: new(3, 1, 1)), Sphere(1.9f), true },
        { "long box turned by its parent, along z", Box(0, size: new(3, 1, 1), parentEuler: new(0, 90, 0)), Sphere(0, 0, 1.9f), true },
        { "long box turned by its parent, not along x", Box(0, size: new(3, 1, 1), parentEuler: new(0, 90, 0)), Sphere(1.9f), false },
        { "sphere at a capsule's cap", Capsule(0), Sphere(0, 1.45f), true },
        { "sphere beside a capsule's cap", Capsule(0), Sphere(0.75f, 1.2f), false },
        { "capsule lying along x", Capsule(0, dir: 0), Sphere(1.45f), true },
        { "capsule standing along y", Capsule(0, dir: 1), Sphere(1.45f), false },
        { "crossed capsules touching", Capsule(0, dir: 1), Capsule(0, 0, 0.99f, dir: 0), true },
        { "crossed capsules apart", Capsule(0, dir: 1), Capsule(0, 0, 1.01f, dir: 0), false },
        { "parallel capsules touching", Capsule(0), Capsule(0.99f), true },
        { "parallel capsules apart", Capsule(0), Capsule(1.01f), false },
        { "capsule resting on a box", Box(0), Capsule(0, 0.99f, dir: 0), true },
        { "capsule above a box", Box(0), Capsule(0, 1.01f, dir: 0), false },
        // A long capsule passing a box edge: its ends are far away, only the edge distance (0.42) counts.
        { "capsule grazing a box edge", Box(0), Capsule(0.8f, 0.8f, dir: 2, h: 6), true },
        { "capsule passing a box edge", Box(0), Capsule(0.88f, 0.88f, dir: 2, h: 6), false },
        { "thin capsule through a box", Box(0), Capsule(0, dir: 0, r: 0.1f, h: 6), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_trigger_is_in_contact_exactly_when_the_shapes_overlap(string name, ShapeSpec a, ShapeSpec b, bool overlap)
    {
        Collider? ca = null, cb = null;
        using var host = PhysicsHost.Run(_ =>
        {
            ca = a.Create("A", trigger: true);
            // B is solid because a contact needs exactly one trigger; two triggers would report no
            // contact for any geometry.
            cb = b.Create("B", trigger: false);
        });
        // Contacts are worked out in the physics step, and this frame runs exactly one.
        host.Frame();
        Assert.True(overlap == host.App.Physics.InContact(ca!, cb!), name);

        // The sphere query runs the same tests from the other side.
        var found = new List<Collider>();
        // Only a sphere can be restated as a centre and a radius, so pairs with another second
        // shape skip this check.
        if (b.kind == "sphere")
        {
            var s = (SphereCollider)cb!;
            // The X scale alone is enough, since no sphere in the second column has a scaled
            // parent.
            var worldRadius = s.radius * s.transform.lossyScale.X;
            // A is a trigger, so without includeTriggers the query would leave it out and every
            // overlapping pair would fail.
            host.App.Physics.OverlapSphere(s.transform.position, worldRadius, found, includeTriggers: true);
            Assert.True(overlap == found.Contains(ca!), name + " (sphere query)");
        }
    }

    [Fact]
    public void Two_solid_colliders_never_make_a_contact_and_neither_do_two_on_one_object()
    {
        Collider? a = null, b = null, own1 = null, own2 = null;
        using var host = PhysicsHost.Run(_ =>
        {
            a = Sphere(0).Create("A", trigger: false);
            b = Sphere(0.5f).Create("B", trigger: false);
            // Placed at x = 10, away from A and B, so that the trigger has no partner but the box
            // on its own object.
            own1 = Sphere(10).Create("Own", trigger: true);
            own2 = own1.gameObject.Add(new BoxCollider());
        });
        host.Frame();
        Assert.False(host.App.Physics.InContact(a!, b!));
        Assert.False(host.App.Physics.InContact(own1!, own2!));
        // Asking about two pairs says nothing of the others, so the total is checked too.
        Assert.Equal(0, host.App.Physics.contactCount);
    }
}
