/*
 * Checks the shipped research, offer and chest tables and the messages that broken ones produce.
 * Malformed JSON goes straight to ContentTables.Parse, while rule violations are made by copying
 * the shipped tables with one thing changed and calling Validate. A missing file is tried through
 * Load on a temporary folder. The tables are loaded once and shared by the tests, so a test must
 * build new records and arrays and not write into the shared ones.
 */
using Tovu.Game.Scenes;

namespace Tovu.Game.Tests.Economy;

public class EconomyTablesTests
{
    static readonly ContentTables Shipped = ContentTables.Load(ContentTables.DefaultFolder);

    [Fact]
    public void The_shipped_research_starts_at_a_minute_and_reaches_hours_and_every_slot_is_there()
    {
        var r = Shipped.Economy.Research;
        // Both sides are sorted, so the order of slots is free, but a missing, extra or repeated
        // effect fails.
        Assert.Equal(EconomyTables.SlotEffects.Order(), r.slots.Select(s => s.effect).Order());
        Assert.All(r.slots, s => Assert.Equal(60f, s.timeResearch[0]));
        // Times are in seconds: the last level of each slot takes at least 3 × 3600 = 10800.
        Assert.All(r.slots, s => Assert.True(s.timeResearch[^1] >= 3 * 3600f));
    }

    /// <summary>
    /// The cases are, in order, a string where a number belongs, an unknown field, a required field
    /// left out and a word where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("research.json", "{\"slots\":[{\"id\":0,\"effect\":\"tapDamage\",\"title\":\"t\",\"timeResearch\":[\"60\"],\"price\":[250],\"gemPrice\":[1]}]}", "research.json at $.slots[0].timeResearch[0]")]
    [InlineData("research.json", "{\"slots\":[],\"colour\":1}", "colour")]
    [InlineData("offers.json", "{\"cooldowns\":[]}", "defaultCooldown")]
    [InlineData("chests.json", "{\"points\":[[1,2]],\"bossItems\":\"many\"}", "chests.json at $.bossItems")]
    public void A_malformed_economy_table_names_its_file_and_field(string file, string text, string expected)
    {
        // Parse needs the table type at compile time, so the file name picks it; any other name is
        // parsed as the chests table.
        Func<object> parse = file switch
        {
            "research.json" => () => ContentTables.Parse<ResearchFile>(file, text),
            "offers.json" => () => ContentTables.Parse<OffersFile>(file, text),
            _ => () => ContentTables.Parse<ChestsFile>(file, text),
        };
        Assert.Contains(expected, Assert.Throws<ContentException>(parse).Message);
    }

    [Fact]
    public void Limits_and_cross_checks_name_the_field()
    {
        var e = Shipped.Economy;
        // Validates the full set of tables with only the economy replaced and returns the message.
        // A table that passes validation fails the test here, because Assert.Throws demands the
        // exception.
        string Fails(EconomyTables t) => Assert.Throws<ContentException>(() => (Shipped with { Economy = t }).Validate()).Message;

        var slots = e.Research.slots;
        // Raises one price by 1, from 500 to 501. The with expression and Select build new
        // objects, which leaves the shared tables unchanged.
        var wrongPrice = slots.Select((s, i) => i == 2 ? s with { price = s.price.Select((p, j) => j == 1 ? p + 1 : p).ToArray() } : s).ToArray();
        Assert.Contains("research.json at slots[2].price[1]: must be 500", Fails(e with { Research = new ResearchFile { slots = wrongPrice } }));

        // Drops the last gem price, so the array is one shorter than the slot's levels.
        var shortGems = slots.Select((s, i) => i == 0 ? s with { gemPrice = s.gemPrice[..^1] } : s).ToArray();
        Assert.Contains("research.json at slots[0].gemPrice: needs one entry per level", Fails(e with { Research = new ResearchFile { slots = shortGems } }));

        var noCatapult = slots.Where(s => s.effect != "catapult").ToArray();
        Assert.Contains("research.json at slots: has no \"catapult\" slot", Fails(e with { Research = new ResearchFile { slots = noCatapult } }));

        var unknown = slots.Select((s, i) => i == 1 ? s with { effect = "laser" } : s).ToArray();
        Assert.Contains($"research.json at slots[1].effect: \"laser\" is not one of {string.Join(", ", EconomyTables.SlotEffects)}",
            Fails(e with { Research = new ResearchFile { slots = unknown } }));
        // Slot 4 takes over the effect of slot 0, and the message points at the later of the two.
        var twice = slots.Select((s, i) => i == 4 ? s with { effect = slots[0].effect } : s).ToArray();
        Assert.Contains("research.json at slots[4].effect: \"offlineEarn\" has two slots", Fails(e with { Research = new ResearchFile { slots = twice } }));
        // Slot 0 is not the catapult, so merely having an attack table is the error, whatever its
        // numbers.
        var strayAttack = slots.Select((s, i) => i == 0 ? s with { attack = [1, 2] } : s).ToArray();
        Assert.Contains("research.json at slots[0].attack: only the catapult slot has an attack table", Fails(e with { Research = new ResearchFile { slots = strayAttack } }));
        var shortAttack = slots.Select(s => s.effect == "catapult" ? s with { attack = s.attack![..^1] } : s).ToArray();
        Assert.Contains("attack: needs one entry per level the slot can reach", Fails(e with { Research = new ResearchFile { slots = shortAttack } }));

        // One slot more than the panel has rows. The copies get their own ids but share one
        // effect, so the row limit has to be reported despite the repetition.
        var crowded = Enumerable.Range(0, UpgradePanelBuilder.MaxRows + 1).Select(i => slots[0] with { id = i }).ToArray();
        Assert.Contains($"research.json at slots: has {UpgradePanelBuilder.MaxRows + 1} slots; the upgrade panel holds {UpgradePanelBuilder.MaxRows}",
            Fails(e with { Research = new ResearchFile { slots = crowded } }));

        // The table keeps its length; only its first value moves by 5, away from the catapult's
        // damage that it must equal.
        var catapultOff = slots.Select(s => s.effect == "catapult" ? s with { attack = s.attack!.Select((a, j) => j == 0 ? a + 5 : a).ToArray() } : s).ToArray();
        Assert.Contains("slots[catapult].attack[0]: must be the catapult's damage", Fails(e with { Research = new ResearchFile { slots = catapultOff } }));

        Assert.Contains("offers.json at cooldowns[0].ids[0]: 34 is not a reward id",
            Fails(e with { Offers = e.Offers with { cooldowns = [new OfferCooldownDef { ids = [34], seconds = 1 }] } }));
        Assert.Contains("chests.json at points: needs at least one chest point", Fails(e with { Chests = e.Chests with { points = [] } }));
    }

    [Fact]
    public void A_missing_economy_table_is_named()
    {
        var dir = Directory.CreateTempSubdirectory("tovu-economy");
        try
        {
            // Copies the default tables except offers.json, so that file is the only reason for
            // Load to fail.
            foreach (var f in Directory.GetFiles(ContentTables.DefaultFolder, "*.json"))
                if (Path.GetFileName(f) != "offers.json") File.Copy(f, Path.Combine(dir.FullName, Path.GetFileName(f)));
            Assert.StartsWith("offers.json: cannot be read", Assert.Throws<ContentException>(() => ContentTables.Load(dir.FullName)).Message);
        }
        finally { dir.Delete(true); }
    }
}
