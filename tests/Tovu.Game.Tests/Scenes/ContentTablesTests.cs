using Tovu.Game.Scenes;

namespace Tovu.Game.Tests.Scenes;

public class ContentTablesTests
{
    [Fact]
    public void The_shipped_tables_load_and_hold_what_the_battle_needs()
    {
        var t = ContentTables.Load(ContentTables.DefaultFolder);
        Assert.True(t.Levels.levels.Length > 55);
        Assert.True(t.Enemies.kinds.Length >= 5);
        Assert.Contains(t.Enemies.kinds, k => k.isBomber);
        Assert.Contains(t.Enemies.kinds, k => k.isCoinMan);
        Assert.Contains(t.Enemies.kinds, k => k.hat != null);
    }

    [Theory]
    [InlineData("battlefield.json", "{\"baseHealth\":\"ten\"}", "battlefield.json at $.baseHealth")]
    [InlineData("battlefield.json", "{\"baseHealth\":10,\"spawnPoints\":[],\"target\":[0,0],\"catapultInterval\":6,\"colour\":1}", "colour")]
    [InlineData("battlefield.json", "{\"spawnPoints\":[],\"target\":[0,0],\"catapultInterval\":6}", "baseHealth")]
    [InlineData("levels.json", "{\"levels\":[{\"waves\":[\"g1\"],}", "levels.json")]
    [InlineData("levels.json", "[]", "levels.json")]
    public void A_malformed_table_names_its_file_and_field(string file, string text, string expected)
    {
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
        var unknownWave = shipped with { Levels = new LevelsFile { levels = shipped.Levels.levels.Select((l, i) => i == 3 ? l with { waves = new[] { "nope" } } : l).ToArray() } };
        Assert.Contains("levels.json at levels[3].waves[0]: unknown wave \"nope\"", Assert.Throws<ContentException>(unknownWave.Validate).Message);

        var tooFew = shipped with { Levels = new LevelsFile { levels = shipped.Levels.levels.Take(55).ToArray() } };
        Assert.Contains("levels.json at levels: needs more than 55", Assert.Throws<ContentException>(tooFew.Validate).Message);

        var noSpawn = shipped with { Battlefield = shipped.Battlefield with { spawnPoints = Array.Empty<float[]>() } };
        Assert.Contains("battlefield.json at spawnPoints", Assert.Throws<ContentException>(noSpawn.Validate).Message);

        var badHat = shipped with { Enemies = shipped.Enemies with { kinds = shipped.Enemies.kinds.Select((k, i) => i == 0 ? k with { hat = "crown" } : k).ToArray() } };
        Assert.Contains("enemies.json at kinds[0].hat: unknown hat \"crown\"", Assert.Throws<ContentException>(badHat.Validate).Message);
    }

    [Theory]
    [InlineData(1, null, "levels.json at levels[4].bossPrefab: a level with a boss names its boss template")]
    [InlineData(1, "dragon", "levels.json at levels[4].bossPrefab: unknown boss \"dragon\"")]
    [InlineData(0, "troll", "levels.json at levels[4].bossPrefab: names a boss, but the level's boss is 0")]
    public void A_boss_level_names_a_known_boss_template(int boss, string? template, string expected)
    {
        var shipped = ContentTables.Load(ContentTables.DefaultFolder);
        var changed = shipped with { Levels = new LevelsFile { levels = shipped.Levels.levels.Select((l, i) => i == 4 ? l with { boss = boss, bossPrefab = template } : l).ToArray() } };
        Assert.Contains(expected, Assert.Throws<ContentException>(changed.Validate).Message);
    }

    [Fact]
    public void A_broken_boss_table_names_its_field()
    {
        var shipped = ContentTables.Load(ContentTables.DefaultFolder);
        var twice = shipped with { Bosses = new BossesFile { bosses = shipped.Bosses.bosses.Append(shipped.Bosses.bosses[0]).ToArray() } };
        Assert.Contains($"bosses.json at bosses[{shipped.Bosses.bosses.Length}].id", Assert.Throws<ContentException>(twice.Validate).Message);
        var weak = shipped with { Bosses = new BossesFile { bosses = shipped.Bosses.bosses.Select((b, i) => i == 1 ? b with { health = 0 } : b).ToArray() } };
        Assert.Contains("bosses.json at bosses[1].health: must be above 0", Assert.Throws<ContentException>(weak.Validate).Message);
        Assert.Contains("bosses.json at $.bosses[0].speed", Assert.Throws<ContentException>(() =>
            ContentTables.Parse<BossesFile>("bosses.json", "{\"bosses\":[{\"id\":\"x\",\"health\":1,\"attack\":1,\"attackTimer\":1,\"speed\":\"fast\",\"color\":\"#000000\"}]}")).Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var dir = Directory.CreateTempSubdirectory("tovu-content");
        try
        {
            var e = Assert.Throws<ContentException>(() => ContentTables.Load(dir.FullName));
            Assert.StartsWith("enemies.json: cannot be read", e.Message);
        }
        finally { dir.Delete(true); }
    }
}
