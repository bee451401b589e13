/*
 * Builds the battle scene in code, from the camera to the catapult, and returns the handful of
 * objects that other code has to reach. Build runs the steps in turn: the ground, the base, the
 * portals and the catapult come from their own helpers, and the scenery is placed by fixed
 * numbers. The table supplies the march target, the spawn points, the base's health and the
 * catapult's interval and damage. Ground level is y = 0, the base stands at the origin and the
 * field stretches away from it along +z. The class keeps no state, so a second call would build a
 * second set of objects.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Navigation;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;

namespace Tovu.Game.Scenes;

/// <summary>The 3D battlefield: camera, light, ground, the base, the spawn points and the catapult.</summary>
static class BattlefieldBuilder
{
    /// <summary>
    /// SpawnPoints keeps the order of the table, so index i here is entry i there and the portal
    /// named "Spawn point i". Target is a transform of its own, not a child of Base, so moving one
    /// leaves the other where it is.
    /// </summary>
    public sealed record Field(MainBuild Base, Transform Target, Transform[] SpawnPoints, ParticleSystem DeathPuff, Mortira Catapult);

    /// <summary>
    /// Positions in the table are pairs read as x and z, with y set to 0; a pair with fewer than
    /// two numbers fails with an index error. The numbers are used as they come, so they must be in
    /// range beforehand.
    /// </summary>
    public static Field Build(BattlefieldFile table)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0f, 19.5f, -12.5f);
        // The position has to be set before this call, because the turn is worked out from it. The
        // camera stands 19.5 up and aims at a ground point 27 units further along z (from -12.5 to
        // 14.5), which tips it down by about 36 degrees.
        camera.transform.LookAt(new Vector3(0f, 0f, 14.5f));
        // The field is laid out for a wide screen: in a squarer or tall window the view widens
        // instead of cutting off the tower slots and the lines' buttons at the sides.
        camera.Add(new Camera { fieldOfView = 54f, keepWidthBelowAspect = 16f / 9f, backgroundColor = Color.FromHex("#9fd3f0"), farClipPlane = 200f });

        var sun = new GameObject("Sun");
        sun.transform.localEulerAngles = new Vector3(52f, -35f, 0f);
        sun.Add(new Light { type = LightType.Directional, color = Color.FromHex("#fff4e0"), intensity = 1f });

        BuildGround();

        var nav = new GameObject("Walkable area");
        // The corners are x and z. The area is 26 by 44 units, so half-unit cells give a grid of
        // 52 by 88. The x range equals the width of the Field slab in BuildGround, so change both
        // together or the visible field and the walkable area drift apart.
        nav.Add(new NavMeshSurface { min = new Vector2(-13f, -2f), max = new Vector2(13f, 42f), height = 0f, cellSize = 0.5f });

        var target = new GameObject("March target");
        target.transform.position = new Vector3(table.target[0], 0f, table.target[1]);

        var baseObject = BuildBase(table.baseHealth);

        var points = new Transform[table.spawnPoints.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var p = table.spawnPoints[i];
            points[i] = BuildPortal(i, new Vector3(p[0], 0f, p[1])).transform;
        }

        var puff = new GameObject("Death puff");
        var deathPuff = Effects.DeathPuff(puff);

        var catapult = BuildCatapult(table.catapultInterval, table.catapultDamage);
        return new Field(baseObject, target.transform, points, deathPuff, catapult);
    }

    static void BuildGround()
    {
        var ground = new GameObject("Ground");
        // The slabs overlap, so their tops rise in steps of 0.01: grass -0.25 + 0.25 = 0, field
        // -0.2 + 0.21 = 0.01, road -0.17 + 0.19 = 0.02, side roads -0.16 + 0.19 = 0.03. With equal
        // tops, two colours would fight for the same surface and flicker.
        Shapes.Part(ground, "Grass", Shape.Cube, new Vector3(0f, -0.25f, 30f), new Vector3(120f, 0.5f, 110f), Shapes.Mat("#6fbf4a"));
        Shapes.Part(ground, "Field", Shape.Cube, new Vector3(0f, -0.2f, 18f), new Vector3(26f, 0.42f, 46f), Shapes.Mat("#86cf5c"));
        Shapes.Part(ground, "Road", Shape.Cube, new Vector3(0f, -0.17f, 13f), new Vector3(7f, 0.38f, 24f), Shapes.Mat("#d9bf8c"));
        foreach (var x in new[] { -6f, 6f })
            Shapes.Part(ground, "Side road", Shape.Cube, new Vector3(x * 0.55f, -0.16f, 29f), new Vector3(4f, 0.38f, 15f), Shapes.Mat("#d4b783"), new Vector3(0f, x > 0 ? 12f : -12f, 0f));

        // The fixed seed gives the same scenery on each build. Trees and rocks draw from this one
        // generator in turn, so an extra draw anywhere shifts everything placed after it.
        var rng = new System.Random(42);
        for (var i = 0; i < 26; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Trees alternate sides and stay 15 to 24 units from the middle, outside the field's
            // half width of 13. Each pair of steps moves them 4 units along z, so the two rows
            // reach from the base to beyond the far end.
            var x = side * (15f + (float)rng.NextDouble() * 9f);
            var z = -4f + i * 2.0f + (float)rng.NextDouble() * 1.5f;
            var scale = 0.8f + (float)rng.NextDouble() * 0.7f;
            var tree = new GameObject("Tree");
            tree.transform.SetParent(ground.transform, false);
            tree.transform.localPosition = new Vector3(x, 0f, z);
            tree.transform.localScale = new Vector3(scale, scale, scale);
            Shapes.Part(tree, "Trunk", Shape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.4f, 1.6f, 0.4f), Shapes.Mat("#7a5432"));
            Shapes.Part(tree, "Crown", Shape.Cone, new Vector3(0f, 2.6f, 0f), new Vector3(2.2f, 2.8f, 2.2f), Shapes.Mat(i % 3 == 0 ? "#2f8f46" : "#3aa655"));
        }
        for (var i = 0; i < 10; i++)
        {
            // Rocks also alternate sides, but at 8.5 to 11.5 units they lie on the field, between
            // the roads and its edge.
            var x = (i % 2 == 0 ? -1f : 1f) * (8.5f + (float)rng.NextDouble() * 3f);
            var z = 6f + i * 3.2f;
            var s = 0.5f + (float)rng.NextDouble() * 0.6f;
            Shapes.Part(ground, "Rock", Shape.Sphere, new Vector3(x, 0.1f, z), new Vector3(s * 1.4f, s * 0.8f, s), Shapes.Mat("#9a9a94"));
        }
    }

    static MainBuild BuildBase(int health)
    {
        var root = new GameObject("Base");
        var stone = Shapes.Mat("#c9c1b3");
        var darkStone = Shapes.Mat("#a39b8c");
        var roof = Shapes.Mat("#c0392b");
        Shapes.Part(root, "Wall", Shape.Cube, new Vector3(0f, 1.6f, -1f), new Vector3(12f, 3.2f, 2.2f), stone);
        // Seven merlons 1.8 apart run from -5.4 to 5.4, centred on the 12-wide wall. Their
        // undersides are at 3.15, slightly below the wall's top at 3.2, so no gap shows.
        for (var i = 0; i < 7; i++)
            Shapes.Part(root, "Merlon", Shape.Cube, new Vector3(-5.4f + i * 1.8f, 3.5f, -0.2f), new Vector3(0.9f, 0.7f, 0.6f), darkStone);
        Shapes.Part(root, "Keep", Shape.Cube, new Vector3(0f, 2.4f, -3.2f), new Vector3(4.4f, 4.8f, 3.4f), stone);
        Shapes.Part(root, "Keep roof", Shape.Cone, new Vector3(0f, 5.9f, -3.2f), new Vector3(5.2f, 2.2f, 4.2f), roof);
        // The wall's front face is at z = 0.1 and the gate spans 0.07 to 0.17, so it stands just
        // proud of the stone instead of being buried in it.
        Shapes.Part(root, "Gate", Shape.Cube, new Vector3(0f, 1.1f, 0.12f), new Vector3(2.2f, 2.2f, 0.1f), Shapes.Mat("#5a3d28"));
        foreach (var x in new[] { -6.2f, 6.2f })
        {
            Shapes.Part(root, "Tower", Shape.Cylinder, new Vector3(x, 2.2f, -1f), new Vector3(2.2f, 4.4f, 2.2f), stone);
            Shapes.Part(root, "Tower roof", Shape.Cone, new Vector3(x, 5.3f, -1f), new Vector3(2.7f, 1.8f, 2.7f), roof);
        }
        Shapes.Part(root, "Flag pole", Shape.Cylinder, new Vector3(0f, 8f, -3.2f), new Vector3(0.1f, 2.2f, 0.1f), Shapes.Mat("#5b4636"));
        Shapes.Part(root, "Flag", Shape.Cube, new Vector3(0.6f, 8.6f, -3.2f), new Vector3(1.1f, 0.65f, 0.05f), Shapes.Mat("#2e86de"));

        // Enemies touch this trigger on the last metres of the road and are taken by the wall.
        root.Add(new BoxCollider { isTrigger = true, size = new Vector3(14f, 4f, 2.5f), center = new Vector3(0f, 2f, 1.6f) });
        return root.Add(new MainBuild { health = health });
    }

    static GameObject BuildPortal(int index, Vector3 at)
    {
        var portal = new GameObject("Spawn point " + index);
        portal.transform.position = at;
        var stone = Shapes.Mat("#6c6675");
        Shapes.Part(portal, "Pillar L", Shape.Cube, new Vector3(-1.9f, 1.6f, 1.2f), new Vector3(0.8f, 3.2f, 0.8f), stone);
        Shapes.Part(portal, "Pillar R", Shape.Cube, new Vector3(1.9f, 1.6f, 1.2f), new Vector3(0.8f, 3.2f, 0.8f), stone);
        Shapes.Part(portal, "Lintel", Shape.Cube, new Vector3(0f, 3.4f, 1.2f), new Vector3(4.6f, 0.6f, 0.9f), stone);
        // The sheet is 3 wide and fills the opening exactly: the pillars' inner faces are at 1.9 -
        // 0.4 = 1.5 on either side. The arch stands behind the spawn position on the +z side, so
        // the point itself lies in front of it.
        Shapes.Part(portal, "Void", Shape.Cube, new Vector3(0f, 1.5f, 1.3f), new Vector3(3f, 3f, 0.2f), new Material { name = "portal", color = Color.FromHex("#5b2a86"), emission = 0.35f, emissionColor = Color.FromHex("#a06cd5"), unlit = true });
        var mist = new GameObject("Mist");
        mist.transform.SetParent(portal.transform, false);
        mist.transform.localPosition = new Vector3(0f, 0.3f, 1f);
        Effects.PortalMist(mist);
        return portal;
    }

    static Mortira BuildCatapult(float interval, int damage)
    {
        var root = new GameObject("Catapult");
        root.transform.position = new Vector3(-9.5f, 0f, 4.5f);
        root.transform.localEulerAngles = new Vector3(0f, 14f, 0f);
        var wood = Shapes.Mat("#8b5a2b");
        Shapes.Part(root, "Frame", Shape.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(1.6f, 0.4f, 2.6f), wood);
        // The 90 degree turn about z lays each cylinder on its side, so its axis runs across the
        // frame like an axle.
        foreach (var (x, z) in new[] { (-0.9f, -0.9f), (0.9f, -0.9f), (-0.9f, 0.9f), (0.9f, 0.9f) })
            Shapes.Part(root, "Wheel", Shape.Cylinder, new Vector3(x, 0.45f, z), new Vector3(0.9f, 0.18f, 0.9f), Shapes.Mat("#4a3320"), new Vector3(0f, 0f, 90f));
        Shapes.Part(root, "Upright", Shape.Cube, new Vector3(0f, 1.4f, 0.3f), new Vector3(1.2f, 1.2f, 0.25f), wood);
        var model = new GameObject("Arm pivot");
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = new Vector3(0f, 0.9f, -0.4f);
        var animator = model.Add(new Animator { poseClips = FigurePoses.Figure });
        var arm = Shapes.Pivot(model, "Arm", Vector3.Zero, PartRole.Weapon);
        Shapes.Part(arm, "Beam", Shape.Cube, new Vector3(0f, 0.2f, -0.9f), new Vector3(0.22f, 0.22f, 2.2f), Shapes.Mat("#a0703f"), new Vector3(-14f, 0f, 0f));
        Shapes.Part(arm, "Bucket", Shape.Sphere, new Vector3(0f, 0.5f, -1.95f), new Vector3(0.6f, 0.35f, 0.6f), Shapes.Mat("#5a3d28"));

        // The emitter hangs from the root, not from the arm pivot, so the arm's swing does not
        // change where shots start or how they are aimed. The damage sits on this object beside
        // the particles, while the interval goes to the Mortira on the root.
        var shot = new GameObject("Shot");
        shot.transform.SetParent(root.transform, false);
        shot.transform.localPosition = new Vector3(0f, 2.6f, 0.4f);
        shot.transform.localEulerAngles = new Vector3(50f, 0f, 0f); // particles fly along the emitter's up axis: tilt it toward the field
        var particle = Effects.CatapultShot(shot);
        shot.Add(new ParticleCollisionDamage { damage = damage });

        root.Add(new AudioSource { clip = SoundBank.CatapultShot, volume = 0.8f });
        return root.Add(new Mortira { attackTImer = interval, particle = particle, _animator = animator });
    }
}
