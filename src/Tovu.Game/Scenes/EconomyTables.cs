namespace Tovu.Game.Scenes;

/// <summary>One research slot: its tables per level (entry n is the research of level n + 1).</summary>
public sealed record ResearchSlotDef
{
    /// <summary>
    /// Must be unique among the slots and not negative; zero is allowed.
    /// </summary>
    public required int id { get; init; }
    /// <summary>The name of the effect's class (its <see cref="ContentNameAttribute"/>): "tapDamage", "catapult"...</summary>
    public required string effect { get; init; }
    public required string title { get; init; }
    /// <summary>
    /// Its length sets how many levels the slot has; price, gemPrice and attack are measured
    /// against it.
    /// </summary>
    public required float[] timeResearch { get; init; }
    public required int[] price { get; init; }
    public required int[] gemPrice { get; init; }
    /// <summary>The catapult's attack per slot level; only the catapult slot has it.</summary>
    public int[]? attack { get; init; }
}

public sealed record ResearchFile
{
    public required ResearchSlotDef[] slots { get; init; }
}

/// <summary>How long a bonus offer rests after it was taken.</summary>
public sealed record OfferCooldownDef
{
    /// <summary>
    /// Reward ids from 1 to 33; an id may stand in one group only, across the whole file.
    /// </summary>
    public required int[] ids { get; init; }
    public required float seconds { get; init; }
}

public sealed record OffersFile
{
    /// <summary>Seconds an offer rests when no group below names it.</summary>
    public required float defaultCooldown { get; init; }
    public OfferCooldownDef[] cooldowns { get; init; } = [];

    /// <summary>
    /// Scans the groups in file order and returns at the first that names the id. With no groups,
    /// or an id none of them names, the default applies.
    /// </summary>
    public float CooldownOf(int id)
    {
        foreach (var c in cooldowns)
            if (Array.IndexOf(c.ids, id) >= 0) return c.seconds;
        return defaultCooldown;
    }
}

public sealed record ChestsFile
{
    /// <summary>Where chests can appear on the field (x, z).</summary>
    public required float[][] points { get; init; }
    /// <summary>How many boss items the progress row holds (one per five levels).</summary>
    public required int bossItems { get; init; }
}

/// <summary>The tables of research, bonus offers and chests, read and checked together.</summary>
public sealed record EconomyTables(ResearchFile Research, OffersFile Offers, ChestsFile Chests)
{
    public const string ResearchFileName = "research.json";

    /// <summary>The effects a research slot can have, one class each; every one has its slot.</summary>
    public static string[] SlotEffects => ContentNames.Names<Research.IResearchEffect>();

    public static EconomyTables Load(string folder) => new(
        ContentTables.Read<ResearchFile>(folder, ResearchFileName),
        ContentTables.Read<OffersFile>(folder, "offers.json"),
        ContentTables.Read<ChestsFile>(folder, "chests.json"));

    public ResearchSlotDef Slot(string effect) => Research.slots.First(s => s.effect == effect);

    public void Validate()
    {
        const string r = ResearchFileName;
        var ids = new HashSet<int>();
        var effects = new HashSet<string>();
        var rewards = new HashSet<int>();
        Check(Research.slots.Length <= UpgradePanelBuilder.MaxRows, r, "slots", $"has {Research.slots.Length} slots; the upgrade panel holds {UpgradePanelBuilder.MaxRows}");
        for (var i = 0; i < Research.slots.Length; i++)
        {
            var s = Research.slots[i];
            var at = $"slots[{i}]";
            Check(ids.Add(s.id), r, $"{at}.id", $"{s.id} is used twice");
            Check(s.id >= 0, r, $"{at}.id", "cannot be negative");
            var known = ContentNames.Has<Research.IResearchEffect>(s.effect);
            Check(known, r, $"{at}.effect", $"\"{s.effect}\" is not one of {string.Join(", ", SlotEffects)}");
            Check(effects.Add(s.effect), r, $"{at}.effect", $"\"{s.effect}\" has two slots");
            Check(s.timeResearch.Length >= 1, r, $"{at}.timeResearch", "needs at least one level");
            Check(s.price.Length == s.timeResearch.Length, r, $"{at}.price", $"needs one entry per level ({s.timeResearch.Length})");
            Check(s.gemPrice.Length == s.timeResearch.Length, r, $"{at}.gemPrice", $"needs one entry per level ({s.timeResearch.Length})");
            for (var j = 0; j < s.timeResearch.Length; j++)
                Check(s.timeResearch[j] > 0, r, $"{at}.timeResearch[{j}]", "must be above 0");
            // The slot charges 250 × (level + 1); the table is what the button shows, so they must agree.
            for (var j = 0; j < s.price.Length; j++)
                Check(s.price[j] == 250 * (j + 1), r, $"{at}.price[{j}]", $"must be {250 * (j + 1)}, the amount the slot charges (250 × (level + 1))");
            for (var j = 0; j < s.gemPrice.Length; j++)
                Check(s.gemPrice[j] > 0, r, $"{at}.gemPrice[{j}]", "must be above 0");
            var effect = ContentNames.Create<Research.IResearchEffect>(s.effect);
            effect.Validate(s, at);
            // The offers are the effect's own; two slots must not answer the same reward.
            foreach (var reward in new[] { effect.FreeReward, effect.SpeedUpReward })
                if (reward != 0)
                    Check(reward is >= Online.MAXReward.FirstResearch and <= Online.MAXReward.LastResearch && rewards.Add(reward), r, $"{at}.effect",
                        $"\"{s.effect}\" offers reward {reward}, which must be a research reward ({Online.MAXReward.FirstResearch} to {Online.MAXReward.LastResearch}) that no other slot offers");
        }
        foreach (var e in SlotEffects) Check(effects.Contains(e), r, "slots", $"has no \"{e}\" slot");

        const string o = "offers.json";
        Check(Offers.defaultCooldown >= 0, o, "defaultCooldown", "cannot be negative");
        var named = new HashSet<int>();
        for (var i = 0; i < Offers.cooldowns.Length; i++)
        {
            var c = Offers.cooldowns[i];
            Check(c.seconds >= 0, o, $"cooldowns[{i}].seconds", "cannot be negative");
            for (var j = 0; j < c.ids.Length; j++)
            {
                Check(c.ids[j] is >= 1 and <= 33, o, $"cooldowns[{i}].ids[{j}]", $"{c.ids[j]} is not a reward id (1 to 33)");
                Check(named.Add(c.ids[j]), o, $"cooldowns[{i}].ids[{j}]", $"reward {c.ids[j]} is named twice");
            }
        }

        const string c2 = "chests.json";
        Check(Chests.points.Length >= 1, c2, "points", "needs at least one chest point");
        for (var i = 0; i < Chests.points.Length; i++)
            Check(Chests.points[i].Length == 2, c2, $"points[{i}]", "needs two numbers (x, z)");
        Check(Chests.bossItems >= 1, c2, "bossItems", "needs at least one item");
    }

    static void Check(bool ok, string file, string field, string problem) => ContentTables.Require(ok, file, field, problem);
}
