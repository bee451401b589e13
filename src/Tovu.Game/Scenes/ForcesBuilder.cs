/*
 * Turns the forces table into scene objects and returns their controlling components together with
 * the places of their buttons. Build makes one root object per line, with its materials, warriors
 * and sounds, then one root per tower slot, which holds a marker and three ready-made but hidden
 * towers. The table's arrays are indexed without checks here, so the lengths that
 * ForcesFile.Validate demands must already hold.
 */
using Tovu.Engine;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Forces;

namespace Tovu.Game.Scenes;

/// <summary>
/// The player's forces on the battlefield: the two lines of warriors with their line upgrades, and
/// the tower slots with their three kinds of tower. The panels that drive them are built by the
/// panel builders from what this returns.
/// </summary>
internal static class ForcesBuilder
{
    /// <summary>
    /// The arrays run in pairs: LineButtons[i] belongs to Lines[i] and SlotButtons[s] to Towers[s].
    /// The button places are points in the world, not on the screen.
    /// </summary>
    public sealed record Forces(WarriorsCoreUpgrade[] Lines, Tower[] Towers, Vector3[] LineButtons, Vector3[] SlotButtons);

    public static Forces Build(ForcesFile table)
    {
        var lines = new WarriorsCoreUpgrade[table.lines.Length];
        var lineButtons = new Vector3[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            var def = table.lines[i];
            lines[i] = BuildLine(def);
            // The table stores (x, z), so the second number becomes Z and the height is set here.
            lineButtons[i] = new Vector3(def.button[0], 1.2f, def.button[1]);
        }

        var towers = new Tower[table.towers.slots.Length];
        var slotButtons = new Vector3[towers.Length];
        for (var s = 0; s < towers.Length; s++)
        {
            var at = new Vector3(table.towers.slots[s][0], 0f, table.towers.slots[s][1]);
            towers[s] = BuildSlot(s, at, table.towers.attack);
            // The highest solid tower part, the heal crystal, is centred 4.1 above the slot, so a
            // button at 6.2 floats clear of it. Raise this if a tower grows.
            slotButtons[s] = at + new Vector3(0f, 6.2f, 0f);
        }
        return new Forces(lines, towers, lineButtons, slotButtons);
    }

    static WarriorsCoreUpgrade BuildLine(LineDef def)
    {
        var line = new GameObject("Line " + def.id);
        // A shooting line gets the quiet bow shot here, any other line the upgrade sound. The line
        // also gets a second source further down, which is handed over by reference, so the
        // upgrade sound does not depend on which source a lookup finds.
        line.Add(new AudioSource { clip = def.shoot ? ForceSounds.BowShot : ForceSounds.Upgrade, volume = def.shoot ? 0.25f : 0.6f });
        var materials = new Material[def.materials.Length];
        for (var m = 0; m < materials.Length; m++)
        {
            // Index 0 is look level 1. The glow starts at level 3, so five colours get emissions
            // of 0, 0, 0.08, 0.16 and 0.24.
            var level = m + 1;
            materials[m] = new Material
            {
                name = $"line {def.id} level {level}",
                color = Color.FromHex(def.materials[m]),
                // The metals of the higher levels catch the light.
                emission = level >= 3 ? 0.08f * (level - 2) : 0f,
                emissionColor = Color.white,
            };
        }
        var warriors = new WarriorAttack_1[def.warriors.Length];
        // The materials are made once per line and the same array is passed for each warrior, so
        // it must be complete before this loop.
        for (var w = 0; w < warriors.Length; w++) warriors[w] = WarriorFactory.Build(line, def, def.warriors[w], materials);

        var upgradeSound = line.Add(new AudioSource { clip = ForceSounds.Upgrade, volume = 0.6f });
        // The initialiser fills the fields before Add receives the component, so code that runs on
        // adding already finds the warriors, levels and sound in place.
        return line.Add(new WarriorsCoreUpgrade
        {
            id = def.id,
            _warriors = warriors,
            _warriorLevel = def.levels.Select(l => new warriorLevel(l.health, l.attack, l.attackTimer)).ToArray(),
            _clickAudios = upgradeSound,
        });
    }

    /// <summary>
    /// Builds one slot around its root: the plinth stays, the marker shows that the slot is empty,
    /// and the three towers wait inactive. The Tower component gets them all and is added last,
    /// once they exist.
    /// </summary>
    static Tower BuildSlot(int index, Vector3 at, AttackTowerDef attack)
    {
        var root = new GameObject("Tower slot " + index);
        root.transform.position = at;
        root.Add(new AudioSource { clip = ForceSounds.Build, volume = 0.7f });
        var stone = Shapes.Mat("#b9b2a5");
        Shapes.Part(root, "Plinth", Shape.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(2.6f, 0.3f, 2.6f), stone);

        var marker = new GameObject("Empty slot");
        // With false the marker keeps its local zero position and so lands on the slot. With true
        // it would stay at the world's origin.
        marker.transform.SetParent(root.transform, false);
        Shapes.Part(marker, "Ring", Shape.Cylinder, new Vector3(0f, 0.32f, 0f), new Vector3(2.1f, 0.04f, 2.1f), new Material { name = "slot ring", color = Color.FromHex("#f5d76e"), emission = 0.5f, emissionColor = Color.FromHex("#fff1b0") });
        ForceEffects.SlotShimmer(marker);

        // The Tower constants serve as indices, so they must be three different values from 0 to
        // 2. A gap would leave a null entry, and the loop that hides the towers would throw on it.
        var kinds = new GameObject?[3];
        kinds[Tower.Heal] = HealTower(root);
        kinds[Tower.Attack] = AttackTower(root, at, attack);
        // The coin is made here because two places need it: MoneyTower gives it its Animator, and
        // the Tower initialiser reads that Animator back. MoneyTower must therefore run first.
        var coin = new GameObject("Coin");
        kinds[Tower.Money] = MoneyTower(root, coin);
        foreach (var k in kinds) k!.SetActive(false);

        return root.Add(new Tower
        {
            pickUpParticle = marker,
            towerSpells = kinds,
            _coinAddAnim = coin.GetComponent<Animator>(),
        });
    }

    /// <summary>
    /// Makes an empty child at the parent's own origin, so the positions of the parts added to it
    /// are offsets from the slot.
    /// </summary>
    static GameObject Kind(GameObject root, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go;
    }

    static GameObject HealTower(GameObject root)
    {
        var t = Kind(root, "Heal tower");
        var white = Shapes.Mat("#f3efe6");
        Shapes.Part(t, "Shaft", Shape.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(1.5f, 2.6f, 1.5f), white);
        Shapes.Part(t, "Band", Shape.Cylinder, new Vector3(0f, 2.3f, 0f), new Vector3(1.6f, 0.25f, 1.6f), Shapes.Mat("#3fbf6b"));
        Shapes.Part(t, "Roof", Shape.Cone, new Vector3(0f, 3.3f, 0f), new Vector3(1.9f, 0.9f, 1.9f), Shapes.Mat("#2f9e57"));
        Shapes.Part(t, "Crystal", Shape.Sphere, new Vector3(0f, 4.1f, 0f), new Vector3(0.6f, 0.8f, 0.6f), new Material { name = "heal crystal", color = Color.FromHex("#7dffa0"), emission = 0.7f, emissionColor = Color.FromHex("#b8ffd0") });
        // The shaft is 1.5 wide, so its surface lies 0.75 from the axis. At 0.76 the two thin bars
        // of the cross stand just proud of it instead of vanishing inside.
        Shapes.Part(t, "Cross bar", Shape.Cube, new Vector3(0f, 1.8f, 0.76f), new Vector3(0.7f, 0.2f, 0.05f), Shapes.Mat("#e2463f"));
        Shapes.Part(t, "Cross post", Shape.Cube, new Vector3(0f, 1.8f, 0.76f), new Vector3(0.2f, 0.7f, 0.05f), Shapes.Mat("#e2463f"));
        var motes = Kind(t, "Motes");
        motes.transform.localPosition = new Vector3(0f, 3.6f, 0f);
        ForceEffects.HealMotes(motes);
        return t;
    }

    static GameObject AttackTower(GameObject root, Vector3 at, AttackTowerDef attack)
    {
        var t = Kind(root, "Attack tower");
        var dark = Shapes.Mat("#5b4a45");
        Shapes.Part(t, "Shaft", Shape.Cube, new Vector3(0f, 1.5f, 0f), new Vector3(1.5f, 2.4f, 1.5f), dark);
        for (var i = 0; i < 4; i++)
        {
            // Quarter turns put the merlons over the middles of the four sides: i = 0 gives (0.6,
            // 2.95, 0) and i = 1 gives (0, 2.95, 0.6).
            var a = i * MathF.PI / 2f;
            Shapes.Part(t, "Merlon", Shape.Cube, new Vector3(MathF.Cos(a) * 0.6f, 2.95f, MathF.Sin(a) * 0.6f), new Vector3(0.4f, 0.5f, 0.4f), dark);
        }
        Shapes.Part(t, "Brazier", Shape.Cylinder, new Vector3(0f, 2.9f, 0f), new Vector3(0.8f, 0.35f, 0.8f), Shapes.Mat("#2b2220"));
        Shapes.Part(t, "Flame", Shape.Cone, new Vector3(0f, 3.4f, 0f), new Vector3(0.6f, 0.8f, 0.6f), new Material { name = "tower flame", color = Color.FromHex("#ff7b2e"), emission = 0.8f, emissionColor = Color.FromHex("#ffd23f") });

        // The emitter is turned toward the aim point on the road; the pitch and speed make the
        // fireballs come down there.
        var emitter = Kind(t, "Fireballs");
        // The height 3.6 is used again in the speed formula below; change both together or the
        // fireballs miss the aim point.
        emitter.transform.localPosition = new Vector3(0f, 3.6f, 0f);
        var aim = new Vector3(attack.aim[0], 0f, attack.aim[1]);
        var flat = aim - new Vector3(at.X, 0f, at.Z);
        // X comes first because yaw is counted from the Z axis: an aim straight along +Z gives 0
        // degrees, one along +X gives 90.
        var yaw = MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI;
        emitter.transform.localEulerAngles = new Vector3(45f, yaw, 0f);
        // For a distance of 20 the speed is the root of 9.8 · 400 / 23.6, about 12.9. A distance
        // of 0 gives speed 0, since the added height keeps the divisor above zero. The result fits
        // only while the fireballs fall at 9.8.
        var distance = flat.Length();
        // Range of a 45° throw from height h: v² = g·d² / (d + h).
        var speed = MathF.Sqrt(9.8f * distance * distance / (distance + 3.6f));
        ForceEffects.Fireballs(emitter, attack.shotsPerSecond, speed);
        emitter.Add(new ParticleCollisionDamage { damage = attack.damage });
        return t;
    }

    static GameObject MoneyTower(GameObject root, GameObject coin)
    {
        var t = Kind(root, "Money tower");
        var gold = Shapes.Mat("#f2c230");
        Shapes.Part(t, "Vault", Shape.Cube, new Vector3(0f, 1.1f, 0f), new Vector3(1.7f, 1.6f, 1.7f), Shapes.Mat("#c9a45c"));
        Shapes.Part(t, "Roof", Shape.Cone, new Vector3(0f, 2.4f, 0f), new Vector3(2.1f, 1f, 2.1f), Shapes.Mat("#8e3b2b"));
        Shapes.Part(t, "Coin pile", Shape.Sphere, new Vector3(0.55f, 0.45f, 0.9f), new Vector3(0.9f, 0.45f, 0.7f), gold);
        coin.transform.SetParent(t.transform, false);
        coin.transform.localPosition = new Vector3(0f, 3.5f, 0f);
        coin.Add(new Animator());
        // The quarter turn about X stands the flat cylinder on its edge, so the coin shows its
        // face to the side instead of upward.
        Shapes.Part(coin, "Face", Shape.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.12f, 0.9f), new Material { name = "tower coin", color = Color.FromHex("#ffd84a"), emission = 0.35f, emissionColor = Color.FromHex("#fff1a0") }, new Vector3(90f, 0f, 0f));
        // The burst hangs under the coin, so it follows the coin wherever that moves.
        var pop = Kind(coin, "Coin pop");
        var burst = ForceEffects.CoinPop(pop);
        coin.Add(new CoinPulse { burst = burst });
        return t;
    }
}
