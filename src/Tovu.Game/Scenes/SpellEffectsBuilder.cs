/*
 * Assembles the spell inventory and the battlefield objects that spells use. Build goes through
 * the spell table, creates each spell's effect and lets it build what it needs, then hands the
 * arrays to one SpellsWrapper; it calls none of the object builders itself. Those builders return
 * objects in different starting states: some are switched off, some are active with their
 * particles stopped, and callers have to start them accordingly. Objects dragged or dropped share
 * MineController.DragHeight: their roots stand at that height, while looks, blasts and triggers
 * are shifted back down by it.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Screens;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>
/// The spells on the battlefield: the spell inventory with each spell's effect, which builds its own
/// objects, and the shipped spells' objects: the two draggable activators and what they leave behind
/// (mine, poison cloud), the meteor shower, the ice storm, the stun strikers in front of the wall and
/// the bomber with its bombs.
/// </summary>
static class SpellEffectsBuilder
{
    /// <summary>Where the activators wait to be dragged: on the grass ahead of the lines, clear of the towers and the kegs.</summary>
    public static readonly Vector3 MineHome = new(-7.5f, MineController.DragHeight, 19f);
    /// <summary>
    /// Mirrors the mine's home across x = 0. The y must stay the drag height, since Lifted
    /// subtracts exactly that; another value would leave the flask floating or sunk.
    /// </summary>
    public static readonly Vector3 PoisonHome = new(7.5f, MineController.DragHeight, 19f);

    /// <summary>The spell inventory, each spell of the row with its effect; <paramref name="buttons"/> are the row's buttons by spell id.</summary>
    public static SpellsWrapper Build(SpellsFile table, GameObject templates, IReadOnlyDictionary<int, ButtonInfo> buttons)
    {
        // The arrays are indexed by spell id, so they need the highest id plus one, not the number
        // of spells: ids 0 and 2 give size 3, with slot 1 left at no charges and a null effect. An
        // empty table gives size 0.
        var size = table.spells.Select(s => s.id + 1).DefaultIfEmpty(0).Max();
        var qty = new int[size];
        var effects = new SpellEffect?[size];
        var offers = new List<(int, int)>();
        foreach (var s in table.spells)
        {
            qty[s.id] = s.charges;
            var kind = SpellKinds.Create(s.id);
            // A spell without a button in the row gets null here, so an effect must cope with a
            // missing button.
            kind.Build(new SpellSite(table, s, templates, buttons.GetValueOrDefault(s.id)));
            effects[s.id] = kind;
            // Offers are a list of pairs, not indexed by id, because spells without a positive
            // reward are left out.
            if (s.reward > 0) offers.Add((s.id, s.reward));
        }
        return new GameObject("Spells").Add(new SpellsWrapper { spellQty = qty, effects = effects, offers = offers.ToArray() });
    }

    // Everything dropped from an activator stands at the drag height; its looks are lifted back onto the ground.
    static GameObject Lifted(GameObject root)
    {
        var look = new GameObject("Look");
        look.transform.SetParent(root.transform, false);
        // Cancels the root's height, so y = 0 inside the look is the ground. Colliders sit on the
        // root instead and have to subtract the drag height themselves.
        look.transform.localPosition = new Vector3(0f, -MineController.DragHeight, 0f);
        return look;
    }

    internal static void MineLook(GameObject look)
    {
        Shapes.Part(look, "Case", Shape.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(1.1f, 0.24f, 1.1f), Shapes.Mat("#3b3f46"));
        Shapes.Part(look, "Cap", Shape.Cylinder, new Vector3(0f, 0.28f, 0f), new Vector3(0.6f, 0.12f, 0.6f), Shapes.Mat("#5c626b"));
        // The glowing light gets a material of its own: Shapes.Mat shares one per colour, so
        // setting emission on that would light up every part of the same colour.
        Shapes.Part(look, "Fuse", Shape.Sphere, new Vector3(0f, 0.38f, 0f), new Vector3(0.24f, 0.24f, 0.24f),
            new Material { name = "mine light", color = Color.FromHex("#ff3b30"), emission = 0.9f, emissionColor = Color.FromHex("#ff3b30") });
        foreach (var (x, z) in new[] { (0.5f, 0f), (-0.5f, 0f), (0f, 0.5f), (0f, -0.5f) })
            Shapes.Part(look, "Stud", Shape.Cube, new Vector3(x, 0.2f, z), new Vector3(0.14f, 0.14f, 0.14f), Shapes.Mat("#c9a227"));
    }

    internal static void PoisonLook(GameObject look)
    {
        // Flask and neck share this one instance, so a change to it shows on both, while another
        // flask has its own.
        var glass = new Material { name = "poison flask", color = Color.FromHex("#5fd35a"), emission = 0.35f, emissionColor = Color.FromHex("#7dff6a") };
        Shapes.Part(look, "Flask", Shape.Sphere, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.9f, 0.9f), glass);
        Shapes.Part(look, "Neck", Shape.Cylinder, new Vector3(0f, 1.0f, 0f), new Vector3(0.3f, 0.35f, 0.3f), glass);
        Shapes.Part(look, "Cork", Shape.Cylinder, new Vector3(0f, 1.22f, 0f), new Vector3(0.34f, 0.14f, 0.34f), Shapes.Mat("#8b5a2b"));
        // Sits just proud of the glass on the -z side: its front reaches 0.42 + 0.05 = 0.47, past
        // the flask's radius of 0.45. A smaller offset would bury it.
        Shapes.Part(look, "Skull", Shape.Sphere, new Vector3(0f, 0.5f, -0.42f), new Vector3(0.32f, 0.3f, 0.1f), Shapes.Mat("#f4f1ea"));
    }

    /// <summary>
    /// Builds the object the player drags, switched off until something activates it. The
    /// withPointer flag also picks the kind: true gives the hand pointer and MineController alone,
    /// false gives no pointer and adds PoisonController beside MineController. Either way the
    /// object to drop goes into the controller's Mine field.
    /// </summary>
    internal static GameObject BuildActivator(string name, Vector3 home, GameObject drop, ButtonInfo? button, bool withPointer, Action<GameObject> looks)
    {
        // Pressed by the player only: enemies' ranges pass over it.
        var root = new GameObject(name) { layer = Layers.Prop };
        root.transform.position = home;
        var look = Lifted(root);
        looks(look);
        // A ring on the ground says "pick me up".
        Shapes.Part(look, "Ring", Shape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(2.2f, 0.04f, 2.2f),
            new Material { name = "activator ring", color = new Color(1f, 1f, 1f, 0.55f), unlit = true });
        // Generous, so a mouse finds it easily.
        root.Add(new BoxCollider { size = new Vector3(2.2f, 2f, 2.2f), center = new Vector3(0f, -MineController.DragHeight + 0.8f, 0f) });
        GameObject? pointer = null;
        if (withPointer)
        {
            // Hangs under the look, so its heights count from the ground; the cone is turned over
            // to point down at the activator, and starts hidden.
            pointer = new GameObject("Hand pointer");
            pointer.transform.SetParent(look.transform, false);
            Shapes.Part(pointer, "Arrow", Shape.Cone, new Vector3(0f, 2.2f, 0f), new Vector3(0.6f, 0.8f, 0.6f), Shapes.Mat("#ffffff"), new Vector3(180f, 0f, 0f));
            pointer.SetActive(false);
        }
        root.Add(new MineController { Mine = drop, pointer = pointer, _buttonInfo = button });
        if (!withPointer) root.Add(new PoisonController());
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds the mine an activator leaves behind. The root is left active, so only an inactive
    /// templates parent keeps this template out of play; the blast neither loops nor plays on awake
    /// and has to be started through the Mine component's reference.
    /// </summary>
    internal static GameObject BuildMineTemplate(GameObject templates)
    {
        var root = new GameObject("Mine");
        root.transform.SetParent(templates.transform, false);
        MineLook(Lifted(root));
        var blastObject = new GameObject("Mine blast");
        blastObject.transform.SetParent(root.transform, false);
        blastObject.transform.localPosition = new Vector3(0f, -MineController.DragHeight + 0.4f, 0f);
        var blast = blastObject.Add(new ParticleSystem
        {
            loop = false, playOnAwake = false, duration = 0.1f, burstCount = 48, rateOverTime = 0f,
            startLifetime = new FloatRange(0.4f, 0.9f), startSpeed = new FloatRange(4f, 10f),
            startSize = 0.7f, endSize = 0.1f,
            startColor = Color.FromHex("#ffb02e"), endColor = new Color(0.4f, 0.1f, 0.05f, 0f),
            gravity = 3f, shape = EmitterShape.Hemisphere, shapeRadius = 0.5f, maxParticles = 64,
        });
        // Centred half a unit above the ground, as the root itself is at drag height. The radius
        // of 1.1 is twice the case's 0.55, so the trigger reaches beyond the visible mine.
        root.Add(new SphereCollider { isTrigger = true, radius = 1.1f, center = new Vector3(0f, -MineController.DragHeight + 0.5f, 0f) });
        root.Add(new Mine { _explosionMine = blast });
        return root;
    }

    /// <summary>
    /// Builds the cloud left by the poison flask: a puddle and rising mist for the eye, and a
    /// trigger box on the root beside PoisonWrapper. Like the mine template, it is not switched off
    /// here.
    /// </summary>
    internal static GameObject BuildPoisonCloudTemplate(GameObject templates)
    {
        var root = new GameObject("Poison cloud");
        root.transform.SetParent(templates.transform, false);
        var look = Lifted(root);
        Shapes.Part(look, "Puddle", Shape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(6.4f, 0.05f, 6.4f),
            new Material { name = "poison puddle", color = new Color(0.35f, 0.85f, 0.25f, 0.55f), emission = 0.4f, emissionColor = Color.FromHex("#7dff6a"), unlit = true });
        var mist = new GameObject("Mist");
        mist.transform.SetParent(look.transform, false);
        // Plays on awake, so the mist needs no start call once the cloud is active. At 26 a
        // second, living up to 2.4 seconds, about 62 particles exist at once, under the cap of 80.
        mist.Add(new ParticleSystem
        {
            loop = true, playOnAwake = true, duration = 1f, rateOverTime = 26f,
            startLifetime = new FloatRange(1.4f, 2.4f), startSpeed = new FloatRange(0.3f, 0.9f),
            startSize = 0.9f, endSize = 1.6f,
            startColor = new Color(0.45f, 0.9f, 0.3f, 0.75f), endColor = new Color(0.25f, 0.6f, 0.15f, 0f),
            gravity = -0.4f, shape = EmitterShape.Box, shapeRadius = 2.6f, maxParticles = 80,
        });
        // Matches the puddle's 6.4 width, so change both together. Half the height of 3 is added
        // back to stand the box on the ground; being square, it reaches past the round puddle at
        // the corners.
        root.Add(new BoxCollider { isTrigger = true, size = new Vector3(6.4f, 3f, 6.4f), center = new Vector3(0f, -MineController.DragHeight + 1.5f, 0f) });
        root.Add(new PoisonWrapper());
        return root;
    }

    /// <summary>
    /// Builds the shower switched off with its emitter set to play on awake, so activating the
    /// object is what starts it. Height, speed, gravity and lifetime depend on each other: a
    /// particle that dies before falling 14 units never lands.
    /// </summary>
    internal static GameObject BuildMeteor(int damage)
    {
        var root = new GameObject("Meteor shower");
        root.transform.position = new Vector3(0f, 14f, 23f);
        root.transform.localEulerAngles = new Vector3(180f, 0f, 0f); // the emitter's up axis points at the ground
        var fire = root.Add(new ParticleSystem
        {
            loop = true, playOnAwake = true, duration = 1f, rateOverTime = 12f,
            startLifetime = new FloatRange(1.1f, 1.4f), startSpeed = new FloatRange(10f, 13f),
            startSize = 1.5f, endSize = 0.9f,
            startColor = Color.FromHex("#ffe08a"), endColor = new Color(0.95f, 0.3f, 0.05f, 0.85f),
            gravity = 4f, shape = EmitterShape.Box, shapeRadius = 9f, maxParticles = 60,
            collides = true, collisionRadius = 1.4f, killOnCollision = true,
        });
        root.Add(new ParticleCollisionDamage { damage = damage });
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Unlike the meteor, the object stays active and its emitter does not play on awake, so the
    /// caller gets the ParticleSystem itself and has to play it. The damage component sits on the
    /// emitter's own object, as in the meteor.
    /// </summary>
    internal static ParticleSystem BuildIce(int damage)
    {
        var root = new GameObject("Ice storm");
        root.transform.position = new Vector3(0f, 14f, 22f);
        root.transform.localEulerAngles = new Vector3(180f, 0f, 0f);
        var ice = root.Add(new ParticleSystem
        {
            loop = true, playOnAwake = false, duration = 1f, rateOverTime = 60f,
            startLifetime = new FloatRange(1.5f, 2.2f), startSpeed = new FloatRange(5f, 8f),
            startSize = 0.35f, endSize = 0.25f,
            startColor = Color.FromHex("#e8f7ff"), endColor = new Color(0.55f, 0.82f, 1f, 0.6f),
            gravity = 2f, shape = EmitterShape.Box, shapeRadius = 11f, maxParticles = 240,
            collides = true, collisionRadius = 0.6f, killOnCollision = true,
        });
        root.Add(new ParticleCollisionDamage { damage = damage });
        return ice;
    }

    /// <summary>
    /// Builds three strikers under a group object and returns the root's Animator. The group is
    /// what TriggerShow gets as its target; as a child of the root, it can be switched without
    /// switching off the Animator.
    /// </summary>
    internal static Animator BuildStun()
    {
        var root = new GameObject("Stun");
        var animator = root.Add(new Animator());
        var strikers = new GameObject("Strikers");
        strikers.transform.SetParent(root.transform, false);
        // The spacing of 5 is less than each zone's width of 7, so neighbours overlap by 2 and
        // leave no gap: together they cover x from -8.5 to 8.5. In depth a zone runs from 1 to 13
        // units ahead of its striker.
        foreach (var x in new[] { -5f, 0f, 5f })
        {
            var tower = new GameObject("Striker");
            tower.transform.SetParent(strikers.transform, false);
            tower.transform.localPosition = new Vector3(x, 0f, 13.6f); // just ahead of the front line
            Shapes.Part(tower, "Post", Shape.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 2.4f, 0.5f), Shapes.Mat("#4b4f7a"));
            Shapes.Part(tower, "Coil", Shape.Sphere, new Vector3(0f, 2.7f, 0f), new Vector3(0.9f, 0.9f, 0.9f),
                new Material { name = "stun coil", color = Color.FromHex("#9ad7ff"), emission = 0.9f, emissionColor = Color.FromHex("#bde7ff") });
            // Aim and beam are separate objects because the beam needs a fixed tilt of 90 degrees
            // to emit forward. StunDetected receives only the aim, so turning that carries the
            // beam along with its tilt intact.
            var aim = new GameObject("Strike");
            aim.transform.SetParent(tower.transform, false);
            aim.transform.localPosition = new Vector3(0f, 2.7f, 0f);
            var beam = new GameObject("Beam");
            beam.transform.SetParent(aim.transform, false);
            beam.transform.localEulerAngles = new Vector3(90f, 0f, 0f); // emits along the aim's forward
            beam.Add(new ParticleSystem
            {
                loop = true, playOnAwake = false, duration = 1f, rateOverTime = 70f,
                startLifetime = new FloatRange(0.35f, 0.6f), startSpeed = new FloatRange(14f, 18f),
                startSize = 0.28f, endSize = 0.08f,
                startColor = Color.FromHex("#fff6a8"), endColor = new Color(0.55f, 0.8f, 1f, 0f),
                shape = EmitterShape.Cone, coneAngle = 3f, shapeRadius = 0.05f, maxParticles = 60,
            });
            // The zone reaches up the road in front of the striker.
            tower.Add(new BoxCollider { isTrigger = true, size = new Vector3(7f, 4f, 12f), center = new Vector3(0f, 1f, 7f) });
            tower.Add(new StunDetected { particleMissile = aim.transform });
        }
        root.Add(new TriggerShow { target = strikers });
        return animator;
    }

    /// <summary>
    /// Builds the bomber flying towards +x, with its bombs already hanging from it, and leaves it
    /// switched off. Height and z from the definition go only into the end point; no start position
    /// is set here, so whoever launches the bomber has to place it.
    /// </summary>
    internal static GameObject BuildBomberTemplate(GameObject templates, BomberDef def)
    {
        var root = new GameObject("Bomber");
        root.transform.SetParent(templates.transform, false);
        var body = Shapes.Mat("#5d6d7e");
        Shapes.Part(root, "Fuselage", Shape.Cylinder, Vector3.Zero, new Vector3(0.9f, 4.2f, 0.9f), body, new Vector3(0f, 0f, 90f));
        Shapes.Part(root, "Nose", Shape.Cone, new Vector3(2.5f, 0f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Shapes.Mat("#34495e"), new Vector3(0f, 0f, -90f));
        Shapes.Part(root, "Wing", Shape.Cube, new Vector3(0.2f, 0f, 0f), new Vector3(1.3f, 0.12f, 6.4f), Shapes.Mat("#7f8c8d"));
        Shapes.Part(root, "Tail", Shape.Cube, new Vector3(-1.9f, 0.5f, 0f), new Vector3(0.7f, 1f, 0.12f), Shapes.Mat("#c0392b"));
        Shapes.Part(root, "Tail wing", Shape.Cube, new Vector3(-1.9f, 0.1f, 0f), new Vector3(0.6f, 0.1f, 2.2f), Shapes.Mat("#7f8c8d"));
        // Past x = 40 the mover removes the bomber, well before it reaches its point.
        var end = new GameObject("Bomber end point");
        // Has no parent on purpose: as a child of the bomber it would move along with it and stay
        // forever out of reach.
        end.transform.position = new Vector3(60f, def.height, def.z);
        root.Add(new SpellTranslate { point = end.transform, _speed = def.speed });
        var bay = root.Add(new BombBay { dropAt = def.dropAt });
        var bombs = new List<GameObject>();
        // Only the number of drop points matters here: one bomb each, so bombs and dropAt have
        // equal length, and an empty list gives a bomber without bombs.
        foreach (var _ in def.dropAt) bombs.Add(BuildBomb(root));
        bay.bombs = bombs.ToArray();
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds one bomb, switched off under the bomber's belly. Its blast is a separate child, also
    /// switched off, holding the particles, the sound and the wide trigger; BombWrapper gets the
    /// references to particles and sound.
    /// </summary>
    static GameObject BuildBomb(GameObject bomber)
    {
        var bomb = new GameObject("Bomb") { layer = Layers.Prop };
        bomb.transform.SetParent(bomber.transform, false);
        bomb.transform.localPosition = new Vector3(0f, -0.6f, 0f);
        Shapes.Part(bomb, "Shell", Shape.Sphere, new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Shapes.Mat("#17181c"));
        Shapes.Part(bomb, "Fuse", Shape.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.1f, 0.3f, 0.1f), Shapes.Mat("#c9a227"));
        Shapes.Part(bomb, "Spark", Shape.Sphere, new Vector3(0f, 1.2f, 0f), new Vector3(0.2f, 0.2f, 0.2f),
            new Material { name = "fuse spark", color = Color.FromHex("#ffcf4a"), emission = 1f, emissionColor = Color.FromHex("#ffcf4a"), unlit = true });
        // A solid collider for the bomb's body, unlike the blast's trigger; it reaches 0.4 below
        // the bomb's origin.
        bomb.Add(new SphereCollider { radius = 0.9f, center = new Vector3(0f, 0.5f, 0f) });
        bomb.Add(new FallToGround());

        var blastObject = new GameObject("Bomb blast");
        blastObject.transform.SetParent(bomb.transform, false);
        var blast = blastObject.Add(new ParticleSystem
        {
            loop = false, playOnAwake = false, duration = 0.1f, burstCount = 70, rateOverTime = 0f,
            startLifetime = new FloatRange(0.5f, 1.1f), startSpeed = new FloatRange(5f, 12f),
            startSize = 0.9f, endSize = 0.15f,
            startColor = Color.FromHex("#ffd23f"), endColor = new Color(0.5f, 0.12f, 0.05f, 0f),
            gravity = 3f, shape = EmitterShape.Sphere, shapeRadius = 0.6f, maxParticles = 96,
        });
        var sound = blastObject.Add(new AudioSource { clip = SpellSounds.Blast, volume = 0.8f });
        blastObject.Add(new SphereCollider { isTrigger = true, radius = 3.2f });
        blastObject.Add(new BombParticle());
        // Keeps the 3.2 trigger out of play while the bomb hangs or falls. Activating the child
        // does not start the particles, as they do not play on awake.
        blastObject.SetActive(false);
        bomb.Add(new BombWrapper { boolParticle = blast, _audioSource = sound });
        bomb.SetActive(false);
        return bomb;
    }
}
