/*
 * Assembles one warrior as a tree of game objects and returns the WarriorAttack_1 component that
 * refers into it. Build hangs a root under the line and a scaled model under the root; limbs,
 * weapon and gear go below the model, colliders and effects at the root. The order follows the
 * data: the arms must exist before the weapon and shield that attach to them, and the component
 * comes last because it receives the tunic, gear and effects. FighterGear and ShooterGear return
 * their sets in a fixed order, so an index means a particular outfit.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;
using Tovu.Game.Forces;

namespace Tovu.Game.Scenes;

/// <summary>
/// The player's warriors as figures of shapes. The look level shows twice: the tunic takes one of
/// the line's five materials, and from level 3 on the warrior carries one of four equipment sets
/// (fighters: buckler and cap, iron helm and pauldrons, knight's cape and kite shield, golden winged
/// helm; shooters: hood and quiver, feathered hat, ranger's cloak, golden circlet and mantle).
/// </summary>
static class WarriorFactory
{
    /// <summary>
    /// Needs two numbers in w.at and at least one material in levels, since both are indexed
    /// without a check. It returns the component rather than the root object, so a caller reaches
    /// the warrior through that.
    /// </summary>
    public static WarriorAttack_1 Build(GameObject line, LineDef def, WarriorDef w, Material[] levels)
    {
        var root = new GameObject("Warrior " + w.id) { layer = Layers.Warrior };
        root.transform.SetParent(line.transform, false);
        // The two numbers are x and z in the line's own space, with height 0: [1.5, -2] becomes
        // (1.5, 0, -2).
        root.transform.localPosition = new Vector3(w.at[0], 0f, w.at[1]);

        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        // Only the model is scaled, so the collider sizes and effect offsets at the root stay in
        // plain units. The body pivot at 0.7 therefore ends up 0.665 above the root.
        model.transform.localScale = new Vector3(0.95f, 0.95f, 0.95f);
        model.Add(new Animator { poseClips = FigurePoses.Figure });

        var skin = Shapes.Mat("#f1c27d");
        var trousers = Shapes.Mat(def.shoot ? "#4a4a3a" : "#3b3f52");
        // Tunic, head and arms hang from this pivot and move with it, while the legs hang from the
        // model and stay put when the body turns.
        var body = Shapes.Pivot(model, "Body", new Vector3(0f, 0.7f, 0f), PartRole.Body);
        // Starts in levels[0] whatever w.level says; the component gets this renderer, the whole
        // array and the level.
        var tunic = Shapes.Part(body, "Tunic", Shape.Cube, new Vector3(0f, 0.38f, 0f), new Vector3(0.72f, 0.82f, 0.48f), levels[0]);
        Shapes.Part(body, "Belt", Shape.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(0.76f, 0.12f, 0.52f), Shapes.Mat("#3a2a1c"));
        var head = Shapes.Pivot(body, "Head", new Vector3(0f, 1.02f, 0f), PartRole.Head);
        Shapes.Part(head, "Face", Shape.Sphere, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), skin);
        Shapes.Part(head, "EyeL", Shape.Cube, new Vector3(-0.1f, 0.04f, 0.23f), new Vector3(0.07f, 0.09f, 0.04f), Shapes.Mat("#141414"));
        Shapes.Part(head, "EyeR", Shape.Cube, new Vector3(0.1f, 0.04f, 0.23f), new Vector3(0.07f, 0.09f, 0.04f), Shapes.Mat("#141414"));
        Shapes.Part(head, "Hair", Shape.Sphere, new Vector3(0f, 0.1f, -0.04f), new Vector3(0.52f, 0.36f, 0.5f), Shapes.Mat("#5a3a22"));

        GameObject? leftArm = null, rightArm = null;
        // One pass per side, with sign mirroring x: arms at -0.46 and 0.46, legs at -0.17 and
        // 0.17.
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            // The pivot is the shoulder, with sleeve and hand placed below it, so a rotation
            // swings the whole arm from its top.
            var arm = Shapes.Pivot(body, "Arm" + side, new Vector3(0.46f * sign, 0.72f, 0f), sign < 0 ? PartRole.LeftArm : PartRole.RightArm);
            Shapes.Part(arm, "Sleeve", Shape.Cube, new Vector3(0f, -0.3f, 0f), new Vector3(0.2f, 0.62f, 0.22f), Shapes.Mat("#e6dcc6"));
            Shapes.Part(arm, "Hand", Shape.Sphere, new Vector3(0f, -0.64f, 0f), new Vector3(0.17f, 0.17f, 0.17f), skin);
            // The hip works like the shoulder; the boot's centre lands at 0.68 - 0.64 = 0.04 above
            // the model's origin.
            var leg = Shapes.Pivot(model, "Leg" + side, new Vector3(0.17f * sign, 0.68f, 0f), sign < 0 ? PartRole.LeftLeg : PartRole.RightLeg);
            Shapes.Part(leg, "Trouser", Shape.Cube, new Vector3(0f, -0.32f, 0f), new Vector3(0.24f, 0.64f, 0.27f), trousers);
            Shapes.Part(leg, "Boot", Shape.Cube, new Vector3(0f, -0.64f, 0.05f), new Vector3(0.26f, 0.1f, 0.36f), Shapes.Mat("#3b2a1e"));
            // Both signs occur on every call, so both arms are set by the time the code below uses
            // them with "!".
            if (sign < 0) leftArm = arm;
            else rightArm = arm;
        }

        // Sits at the hand's height, 0.05 in front of it, and follows the right arm's swing as its
        // child.
        var weapon = Shapes.Pivot(rightArm!, "Weapon", new Vector3(0f, -0.64f, 0.05f), PartRole.Weapon);
        if (def.shoot)
        {
            Shapes.Part(weapon, "Bow grip", Shape.Cube, new Vector3(0f, 0f, 0.12f), new Vector3(0.07f, 0.2f, 0.07f), Shapes.Mat("#6e4b2a"));
            // The two limbs mirror each other, 0.3 up with -18 degrees and 0.3 down with 18, so
            // change them as a pair.
            Shapes.Part(weapon, "Bow top", Shape.Cube, new Vector3(0f, 0.3f, 0.06f), new Vector3(0.06f, 0.46f, 0.06f), Shapes.Mat("#8b5a2b"), new Vector3(-18f, 0f, 0f));
            Shapes.Part(weapon, "Bow bottom", Shape.Cube, new Vector3(0f, -0.3f, 0.06f), new Vector3(0.06f, 0.46f, 0.06f), Shapes.Mat("#8b5a2b"), new Vector3(18f, 0f, 0f));
            Shapes.Part(weapon, "String", Shape.Cube, new Vector3(0f, 0f, -0.04f), new Vector3(0.015f, 1.0f, 0.015f), Shapes.Mat("#eeeeee"));
        }
        else
        {
            Shapes.Part(weapon, "Hilt", Shape.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.3f, 0.06f, 0.08f), Shapes.Mat("#c9a227"));
            // The long side is z, so the blade points forward from the fist; its centre is moved
            // out to 0.42 to keep the hilt at the near end.
            Shapes.Part(weapon, "Blade", Shape.Cube, new Vector3(0f, 0f, 0.42f), new Vector3(0.09f, 0.05f, 0.78f), Shapes.Mat("#d7dde3"));
        }

        // Only fighters need the left arm, which positions their shield.
        var gear = def.shoot ? ShooterGear(body, head) : FighterGear(body, head, leftArm!);
        // Every set starts hidden, so no gear shows until an entry of this array is activated.
        foreach (var g in gear) g.SetActive(false);

        // The body is the capsule; the range is a flat box on the ground, which the physics grid
        // checks in far fewer cells than a sphere of the same reach.
        root.Add(new CapsuleCollider { radius = 0.45f, height = 1.9f, center = new Vector3(0f, 0.95f, 0f) });
        // Range is the reach to each side, so the box is twice as wide: range 3 gives 6 by 3 by 6,
        // standing on the ground from 0 to 3. Its corners lie about 4.24 away, further than the
        // range itself.
        root.Add(new BoxCollider { isTrigger = true, size = new Vector3(2f * def.range, 3f, 2f * def.range), center = new Vector3(0f, 1.5f, 0f) });

        // The initializer finishes before Add is called, so the effect objects exist and the
        // fields are filled when the component joins the root.
        return root.Add(new WarriorAttack_1
        {
            id = w.id,
            groupId = w.groupId,
            warriorLevel = w.level,
            warriorEnable = w.enabled,
            _shoot = def.shoot,
            _skinMesh = tunic.GetComponent<MeshRenderer>(),
            _upgradeMaterials = levels,
            _warriorAmmunition = gear,
            _warriorsUpgrades = model,
            _particleUpgrade = ForceEffects.UpgradeSparkle(Child(root, "Upgrade sparkle", new Vector3(0f, 1f, 0f))),
            _psDead = ForceEffects.WarriorFall(Child(root, "Fall", new Vector3(0f, 0.8f, 0f))),
            _particle_Rampage = ForceEffects.RampageGlow(Child(root, "Rampage glow", new Vector3(0f, 0.1f, 0f))),
            _particles = def.shoot
                ? ForceEffects.ArrowVolley(Child(root, "Arrows", new Vector3(0.3f, 1.3f, 0.4f), new Vector3(62f, 0f, 0f)))
                : ForceEffects.SwordSparks(Child(root, "Sparks", new Vector3(0f, 1.1f, 0.9f))),
        });
    }

    /// <summary>
    /// Makes an empty holder for an effect, placed in the parent's space; without euler the
    /// rotation is left as created.
    /// </summary>
    static GameObject Child(GameObject parent, string name, Vector3 at, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        if (euler is { } e) go.transform.localEulerAngles = e;
        return go;
    }

    /// <summary>
    /// The new node gets no offset, turn or scale of its own, so a part has the same coordinates in
    /// the set as in the parent.
    /// </summary>
    static GameObject Set(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Fighters wear their sets together (3: [0]; 5: [0]+[1]; 7: [1]+[2]; 9: [2]+[3]).</summary>
    static GameObject[] FighterGear(GameObject body, GameObject head, GameObject leftArm)
    {
        var wood = Shapes.Mat("#9a6a3a");
        var iron = Shapes.Mat("#8e959c");
        var gold = Shapes.Mat("#f2c230");

        var buckler = Set(body, "Buckler and cap");
        // Slung on the back, where the player, looking over the lines, sees it.
        Shapes.Part(body, "Buckler", Shape.Cylinder, new Vector3(0f, 0.42f, -0.3f), new Vector3(0.66f, 0.08f, 0.66f), wood, new Vector3(90f, 0f, 0f)).transform.SetParent(buckler.transform, true);
        Shapes.Part(body, "Buckler boss", Shape.Sphere, new Vector3(0f, 0.42f, -0.35f), new Vector3(0.2f, 0.2f, 0.12f), iron).transform.SetParent(buckler.transform, true);
        // Placed in the head's space, then moved into the set while keeping its place. The set
        // hangs from the body, so the cap's height there is 1.02 + 0.13 = 1.15. The head and arm
        // parts below work the same way, which relies on the figure still being in its build pose.
        var cap = Shapes.Part(head, "Leather cap", Shape.Sphere, new Vector3(0f, 0.13f, 0f), new Vector3(0.56f, 0.32f, 0.56f), Shapes.Mat("#7b4f2a"));
        cap.transform.SetParent(buckler.transform, true);

        var ironSet = Set(body, "Iron helm and pauldrons");
        // Headgear grows in width from hair 0.52 through cap 0.56 and iron helm 0.62 to golden
        // helm 0.64, so each covers what lies beneath.
        Shapes.Part(head, "Iron helm", Shape.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.62f, 0.5f, 0.62f), iron).transform.SetParent(ironSet.transform, true);
        Shapes.Part(head, "Nose guard", Shape.Cube, new Vector3(0f, 0.02f, 0.29f), new Vector3(0.07f, 0.22f, 0.05f), iron).transform.SetParent(ironSet.transform, true);
        Shapes.Part(body, "Pauldron L", Shape.Sphere, new Vector3(-0.44f, 0.76f, 0f), new Vector3(0.36f, 0.26f, 0.4f), iron).transform.SetParent(ironSet.transform, true);
        Shapes.Part(body, "Pauldron R", Shape.Sphere, new Vector3(0.44f, 0.76f, 0f), new Vector3(0.36f, 0.26f, 0.4f), iron).transform.SetParent(ironSet.transform, true);

        var knight = Set(body, "Cape and kite shield");
        Shapes.Part(body, "Cape", Shape.Cube, new Vector3(0f, 0.25f, -0.3f), new Vector3(0.78f, 1.15f, 0.06f), Shapes.Mat("#c0392b"), new Vector3(-6f, 0f, 0f)).transform.SetParent(knight.transform, true);
        // This set has no helm of its own: the plume is set high enough to go with the iron or the
        // golden one, whichever is worn with it.
        Shapes.Part(head, "Plume", Shape.Cone, new Vector3(0f, 0.42f, -0.04f), new Vector3(0.16f, 0.42f, 0.3f), Shapes.Mat("#e74c3c")).transform.SetParent(knight.transform, true);
        // Measured from the left shoulder: (-0.46, 0.72, 0) plus this offset gives (-0.56, 0.3,
        // 0.14) in the body's space.
        Shapes.Part(leftArm, "Kite shield", Shape.Cube, new Vector3(-0.1f, -0.42f, 0.14f), new Vector3(0.08f, 0.86f, 0.56f), Shapes.Mat("#2e5fa8")).transform.SetParent(knight.transform, true);
        // Lies 0.05 further out than the shield, so that it shows on the outer face.
        Shapes.Part(leftArm, "Shield cross", Shape.Cube, new Vector3(-0.15f, -0.38f, 0.14f), new Vector3(0.04f, 0.6f, 0.12f), gold).transform.SetParent(knight.transform, true);

        var champion = Set(body, "Golden winged helm");
        Shapes.Part(head, "Golden helm", Shape.Sphere, new Vector3(0f, 0.14f, 0f), new Vector3(0.64f, 0.52f, 0.64f), Shapes.Mat(new Color(0.95f, 0.76f, 0.19f))).transform.SetParent(champion.transform, true);
        // The wings mirror in both x and tilt; flipping only one of the two would make them lean
        // the same way or overlap.
        Shapes.Part(head, "Wing L", Shape.Cube, new Vector3(-0.36f, 0.3f, -0.05f), new Vector3(0.06f, 0.42f, 0.26f), Shapes.Mat("#ffffff"), new Vector3(0f, 0f, 28f)).transform.SetParent(champion.transform, true);
        Shapes.Part(head, "Wing R", Shape.Cube, new Vector3(0.36f, 0.3f, -0.05f), new Vector3(0.06f, 0.42f, 0.26f), Shapes.Mat("#ffffff"), new Vector3(0f, 0f, -28f)).transform.SetParent(champion.transform, true);
        Shapes.Part(body, "Gold pauldron L", Shape.Sphere, new Vector3(-0.46f, 0.8f, 0f), new Vector3(0.44f, 0.3f, 0.46f), gold).transform.SetParent(champion.transform, true);
        Shapes.Part(body, "Gold pauldron R", Shape.Sphere, new Vector3(0.46f, 0.8f, 0f), new Vector3(0.44f, 0.3f, 0.46f), gold).transform.SetParent(champion.transform, true);
        // The order is a contract with the level table above: swapping two entries changes which
        // outfit a level shows.
        return new[] { buckler, ironSet, knight, champion };
    }

    /// <summary>Shooters wear one set at a time (3: [0]; 5: [1]; 7: [2]; 9: [3]); each set has its own quiver.</summary>
    static GameObject[] ShooterGear(GameObject body, GameObject head)
    {
        // Adds a quiver to the given set and hands the same set back, so it can wrap the Set call.
        // Quivers belong to the sets because a hidden set hides its parts too.
        GameObject Quiver(GameObject set, string colour, string fletching)
        {
            Shapes.Part(body, "Quiver", Shape.Cylinder, new Vector3(0.16f, 0.5f, -0.3f), new Vector3(0.2f, 0.62f, 0.2f), Shapes.Mat(colour), new Vector3(0f, 0f, -18f)).transform.SetParent(set.transform, true);
            // Shares the quiver's tilt and sits 0.11 across and 0.38 up from its centre, roughly
            // along the leaning axis, so it appears at the mouth. Move both together.
            Shapes.Part(body, "Fletching", Shape.Cone, new Vector3(0.27f, 0.88f, -0.3f), new Vector3(0.16f, 0.2f, 0.16f), Shapes.Mat(fletching), new Vector3(0f, 0f, -18f)).transform.SetParent(set.transform, true);
            return set;
        }

        var hood = Quiver(Set(body, "Hood and quiver"), "#7a5230", "#eeeeee");
        Shapes.Part(head, "Hood", Shape.Cone, new Vector3(0f, 0.2f, -0.02f), new Vector3(0.6f, 0.5f, 0.6f), Shapes.Mat("#5c7a3a")).transform.SetParent(hood.transform, true);

        var hat = Quiver(Set(body, "Feathered hat"), "#6e4b2a", "#e74c3c");
        Shapes.Part(head, "Brim", Shape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.9f, 0.05f, 0.9f), Shapes.Mat("#6b3e26")).transform.SetParent(hat.transform, true);
        Shapes.Part(head, "Crown", Shape.Cylinder, new Vector3(0f, 0.32f, 0f), new Vector3(0.46f, 0.22f, 0.46f), Shapes.Mat("#6b3e26")).transform.SetParent(hat.transform, true);
        // Uses the same red as this set's fletching; the cloak and deep hood below likewise share
        // one green.
        Shapes.Part(head, "Feather", Shape.Cone, new Vector3(0.2f, 0.5f, -0.1f), new Vector3(0.1f, 0.5f, 0.1f), Shapes.Mat("#e74c3c"), new Vector3(-20f, 0f, -25f)).transform.SetParent(hat.transform, true);

        var cloak = Quiver(Set(body, "Ranger cloak"), "#3d2a18", "#a9b8c6");
        Shapes.Part(body, "Cloak", Shape.Cube, new Vector3(0f, 0.28f, -0.29f), new Vector3(0.82f, 1.2f, 0.06f), Shapes.Mat("#24502c"), new Vector3(-6f, 0f, 0f)).transform.SetParent(cloak.transform, true);
        Shapes.Part(head, "Deep hood", Shape.Cone, new Vector3(0f, 0.22f, -0.04f), new Vector3(0.66f, 0.62f, 0.66f), Shapes.Mat("#24502c")).transform.SetParent(cloak.transform, true);

        var royal = Quiver(Set(body, "Golden circlet and mantle"), "#f2c230", "#fff3b0");
        Shapes.Part(head, "Circlet", Shape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.56f, 0.1f, 0.56f), Shapes.Mat(new Color(0.95f, 0.76f, 0.19f))).transform.SetParent(royal.transform, true);
        Shapes.Part(head, "Jewel", Shape.Sphere, new Vector3(0f, 0.22f, 0.27f), new Vector3(0.1f, 0.1f, 0.06f), Shapes.Mat("#3fd0e0")).transform.SetParent(royal.transform, true);
        Shapes.Part(body, "Mantle", Shape.Cube, new Vector3(0f, 0.3f, -0.3f), new Vector3(0.86f, 1.2f, 0.06f), Shapes.Mat("#fbf7ea"), new Vector3(-6f, 0f, 0f)).transform.SetParent(royal.transform, true);
        // Sits near the mantle's upper edge and further forward, -0.24 against -0.3, to finish it
        // at the shoulders.
        Shapes.Part(body, "Mantle trim", Shape.Cube, new Vector3(0f, 0.84f, -0.24f), new Vector3(0.9f, 0.12f, 0.14f), Shapes.Mat("#f2c230")).transform.SetParent(royal.transform, true);
        // Same index contract as for the fighters, but here each entry must be a complete outfit,
        // since it is worn alone.
        return new[] { hood, hat, cloak, royal };
    }
}
