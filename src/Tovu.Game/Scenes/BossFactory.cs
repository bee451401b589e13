/*
 * Assembles boss templates from table entries, with a coin template that they share. The
 * constructor makes what is common to the bosses, the coin and the two flash materials; Build then
 * makes one figure per entry and hangs the colliders, agent, effects and health bar on its root.
 * Only the Model child is scaled by the entry's size, so parts on the root that should grow with
 * the boss multiply by that size themselves. The Boss component is created near the end because it
 * takes references to the parts made before it, and BossHealthBar follows because it needs the
 * Boss.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Navigation;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;

namespace Tovu.Game.Scenes;

/// <summary>
/// Turns the boss table into boss templates: a big crowned figure with a two-handed club, its
/// health bar above it, its effects and the coin it leaves behind.
/// </summary>
sealed class BossFactory
{
    readonly GameObject _templates;
    readonly GameObject _coin;
    readonly GameObject _labelTemplate;
    readonly Material[] _flash;

    /// <summary>
    /// The templates object must be stored before BuildCoin runs, since the coin is parented to it.
    /// </summary>
    public BossFactory(GameObject templates, GameObject labelTemplate)
    {
        _templates = templates;
        _labelTemplate = labelTemplate;
        // Entry 0 is the normal look and entry 1 the hit flash. Build puts entry 0 on the renderer
        // and hands the whole array to the Boss, so the order matters. The same two material
        // objects go to each boss, so editing one would show on them all.
        _flash = new[]
        {
            new Material { name = "boss normal", color = Color.white },
            new Material { name = "boss hit flash", color = Color.white, emission = 0.8f, emissionColor = Color.FromHex("#ffd7c2") },
        };
        _coin = BuildCoin();
    }

    /// <summary>
    /// The table entry must have readable colours and a size above zero. The result is a template
    /// under the templates object, holding links to its own parts and to the shared coin.
    /// </summary>
    public GameObject Build(BossDef k)
    {
        var s = k.size;
        var root = new GameObject("Boss " + k.id) { layer = Layers.Enemy };
        root.transform.SetParent(_templates.transform, false);
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        model.transform.localScale = new Vector3(s, s, s);
        var animator = model.Add(new Animator { poseClips = FigurePoses.Figure });

        var cloth = Shapes.Mat(k.color);
        var skin = Shapes.Mat(k.skin);
        var dark = Shapes.Mat(Color.Lerp(Color.FromHex(k.color), Color.black, 0.5f));
        var metal = Shapes.Mat("#9aa3ab");
        var gold = Shapes.Mat(k.crown);

        // Head and arms hang from this pivot and move with it, while the legs hang from the model,
        // so a leaning body leaves the feet where they are. The roles passed to Pivot mark which
        // limb each pivot is.
        var body = Shapes.Pivot(model, "Body", new Vector3(0f, 0.7f, 0f), PartRole.Body);
        Shapes.Part(body, "Torso", Shape.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(0.95f, 0.85f, 0.6f), cloth);
        Shapes.Part(body, "Belly", Shape.Sphere, new Vector3(0f, 0.28f, 0.14f), new Vector3(0.8f, 0.6f, 0.5f), cloth);
        Shapes.Part(body, "Belt", Shape.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(1f, 0.14f, 0.66f), dark);
        Shapes.Part(body, "Buckle", Shape.Cube, new Vector3(0f, 0.04f, 0.34f), new Vector3(0.2f, 0.16f, 0.04f), gold);
        foreach (var x in new[] { -0.55f, 0.55f })
            Shapes.Part(body, "Pauldron", Shape.Sphere, new Vector3(x, 0.78f, 0f), new Vector3(0.42f, 0.3f, 0.46f), metal);
        var head = Shapes.Pivot(body, "Head", new Vector3(0f, 1.08f, 0f), PartRole.Head);
        Shapes.Part(head, "Face", Shape.Sphere, Vector3.Zero, new Vector3(0.56f, 0.54f, 0.54f), skin);
        Shapes.Part(head, "Jaw", Shape.Cube, new Vector3(0f, -0.16f, 0.12f), new Vector3(0.42f, 0.16f, 0.3f), skin);
        foreach (var x in new[] { -0.11f, 0.11f })
        {
            Shapes.Part(head, "Eye", Shape.Cube, new Vector3(x, 0.05f, 0.26f), new Vector3(0.09f, 0.06f, 0.04f), Shapes.Mat("#ffdd55"));
            Shapes.Part(head, "Tusk", Shape.Cone, new Vector3(x * 1.2f, -0.14f, 0.28f), new Vector3(0.06f, 0.14f, 0.06f), Shapes.Mat("#f5f0dc"));
        }
        var crown = Shapes.Pivot(head, "Crown", new Vector3(0f, 0.27f, 0f), PartRole.Hat);
        Shapes.Part(crown, "Band", Shape.Cylinder, Vector3.Zero, new Vector3(0.44f, 0.12f, 0.44f), gold);
        for (var i = 0; i < 5; i++)
        {
            // The points stand 72 degrees apart on a circle of radius 0.18, inside the band's
            // radius of 0.22. The first has a = 0, which puts it at the front, on the +z side
            // where the eyes are.
            var a = i * MathF.PI * 2f / 5f;
            Shapes.Part(crown, "Point", Shape.Cone, new Vector3(MathF.Sin(a) * 0.18f, 0.14f, MathF.Cos(a) * 0.18f), new Vector3(0.1f, 0.18f, 0.1f), gold);
        }

        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            // The name built here, "ArmL" or "ArmR", is looked up again below to attach the club.
            // The sign mirrors the offset, so the left arm sits at x = -0.6 and the right one at
            // 0.6.
            var arm = Shapes.Pivot(body, "Arm" + side, new Vector3(0.6f * sign, 0.74f, 0f), sign < 0 ? PartRole.LeftArm : PartRole.RightArm);
            Shapes.Part(arm, "Sleeve", Shape.Cube, new Vector3(0f, -0.32f, 0f), new Vector3(0.3f, 0.66f, 0.32f), skin);
            Shapes.Part(arm, "Bracer", Shape.Cube, new Vector3(0f, -0.52f, 0f), new Vector3(0.33f, 0.16f, 0.35f), dark);
            Shapes.Part(arm, "Fist", Shape.Sphere, new Vector3(0f, -0.7f, 0f), new Vector3(0.26f, 0.26f, 0.26f), skin);
            var leg = Shapes.Pivot(model, "Leg" + side, new Vector3(0.24f * sign, 0.68f, 0f), sign < 0 ? PartRole.LeftLeg : PartRole.RightLeg);
            Shapes.Part(leg, "Trouser", Shape.Cube, new Vector3(0f, -0.32f, 0f), new Vector3(0.34f, 0.64f, 0.36f), dark);
            Shapes.Part(leg, "Boot", Shape.Cube, new Vector3(0f, -0.64f, 0.06f), new Vector3(0.36f, 0.12f, 0.48f), Shapes.Mat("#2b1d14"));
        }
        // This finds the arm by the name given in the loop. If that name changes, Find comes back
        // empty and the access fails at once, as the ! only quiets the compiler.
        var rightArm = body.transform.Find("ArmR")!.gameObject;
        // The pivot sits at the height of the fist, 0.7 below the shoulder, and is a child of the
        // arm, so the club follows its swing.
        var club = Shapes.Pivot(rightArm, "Club", new Vector3(0f, -0.7f, 0.1f), PartRole.Weapon);
        Shapes.Part(club, "Haft", Shape.Cylinder, new Vector3(0f, 0f, 0.45f), new Vector3(0.12f, 0.9f, 0.12f), Shapes.Mat("#5a3b22"), new Vector3(80f, 0f, 0f));
        Shapes.Part(club, "Head", Shape.Sphere, new Vector3(0f, 0.14f, 0.95f), new Vector3(0.42f, 0.42f, 0.42f), metal);

        // The bar hangs from the unscaled root, so its height is worked out from the size: a boss
        // of size 2 gets 1.95 * 2 + 0.7 = 4.6.
        var bar = BuildBar(root, 1.95f * s + 0.7f);

        // The body box is scaled by hand because the root is not: size 2 gives 2.4 by 4 by 1.8,
        // centred at height 2 so that it rests on the ground.
        root.Add(new BoxCollider { size = new Vector3(1.2f * s, 2f * s, 0.9f * s), center = new Vector3(0f, 1f * s, 0f) });
        // This trigger keeps a radius of 3.2 whatever the boss's size, unlike the box and the
        // agent.
        root.Add(new SphereCollider { isTrigger = true, radius = 3.2f, center = new Vector3(0f, 1f, 0f) });
        root.Add(new NavMeshAgent { speed = k.speed, radius = 0.5f * s, stoppingDistance = 0f, angularSpeed = 360f });
        var renderer = root.Add(new ModelRenderer { material = _flash[0] });

        var boss = root.Add(new Boss
        {
            canvasElement = bar.canvas,
            _animator = animator,
            _deadParticles = Effect(root, "Death burst", 1.2f, Effects.BossDeath),
            _AttackParticle = Effect(root, "Blow dust", 0.2f, Effects.BlowDust, forward: 1.6f),
            _health = k.health,
            _attack = k.attack,
            _attackTimer = k.attackTimer,
            coinPickup = _coin,
            _renderer = renderer,
            _enemyMaterial = _flash,
            tapParticleDamage = Effect(root, "Fall sparks", 1.4f, Effects.BossFallSparks),
        });
        root.Add(new BossHealthBar { boss = boss, fill = bar.fill, labelTemplate = _labelTemplate });
        return root;
    }

    /// <summary>
    /// Makes a child of the unscaled root and lets the given factory method put the particle system
    /// on it. Height and forward are therefore plain units that do not grow with the boss: the blow
    /// dust sits 0.2 up and 1.6 ahead.
    /// </summary>
    static ParticleSystem Effect(GameObject root, string name, float height, Func<GameObject, ParticleSystem> make, float forward = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = new Vector3(0f, height, forward);
        return make(go);
    }

    /// <summary>
    /// The bar: a dark plate with a red fill that shrinks toward its left end. The boss holds the
    /// bar's frame at a fixed turn every frame; inside it the plates are tipped once so that, held
    /// so, they face the battlefield camera.
    /// </summary>
    static (Transform canvas, Transform fill) BuildBar(GameObject root, float height)
    {
        var canvas = new GameObject("Health bar");
        canvas.transform.SetParent(root.transform, false);
        canvas.transform.localPosition = new Vector3(0f, height, 0f);
        var face = new GameObject("Face");
        face.transform.SetParent(canvas.transform, false);
        var held = MathUtil.FromEulerDegrees(new Vector3(Boss.BarPitch, Boss.BarYaw, 0f));
        // A child's turn is applied inside its parent's, so held * (inverse of held * tilt) leaves
        // just the 25 degree tilt. Because it starts from Boss.BarPitch and Boss.BarYaw, it stays
        // right when those change.
        face.transform.localRotation = Quaternion.Inverse(held) * MathUtil.FromEulerDegrees(new Vector3(25f, 0f, 0f));
        var back = new Material { name = "boss bar back", color = Color.FromHex("#1a1410"), unlit = true };
        var red = new Material { name = "boss bar fill", color = Color.FromHex("#ff4436"), unlit = true };
        Shapes.Part(face, "Frame", Shape.Cube, Vector3.Zero, new Vector3(3.1f, 0.46f, 0.05f), back);
        var pivot = new GameObject("Fill");
        pivot.transform.SetParent(face.transform, false);
        // The pivot lies on the fill's left edge: the plate is 2.9 wide and shifted by half of
        // that, 1.45. Scaling the pivot's x to 0.5 thus leaves a bar from -1.45 to 0, with the
        // left end fixed. The -0.04 in z brings the red in front of the dark frame.
        pivot.transform.localPosition = new Vector3(-1.45f, 0f, -0.04f);
        Shapes.Part(pivot, "Plate", Shape.Cube, new Vector3(1.45f, 0f, 0f), new Vector3(2.9f, 0.3f, 0.05f), red);
        return (canvas.transform, pivot.transform);
    }

    /// <summary>The boss's coin: a big spinning gold coin that pays when tapped.</summary>
    GameObject BuildCoin()
    {
        var root = new GameObject("Boss coin");
        root.transform.SetParent(_templates.transform, false);
        // The spin goes on this child, so the glow, the collider and the sound on the root stay
        // out of it.
        var spinner = new GameObject("Spinner");
        spinner.transform.SetParent(root.transform, false);
        spinner.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var gold = new Material { name = "coin gold", color = Color.FromHex("#ffcf33"), emission = 0.45f, emissionColor = Color.FromHex("#ffb300") };
        Shapes.Part(spinner, "Coin", Shape.Cylinder, Vector3.Zero, new Vector3(2.2f, 0.26f, 2.2f), gold, new Vector3(90f, 0f, 0f));
        // At 0.3 deep against the coin's 0.26, the mark stands out by 0.02 on both sides and shows
        // from front and back.
        Shapes.Part(spinner, "Face", Shape.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.5f, 1.1f, 0.3f), Shapes.Mat("#e09a00"));
        spinner.Add(new CoinSpin());
        var glow = new GameObject("Glow");
        glow.transform.SetParent(root.transform, false);
        glow.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        Effects.CoinGlow(glow);
        // The sphere is centred on the coin but wider, 1.6 against a coin radius of 1.1, so a tap
        // just beside the coin still counts.
        root.Add(new SphereCollider { radius = 1.6f, center = new Vector3(0f, 1.6f, 0f) });
        root.Add(new AudioSource { clip = SoundBank.Coin, volume = 0.9f });
        root.Add(new PowerUp());
        return root;
    }
}
