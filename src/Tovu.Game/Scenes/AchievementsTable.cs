namespace Tovu.Game.Scenes;

/// <summary>
/// One goal: its id (kept in the save once reached), the text key of its title, what it counts and
/// how much of it. The kinds: "bosses" and "kills" count over every run, "level" is the best level
/// reached, "cleanLevel" the best level reached in one run while the wall took no damage,
/// "spells" the spell kinds cast at least once and "towers" the tower kinds built at least once.
/// </summary>
public sealed record AchievementDef
{
    public required string id { get; init; }
    public required string title { get; init; }
    public required string kind { get; init; }
    public required int target { get; init; }
}

public sealed record AchievementsFile
{
    public const string File = "achievements.json";

    public static readonly string[] Kinds = ["bosses", "kills", "level", "cleanLevel", "spells", "towers"];

    public required AchievementDef[] achievements { get; init; }

    public static AchievementsFile Empty { get; } = new() { achievements = [] };

    /// <summary>Checks ids, kinds and targets; <paramref name="spellKinds"/> and <paramref name="towerKinds"/> bound the kinds that count them.</summary>
    public void Validate(int spellKinds, int towerKinds)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < achievements.Length; i++)
        {
            var a = achievements[i];
            var at = $"achievements[{i}]";
            ContentTables.Require(a.id.Length is > 0 and <= 40 && a.id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'), File, $"{at}.id", $"\"{a.id}\" must be 1 to 40 letters, digits or -");
            ContentTables.Require(ids.Add(a.id), File, $"{at}.id", $"\"{a.id}\" is used twice");
            ContentTables.Require(a.title.Length > 0, File, $"{at}.title", "needs a text key");
            ContentTables.Require(Array.IndexOf(Kinds, a.kind) >= 0, File, $"{at}.kind", $"\"{a.kind}\" is not one of {string.Join(", ", Kinds)}");
            ContentTables.Require(a.target >= 1, File, $"{at}.target", "must be at least 1");
            if (a.kind == "spells")
                ContentTables.Require(a.target <= spellKinds, File, $"{at}.target", $"there are only {spellKinds} spells to cast");
            if (a.kind == "towers")
                ContentTables.Require(a.target <= towerKinds, File, $"{at}.target", $"there are only {towerKinds} tower kinds to build");
        }
    }
}
