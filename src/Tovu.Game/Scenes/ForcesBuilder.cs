/*
 * Turns the forces table into scene objects: Build makes one object per line and one per tower
 * slot, and works out where their buttons float. BuildLine hangs the warriors and their shared
 * materials on a line, while BuildSlot makes every kind of tower in advance and hides them all, so
 * that a purchase only has to show one. Everything is matched by array position, so the order of
 * the table must be kept.
 */
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Scenes.Towers;

namespace Tovu.Game.Scenes;

/// <summary>
/// The player's forces on the battlefield: the two lines of warriors with their line upgrades, and
/// the tower slots with their kinds of tower (forces.json towerKinds, built by their classes). The panels that drive them are built by the
/// panel builders from what this returns.
/// </summary>
static class ForcesBuilder
{
    /// <summary>
    /// LineButtons[i] belongs to Lines[i], and SlotButtons[s] to Towers[s].
    /// </summary>
    public sealed record Forces(WarriorsCoreUpgrade[] Lines, Tower[] Towers, Vector3[] LineButtons, Vector3[] SlotButtons);

    /// <summary>
    /// Reads two numbers from each position pair without checking; ForcesFile.Validate holds the
    /// rules for their length.
    /// </summary>
    public static Forces Build(ForcesFile table)
    {
        var lines = new WarriorsCoreUpgrade[table.lines.Length];
        var lineButtons = new Vector3[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            var def = table.lines[i];
            lines[i] = BuildLine(def);
            lineButtons[i] = new Vector3(def.button[0], 1.2f, def.button[1]);
        }

        var towers = new Tower[table.towers.slots.Length];
        var slotButtons = new Vector3[towers.Length];
        for (var s = 0; s < towers.Length; s++)
        {
            var at = new Vector3(table.towers.slots[s][0], 0f, table.towers.slots[s][1]);
            towers[s] = BuildSlot(s, at, table.towerKinds, table.towers);
            slotButtons[s] = at + new Vector3(0f, 6.2f, 0f);
        }
        return new Forces(lines, towers, lineButtons, slotButtons);
    }

    static WarriorsCoreUpgrade BuildLine(LineDef def)
    {
        var line = new GameObject("Line " + def.id);
        // A line carries two sources: this one, quieter for a line that shoots, and the upgrade
        // sound added after the warriors.
        line.Add(new AudioSource { clip = def.shoot ? ForceSounds.BowShot : ForceSounds.Upgrade, volume = def.shoot ? 0.25f : 0.6f });
        var materials = new Material[def.materials.Length];
        for (var m = 0; m < materials.Length; m++)
        {
            // Array places start at 0 and look levels at 1, so levels 1 and 2 get no glow, and
            // levels 3, 4 and 5 get 0.08, 0.16 and 0.24.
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
        // The warriors of a line receive the same materials array, so editing one of its materials
        // affects them together.
        for (var w = 0; w < warriors.Length; w++) warriors[w] = WarriorFactory.Build(line, def, def.warriors[w], materials);

        var upgradeSound = line.Add(new AudioSource { clip = ForceSounds.Upgrade, volume = 0.6f });
        return line.Add(new WarriorsCoreUpgrade
        {
            id = def.id,
            _warriors = warriors,
            _warriorLevel = def.levels.Select(l => new warriorLevel(l.health, l.attack, l.attackTimer)).ToArray(),
            _clickAudios = upgradeSound,
        });
    }

    static Tower BuildSlot(int index, Vector3 at, TowerKindDef[] kindDefs, TowersDef towersDef)
    {
        var root = new GameObject("Tower slot " + index);
        root.transform.position = at;
        root.Add(new AudioSource { clip = ForceSounds.Build, volume = 0.7f });
        var stone = Shapes.Mat("#b9b2a5");
        Shapes.Part(root, "Plinth", Shape.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(2.6f, 0.3f, 2.6f), stone);

        var marker = new GameObject("Empty slot");
        marker.transform.SetParent(root.transform, false);
        Shapes.Part(marker, "Ring", Shape.Cylinder, new Vector3(0f, 0.32f, 0f), new Vector3(2.1f, 0.04f, 2.1f), new Material { name = "slot ring", color = Color.FromHex("#f5d76e"), emission = 0.5f, emissionColor = Color.FromHex("#fff1b0") });
        ForceEffects.SlotShimmer(marker);

        var kinds = new GameObject?[kindDefs.Length];
        var works = new ITowerWork?[kindDefs.Length];
        for (var k = 0; k < kindDefs.Length; k++)
        {
            // Create is called for each kind in each slot; the name must be known to ContentNames.
            var kind = ContentNames.Create<ITowerKind>(kindDefs[k].behaviour);
            kinds[k] = kind.Build(root, at, kindDefs[k], towersDef);
            // Stays null for a kind that does no work of its own, so readers of works must allow
            // for gaps.
            works[k] = kind as ITowerWork;
        }
        // The marker is left active, so a new slot looks empty. The loop above has filled every
        // entry, which is why the null check can be waived.
        foreach (var k in kinds) k!.SetActive(false);

        return root.Add(new Tower
        {
            pickUpParticle = marker,
            towerSpells = kinds,
            works = works,
        });
    }

    /// <summary>An empty child of <paramref name="root"/>: a tower kind's look and its parts.</summary>
    internal static GameObject Kind(GameObject root, string name)
    {
        var go = new GameObject(name);
        // Passing false keeps the local position, so the child sits at the slot and not at the
        // world's origin.
        go.transform.SetParent(root.transform, false);
        return go;
    }
}
