/*
 * Builds the gate spikes, the fireman and the powder kegs from simple shapes and attaches the
 * components that make them act. Build is the entry and runs once through the three; the fireman's
 * interval and the kegs' places and cooldown come from the battlefield table, while the other
 * measures are fixed here. The kegs share one blast template, which is made before them and handed
 * to each.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;

namespace Tovu.Game.Scenes;

/// <summary>
/// The battlefield's own weapons: the iron spikes on the gate (a bayonet for whatever presses
/// against the wall), the fireman on the wall who throws a gush of fire over the last metres of
/// the road, and the powder kegs by the road that blow up when the player taps them.
/// </summary>
static class DefencesBuilder
{
    /// <summary>
    /// Expects a table that has passed its checks, since each keg is read as two numbers without a
    /// look at the length. The templates object becomes the parent of the keg blast.
    /// </summary>
    public static void Build(BattlefieldFile table, GameObject templates)
    {
        BuildGateSpikes();
        BuildFireman(new Vector3(-2.7f, 3.2f, -0.5f), 22f, table.firemanInterval);
        // Without kegs nothing would use the blast, so its template is not made either.
        if (table.kegs.Length == 0) return;
        var blast = BuildBlast(templates);
        for (var i = 0; i < table.kegs.Length; i++)
            BuildKeg(i, new Vector3(table.kegs[i][0], 0f, table.kegs[i][1]), blast, table.kegCooldown);
    }

    /// <summary>
    /// Rails and spikes are mere looks; the box trigger and the Bayonet on the root do the work. A
    /// change to the length of the spikes does not move the trigger.
    /// </summary>
    static void BuildGateSpikes()
    {
        var root = new GameObject("Gate spikes");
        root.transform.position = new Vector3(0f, 0f, 0.35f);
        var iron = Shapes.Mat("#4b4f55");
        Shapes.Part(root, "Rail", Shape.Cube, new Vector3(0f, 0.9f, 0f), new Vector3(3f, 0.16f, 0.16f), iron);
        Shapes.Part(root, "Rail low", Shape.Cube, new Vector3(0f, 0.35f, 0f), new Vector3(3f, 0.16f, 0.16f), iron);
        for (var i = 0; i < 7; i++)
        {
            // Seven spikes, 0.45 apart and centred on the gate: the first at -1.35, the fourth at
            // 0, the last at 1.35, within the 3 wide rail.
            var x = -1.35f + i * 0.45f;
            // The quarter turn about x lays the cone down, so its height of 0.6 runs along z, out
            // from the gate.
            Shapes.Part(root, "Spike", Shape.Cone, new Vector3(x, 0.9f, 0.32f), new Vector3(0.14f, 0.6f, 0.14f), Shapes.Mat("#aeb4ba"), new Vector3(90f, 0f, 0f));
            Shapes.Part(root, "Spike low", Shape.Cone, new Vector3(x, 0.35f, 0.32f), new Vector3(0.14f, 0.6f, 0.14f), Shapes.Mat("#aeb4ba"), new Vector3(90f, 0f, 0f));
        }
        // The points reach less far than the wall's own trigger, so a foot soldier meets the wall
        // first (and costs it its health); what stays pressed against the gate, the boss, meets them.
        root.Add(new BoxCollider { isTrigger = true, size = new Vector3(3.4f, 2f, 2.2f), center = new Vector3(0f, 1f, 1.1f) });
        root.Add(new Bayonet());
    }

    /// <summary>
    /// The fireman's object is the nozzle: the gush flies along its up axis and its hits come back to
    /// it, so the figure below it is turned back upright.
    /// </summary>
    static void BuildFireman(Vector3 stand, float yaw, float interval)
    {
        var root = new GameObject("Fireman");
        // The stand is where his feet are; the nozzle sits 1.05 above and 0.55 in front of it. The
        // offset is not turned by the yaw.
        root.transform.position = stand + new Vector3(0f, 1.05f, 0.55f);
        // A pitch of 90 would lay the up axis level; 104 tips it 14 degrees further, so the gush
        // flies forward and down to the road.
        root.transform.localEulerAngles = new Vector3(104f, yaw, 0f);
        var animator = root.Add(new Animator { poseClips = FigurePoses.Figure });
        animator.enabled = false; // the fireman switches it on after a short random delay

        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        // Position and rotation are set in world space, after the parenting, which cancels the
        // nozzle's tilt and offset. Local values here would lay the figure down with the nozzle.
        // Only the yaw is kept, so he faces the way he sprays.
        model.transform.position = stand;
        // This call takes radians, while localEulerAngles above takes degrees.
        model.transform.rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathUtil.Deg2Rad, 0f, 0f);

        var coat = Shapes.Mat("#b03a2e");
        var skin = Shapes.Mat("#f1c27d");
        var brass = Shapes.Mat("#d4a017");
        var body = Shapes.Pivot(model, "Body", new Vector3(0f, 0.62f, 0f), PartRole.Body);
        Shapes.Part(body, "Coat", Shape.Cube, new Vector3(0f, 0.34f, 0f), new Vector3(0.62f, 0.72f, 0.42f), coat);
        Shapes.Part(body, "Tank", Shape.Cylinder, new Vector3(0f, 0.4f, -0.34f), new Vector3(0.34f, 0.62f, 0.34f), brass);
        var head = Shapes.Pivot(body, "Head", new Vector3(0f, 0.92f, 0f), PartRole.Head);
        Shapes.Part(head, "Face", Shape.Sphere, Vector3.Zero, new Vector3(0.44f, 0.44f, 0.44f), skin);
        Shapes.Part(head, "Helmet", Shape.Sphere, new Vector3(0f, 0.12f, -0.02f), new Vector3(0.5f, 0.32f, 0.56f), brass);
        Shapes.Part(head, "Brim", Shape.Cylinder, new Vector3(0f, 0.06f, -0.04f), new Vector3(0.62f, 0.04f, 0.66f), brass);
        // The sign mirrors the limbs: arms at x -0.4 and 0.4, legs at -0.15 and 0.15. Arms hang on
        // the body and move with it; legs hang on the model and do not.
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Shapes.Pivot(body, "Arm" + side, new Vector3(0.4f * sign, 0.64f, 0f), sign < 0 ? PartRole.LeftArm : PartRole.RightArm);
            Shapes.Part(arm, "Sleeve", Shape.Cube, new Vector3(0f, -0.15f, 0.18f), new Vector3(0.18f, 0.18f, 0.5f), coat);
            var leg = Shapes.Pivot(model, "Leg" + side, new Vector3(0.15f * sign, 0.6f, 0f), sign < 0 ? PartRole.LeftLeg : PartRole.RightLeg);
            Shapes.Part(leg, "Trouser", Shape.Cube, new Vector3(0f, -0.3f, 0f), new Vector3(0.22f, 0.6f, 0.24f), Shapes.Mat("#2c3e50"));
        }
        Shapes.Part(body, "Hose", Shape.Cylinder, new Vector3(0f, 0.5f, 0.42f), new Vector3(0.12f, 0.36f, 0.12f), Shapes.Mat("#3b3b3b"), new Vector3(75f, 0f, 0f));

        // Goes on the root, not the model, because the root's up axis is the direction of the
        // gush.
        Effects.FireGush(root, interval);
        root.Add(new FiremanCombat());
    }

    /// <summary>
    /// One object carries the whole explosion: a trigger of radius 4, the BombParticle, the shot
    /// sound, the fire and an AutoRemove of 1.5 seconds. Sound or fire made longer than that needs
    /// a longer removal time too.
    /// </summary>
    static GameObject BuildBlast(GameObject templates)
    {
        var blast = new GameObject("Keg blast");
        blast.transform.SetParent(templates.transform, false);
        blast.Add(new SphereCollider { isTrigger = true, radius = 4f, center = new Vector3(0f, 0.8f, 0f) });
        blast.Add(new BombParticle());
        blast.Add(new AudioSource { clip = SoundBank.CatapultShot, volume = 1f, playOnAwake = true });
        var fire = new GameObject("Fire");
        fire.transform.SetParent(blast.transform, false);
        fire.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        Effects.KegBlast(fire);
        blast.Add(new AutoRemove { seconds = 1.5f });
        return blast;
    }

    /// <summary>
    /// The root keeps the collider and the PowderKeg, and the visible shapes hang below a separate
    /// model. The keg gets that model by reference, so its looks can be handled apart from the
    /// object that keeps the cooldown.
    /// </summary>
    static void BuildKeg(int index, Vector3 at, GameObject blast, float cooldown)
    {
        var root = new GameObject("Powder keg " + index) { layer = Layers.Prop };
        root.transform.position = at;
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        var wood = Shapes.Mat("#8b5a2b");
        var band = Shapes.Mat("#3a2a1c");
        Shapes.Part(model, "Barrel", Shape.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.95f, 1.2f, 0.95f), wood);
        Shapes.Part(model, "Band top", Shape.Cylinder, new Vector3(0f, 1.02f, 0f), new Vector3(1f, 0.1f, 1f), band);
        Shapes.Part(model, "Band low", Shape.Cylinder, new Vector3(0f, 0.18f, 0f), new Vector3(1f, 0.1f, 1f), band);
        Shapes.Part(model, "Mark", Shape.Cube, new Vector3(0f, 0.6f, 0.46f), new Vector3(0.4f, 0.4f, 0.04f), Shapes.Mat("#e2463f"), new Vector3(0f, 0f, 45f));
        Shapes.Part(model, "Fuse", Shape.Cylinder, new Vector3(0f, 1.35f, 0f), new Vector3(0.06f, 0.3f, 0.06f), Shapes.Mat("#d9c9a3"));
        Shapes.Part(model, "Spark", Shape.Sphere, new Vector3(0f, 1.52f, 0f), new Vector3(0.14f, 0.14f, 0.14f),
            new Material { name = "keg spark", color = Color.FromHex("#ffd23f"), emission = 1f, emissionColor = Color.FromHex("#ff9f1c") });
        // A solid box rather than a trigger, unlike the spikes and the blast. It is wider than the
        // barrel, 1.1 against 0.95, which leaves a tap some margin.
        root.Add(new BoxCollider { size = new Vector3(1.1f, 1.6f, 1.1f), center = new Vector3(0f, 0.8f, 0f) });
        root.Add(new PowderKeg { blast = blast, model = model, cooldown = cooldown });
    }
}
