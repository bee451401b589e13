/*
 * Checks that the content tables load as shipped and that broken ones are refused with a message
 * naming the file and field. Two stages are exercised: Parse, which rejects text that does not fit
 * a table's shape, and Validate, which checks limits and references across tables already loaded.
 * Validation tests start from the shipped tables and alter one thing in a copy, so the expected
 * message can come only from that change as long as the shipped tables themselves are valid.
 */
using Tovu.Game.Scenes;

namespace Tovu.Game.Tests.Scenes;

public class ContentTablesTests
{
    [Fact]
    public void The_shipped_tables_load_and_hold_what_the_battle_needs()
    {
        var t = ContentTables.Load(ContentTables.DefaultFolder);
        // The same limit that Validate enforces: 55 levels are refused, 56 pass.
        Assert.True(t.Levels.levels.Length > 55);
        Assert.True(t.Enemies.kinds.Length >= 5);
        Assert.Contains(t.Enemies.kinds, k => k.isBomber);
        Assert.Contains(t.Enemies.kinds, k => k.isCoinMan);
        Assert.Contains(t.Enemies.kinds, k => k.hat != null);
    }

    /// <summary>
    /// In order: a wrong value type, an unknown field, a missing required field, broken JSON with a
    /// trailing comma and missing brackets, and a root of the wrong kind. The last two have no
    /// single field to blame, so only the file name is expected.
    /// </summary>
    [Theory]
    [InlineData("battlefield.json", "{\"baseHealth\":\"ten\"}", "battlefield.json at $.baseHealth")]
    [InlineData("battlefield.json", "{\"baseHealth\":10,\"spawnPoints\":[],\"target\":[0,0],\"catapultInterval\":6,\"colour\":1}", "colour")]
    [InlineData("battlefield.json", "{\"spawnPoints\":[],\"target\":[0,0],\"catapultInterval\":6}", "baseHealth")]
    [InlineData("levels.json", "{\"levels\":[{\"waves\":[\"g1\"],}", "levels.json")]
    [InlineData("levels.json", "[]", "levels.json")]
    public void A_malformed_table_names_its_file_and_field(string file, string text, string expected)
    {
        // The file name picks the type to parse into. Any name but battlefield.json falls to
        // LevelsFile, so a row for another table needs its own branch.
        Func<object> parse = file == "battlefield.json"
            ? () => ContentTables.Parse<BattlefieldFile>(file, text)
            : () => ContentTables.Parse<LevelsFile>(file, text);
        var e = Assert.Throws<ContentException>(parse);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Cross_references_and_limits_are_checked_with_the_field_named()
    {
        var shipped = ContentTables.Load(ContentTables.DefaultFolder);
        // The "with" expressions copy the records, so the shipped tables stay intact for the cases
        // below. Only index 3 is altered, which is why the message must say levels[3].
        var unknownWave = shipped with { Levels = new LevelsFile { levels = shipped.Levels.levels.Select((l, i) => i == 3 ? l with { waves = new[] { "nope" } } : l).ToArray() } };
        Assert.Contains("levels.json at levels[3].waves[0]: unknown wave \"nope\"", Assert.Throws<ContentException>(unknownWave.Validate).Message);

        // Takes exactly 55 to hit the boundary, since the rule asks for more than 55.
        var tooFew = shipped with { Levels = new LevelsFile { levels = shipped.Levels.levels.Take(55).ToArray() } };
        Assert.Contains("levels.json at levels: needs more than 55", Assert.Throws<ContentException>(tooFew.Validate).Message);

        var noSpawn = shipped with { Battlefield = shipped.Battlefield with { spawnPoints = Array.Empty<float[]>() } };
        Assert.Contains("battlefield.json at spawnPoints", Assert.Throws<ContentException>(noSpawn.Validate).Message);

        var badHat = shipped with { Enemies = shipped.Enemies with { kinds = shipped.Enemies.kinds.Select((k, i) => i == 0 ? k with { hat = "crown" } : k).ToArray() } };
        Assert.Contains("enemies.json at kinds[0].hat: unknown hat \"crown\"", Assert.Throws<ContentException>(badHat.Validate).Message);
    }

    /// <summary>
    /// The boss number and the template must agree: a boss without a template, a boss with an
    /// unknown template, and a template on a level whose boss is 0 are each refused.
    /// </summary>
    [Theory]
    [InlineData(1, null, "levels.json at levels[4].bossPrefab: a level with a boss names its boss template")]
    [InlineData(1, "dragon", "levels.json at levels[4].bossPrefab: unknown boss \"dragon\"")]
    [InlineData(0, "troll", "levels.json at levels[4].bossPrefab: names a boss, but the level's boss is 0")]
    public void A_boss_level_names_a_known_boss_template(int boss, string? template, string expected)
    {
        var shipped = ContentTables.Load(ContentTables.DefaultFolder);
        // Sets both fields together, so the outcome does not depend on whether the shipped level
        // at index 4 has a boss.
        var changed = shipped with { Levels = new LevelsFile { levels = shipped.Levels.levels.Select((l, i) => i == 4 ? l with { boss = boss, bossPrefab = template } : l).ToArray() } };
        Assert.Contains(expected, Assert.Throws<ContentException>(changed.Validate).Message);
    }

    [Fact]
    public void A_broken_boss_table_names_its_field()
    {
        var shipped = ContentTables.Load(ContentTables.DefaultFolder);
        // The copy of the first boss goes to the end, so its index equals the old length: with 3
        // bosses the repeat is bosses[3]. The error is expected at the later of the two entries.
        var twice = shipped with { Bosses = new BossesFile { bosses = shipped.Bosses.bosses.Append(shipped.Bosses.bosses[0]).ToArray() } };
        Assert.Contains($"bosses.json at bosses[{shipped.Bosses.bosses.Length}].id", Assert.Throws<ContentException>(twice.Validate).Message);
        var weak = shipped with { Bosses = new BossesFile { bosses = shipped.Bosses.bosses.Select((b, i) => i == 1 ? b with { health = 0 } : b).ToArray() } };
        Assert.Contains("bosses.json at bosses[1].health: must be above 0", Assert.Throws<ContentException>(weak.Validate).Message);
        // Parse errors give a JSON path starting with "$.", while Validate errors name the field
        // without it, as in bosses[1].health above.
        Assert.Contains("bosses.json at $.bosses[0].speed", Assert.Throws<ContentException>(() =>
            ContentTables.Parse<BossesFile>("bosses.json", "{\"bosses\":[{\"id\":\"x\",\"health\":1,\"attack\":1,\"attackTimer\":1,\"speed\":\"fast\",\"color\":\"#000000\"}]}")).Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // The folder exists but is empty, so every table is missing; the check below fixes
        // enemies.json as the one reported.
        var dir = Directory.CreateTempSubdirectory("tovu-content");
        try
        {
            var e = Assert.Throws<ContentException>(() => ContentTables.Load(dir.FullName));
            Assert.StartsWith("enemies.json: cannot be read", e.Message);
        }
        finally { dir.Delete(true); }
    }
}

/// <summary>
/// Applies the same two stages to the spell table: altered copies go through Validate, raw text
/// goes through Parse.
/// </summary>
public class SpellsTableTests
{
    /// <summary>
    /// Loads from disk on each access, so no case can see another's changes, at the price of
    /// repeated reads.
    /// </summary>
    static ContentTables Shipped => ContentTables.Load(ContentTables.DefaultFolder);

    static ContentTables With(Func<SpellsFile, SpellsFile> change) => Shipped with { Spells = change(Shipped.Spells) };

    /// <summary>
    /// Pairs each expected message with the change that provokes it. Delegates cannot be attribute
    /// arguments, so these rows come from a property instead of InlineData. The "used twice" row
    /// gives index 2 the id 0 and relies on an earlier shipped spell already having it.
    /// </summary>
    public static TheoryData<string, Func<SpellsFile, SpellsFile>> BadSpells => new()
    {
        { "spells.json at spells[1].id: 3 is not a spell", s => s with { spells = s.spells.Select((d, i) => i == 1 ? d with { id = 3 } : d).ToArray() } },
        { "spells.json at spells[2].id: 0 is used twice", s => s with { spells = s.spells.Select((d, i) => i == 2 ? d with { id = 0 } : d).ToArray() } },
        { "spells.json at spells[0].price: must be above 0", s => s with { spells = s.spells.Select((d, i) => i == 0 ? d with { price = 0 } : d).ToArray() } },
        { "spells.json at spells[3].charges: cannot be negative", s => s with { spells = s.spells.Select((d, i) => i == 3 ? d with { charges = -1 } : d).ToArray() } },
        { "spells.json at bomber.dropAt[1]: must lie over the field", s => s with { bomber = s.bomber with { dropAt = new[] { 0f, 30f } } } },
        { "spells.json at boostSeconds: needs two durations", s => s with { boostSeconds = new[] { 60f } } },
        { "spells.json at boostSeconds[1]: must be above 0", s => s with { boostSeconds = new[] { 60f, 0f } } },
        { "spells.json at randomSpells[0]: 5 is not a spell of the row", s => s with { randomSpells = new[] { 5 } } },
    };

    [Theory]
    [MemberData(nameof(BadSpells))]
    public void A_spell_table_that_cannot_be_used_names_the_field(string expected, Func<SpellsFile, SpellsFile> change)
    {
        // With(change) runs while the delegate is being made, before Assert.Throws is entered, so
        // a failure to load the shipped tables is not mistaken for the expected refusal.
        var e = Assert.Throws<ContentException>(With(change).Validate);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// A wrong value type, an unknown field and a missing price; the last two expect just the
    /// field's name in the message.
    /// </summary>
    [Theory]
    [InlineData("{\"spells\":[],\"meteorDamage\":\"a lot\"}", "spells.json at $.meteorDamage")]
    [InlineData("{\"spells\":[{\"id\":0,\"price\":1,\"colour\":2}]}", "colour")]
    [InlineData("{\"spells\":[{\"id\":0}]}", "price")]
    public void A_malformed_spell_table_names_its_file_and_field(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => ContentTables.Parse<SpellsFile>("spells.json", text));
        Assert.Contains(expected, e.Message);
    }
}
