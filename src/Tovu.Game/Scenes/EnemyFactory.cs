/*
 * Builds enemy templates out of primitive shapes and plain table rows. The constructor turns the
 * tables into lookups once, hats before kinds because a kind's record points at its finished hat.
 * BuildWave then looks up each enemy's kind by id, has a new figure assembled for it and places it
 * inside the wave's group. Figures of one kind share their record, and all figures share the pair
 * of flash materials, so a change to either reaches many enemies. Hats, coin bursts and waves are
 * parented under the templates object given at construction.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Navigation;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;

namespace Tovu.Game.Scenes;

/// <summary>
/// Turns the enemy tables into templates: each kind becomes a record and a figure made of shapes
/// (body, head, arms, legs, the kind's hat), told apart by size, colour and hat.
/// </summary>
sealed class EnemyFactory
{
    readonly Dictionary<string, EnemyKindDef> _kinds = new();
    /// <summary>
    /// One record per kind, handed by reference to each enemy of that kind; what differs between
    /// two enemies, such as healthCoef, belongs on the Enemy component instead.
    /// </summary>
    readonly Dictionary<string, EnemyWarrior> _records = new();
    readonly Dictionary<string, GameObject> _hats = new();
    /// <summary>
    /// Filled on demand by CoinBurst, so a kind without the "coins" death effect gets no entry.
    /// </summary>
    readonly Dictionary<string, GameObject> _coinBursts = new();
    readonly GameObject _templates;
    readonly Material[] _flash;

    public EnemyFactory(EnemiesFile table, GameObject templates)
    {
        _templates = templates;
        // Order matters: index 0 is the normal look, which BuildEnemy also gives the renderer at
        // the start, and index 1 is the glowing hit look.
        _flash = new[]
        {
            new Material { name = "enemy normal", color = Color.white },
            new Material { name = "enemy hit flash", color = Color.white, emission = 0.8f, emissionColor = Color.white },
        };
        // Ids act as keys, so a repeated id replaces the earlier entry, and a kind naming a hat
        // absent from the table throws here, at construction.
        foreach (var h in table.hats) _hats[h.id] = BuildHat(h);
        foreach (var k in table.kinds)
        {
            _kinds[k.id] = k;
            _records[k.id] = new EnemyWarrior
            {
                name = k.id,
                health = k.health,
                attack = k.attack,
                attackTimer = k.attackTimer,
                hat = k.hat == null ? null : _hats[k.hat],
            };
        }
    }

    GameObject BuildHat(HatDef h)
    {
        var hat = new GameObject("Hat " + h.id);
        hat.transform.SetParent(_templates.transform, false);
        // The shape name must match a Shape member exactly, case included, or Enum.Parse throws;
        // offset and scale each need three numbers.
        var part = Shapes.Part(hat, "Shape", Enum.Parse<Shape>(h.shape),
            new Vector3(h.offset[0], h.offset[1], h.offset[2]), new Vector3(h.scale[0], h.scale[1], h.scale[2]), Shapes.Mat(h.color));
        part.Add(new AnimatedPart { role = PartRole.Hat });
        return hat;
    }

    /// <summary>A wave template: one group object holding its enemies at their offsets.</summary>
    public GameObject BuildWave(WaveDef wave)
    {
        var group = new GameObject("Wave " + wave.id);
        group.transform.SetParent(_templates.transform, false);
        foreach (var e in wave.enemies)
        {
            var enemy = BuildEnemy(_kinds[e.kind], e.healthCoef);
            enemy.transform.SetParent(group.transform, false);
            // The offset is a ground position (x, z): [2, -1] becomes (2, 0, -1) relative to the
            // group.
            enemy.transform.localPosition = new Vector3(e.offset[0], 0f, e.offset[1]);
        }
        group.Add(new Destroyer());
        return group;
    }

    GameObject BuildEnemy(EnemyKindDef k, float healthCoef)
    {
        var s = k.size;
        var root = new GameObject("Enemy " + k.id) { layer = Layers.Enemy };
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        // Only the model is scaled. Anything put on the root, such as the colliders and the agent,
        // has to multiply by s itself.
        model.transform.localScale = new Vector3(s, s, s);
        var animator = model.Add(new Animator { poseClips = FigurePoses.Figure });
        animator.enabled = false; // switched on by the enemy after a random delay, so a wave does not march in step

        var cloth = Shapes.Mat(k.color);
        var skin = Shapes.Mat(k.skin);
        // 45% of the way to black, so each channel keeps 55% of the cloth colour.
        var dark = Shapes.Mat(Color.Lerp(Color.FromHex(k.color), Color.black, 0.45f));

        // Heights are for size 1 with the feet at 0: the legs fill 0 to 0.68 and the torso starts
        // there too, its pivot at 0.7 plus 0.38 minus half of 0.8.
        var body = Shapes.Pivot(model, "Body", new Vector3(0f, 0.7f, 0f), PartRole.Body);
        Shapes.Part(body, "Torso", Shape.Cube, new Vector3(0f, 0.38f, 0f), new Vector3(0.7f, 0.8f, 0.45f), cloth);
        var head = Shapes.Pivot(body, "Head", new Vector3(0f, 1.02f, 0f), PartRole.Head);
        Shapes.Part(head, "Face", Shape.Sphere, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), skin);
        Shapes.Part(head, "EyeL", Shape.Cube, new Vector3(-0.1f, 0.04f, 0.23f), new Vector3(0.07f, 0.09f, 0.04f), Shapes.Mat("#141414"));
        Shapes.Part(head, "EyeR", Shape.Cube, new Vector3(0.1f, 0.04f, 0.23f), new Vector3(0.07f, 0.09f, 0.04f), Shapes.Mat("#141414"));
        var hatPoint = new GameObject("HatElement");
        hatPoint.transform.SetParent(head.transform, false);
        hatPoint.transform.localPosition = new Vector3(0f, 0.18f, 0f);

        // The sign mirrors one set of offsets: the arms land at x = -0.45 and 0.45, and a negative
        // sign picks the left role.
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Shapes.Pivot(body, "Arm" + side, new Vector3(0.45f * sign, 0.72f, 0f), sign < 0 ? PartRole.LeftArm : PartRole.RightArm);
            Shapes.Part(arm, "Sleeve", Shape.Cube, new Vector3(0f, -0.3f, 0f), new Vector3(0.2f, 0.62f, 0.22f), cloth);
            Shapes.Part(arm, "Hand", Shape.Sphere, new Vector3(0f, -0.64f, 0f), new Vector3(0.17f, 0.17f, 0.17f), skin);
            var leg = Shapes.Pivot(model, "Leg" + side, new Vector3(0.17f * sign, 0.68f, 0f), sign < 0 ? PartRole.LeftLeg : PartRole.RightLeg);
            // One piece per leg: a crowd of a thousand is drawn every frame on software GL, so a figure keeps to a dozen parts.
            var trouser = Shapes.Part(leg, "Trouser", Shape.Cube, new Vector3(0f, -0.34f, 0f), new Vector3(0.24f, 0.68f, 0.27f), dark);
            // Its top sits at the hip, under the torso, however the leg swings.
            trouser.GetComponent<MeshRenderer>()!.hiddenFaces = CubeFaces.Top;
        }
        var rightArm = body.transform.Find("ArmR")!.gameObject;
        if (k.isBomber)
            Shapes.Part(body, "Bomb", Shape.Sphere, new Vector3(0f, 0.45f, -0.38f), new Vector3(0.5f, 0.5f, 0.5f), Shapes.Mat("#17181c"));
        else if (k.isCoinMan)
            Shapes.Part(body, "Sack", Shape.Sphere, new Vector3(-0.42f, 0.2f, -0.15f), new Vector3(0.42f, 0.48f, 0.42f), Shapes.Mat("#e8c15a"));
        else
            Shapes.Part(rightArm, "Club", Shape.Cube, new Vector3(0f, -0.62f, 0.28f), new Vector3(0.11f, 0.62f, 0.11f), Shapes.Mat("#6e4b2a"), new Vector3(80f, 0f, 0f));

        // The centre is half the height, which keeps the bottom at the feet for any size: at s = 2
        // the box is 3.8 high around 1.9.
        root.Add(new BoxCollider { size = new Vector3(0.85f * s, 1.9f * s, 0.7f * s), center = new Vector3(0f, 0.95f * s, 0f) });
        // Unlike the box, this trigger ignores s, so large and small kinds have the same 2.5
        // reach.
        root.Add(new SphereCollider { isTrigger = true, radius = 2.5f, center = new Vector3(0f, 1f, 0f) });
        root.Add(new NavMeshAgent { speed = k.speed, radius = 0.45f * s, stoppingDistance = 0f, angularSpeed = 540f, separation = true });
        var renderer = root.Add(new ModelRenderer { material = _flash[0] });

        // Chosen by deathEffect alone, not by isBomber or isCoinMan, so the table must keep them
        // in step. The blast is a child of this enemy, while the coins are shared by the kind; any
        // other value leaves null.
        var ownDeath = k.deathEffect switch
        {
            "explosion" => Blast(Effects.Explosion(root), k.blastDamage),
            "coins" => CoinBurst(k.id),
            _ => null,
        };

        root.Add(new Enemy
        {
            _enemyWarrior = _records[k.id],
            _animator = animator,
            _renderer = renderer,
            _enemyMaterial = _flash,
            HatElement = hatPoint.transform,
            healthCoef = healthCoef,
            isBomber = k.isBomber,
            isCoinMan = k.isCoinMan,
            runIndex = k.runIndex,
            SkeletDead = ownDeath,
        });
        return root;
    }

    /// <summary>A bomber's blast hurts the warriors (and anyone else) its fire touches.</summary>
    static ParticleSystem Blast(ParticleSystem explosion, int damage)
    {
        explosion.collides = true;
        explosion.collisionRadius = 0.35f;
        explosion.gameObject.Add(new ParticleCollisionDamage { damage = damage, isBomber = true });
        return explosion;
    }

    ParticleSystem CoinBurst(string kind)
    {
        // The first enemy of a kind builds the burst and later ones get the same object.
        if (!_coinBursts.TryGetValue(kind, out var t))
        {
            t = new GameObject("Coin burst " + kind);
            t.transform.SetParent(_templates.transform, false);
            Effects.Coins(t);
            _coinBursts[kind] = t;
        }
        return t.GetComponent<ParticleSystem>()!;
    }
}
