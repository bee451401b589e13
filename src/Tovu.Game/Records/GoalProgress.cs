using System.Text.Json;
using System.Text.Json.Serialization;
using Tovu.Engine.Hosting;
using Tovu.Game.State;

namespace Tovu.Game.Records;

/// <summary>
/// What the goals count over every run ever played (the history keeps only the last fifty), and
/// which goals are reached. Kept in the save store under <see cref="Key"/> as one JSON object; a
/// value that cannot be read counts as a fresh start, with a log line.
/// </summary>
public sealed record GoalProgress
{
    public const string Key = "records.goals";

    [JsonPropertyName("kills")] public long kills { get; init; }
    [JsonPropertyName("bosses")] public long bosses { get; init; }
    /// <summary>Bit n: spell id n has been cast at least once.</summary>
    [JsonPropertyName("spells")] public int spells { get; init; }
    /// <summary>Bit n: tower kind n has been built at least once.</summary>
    [JsonPropertyName("towers")] public int towers { get; init; }
    /// <summary>The best level reached in one run without the wall taking damage, as players see it (0: none yet).</summary>
    [JsonPropertyName("clean")] public int clean { get; init; }
    [JsonPropertyName("reached")] public string[] reached { get; init; } = [];

    // Totals of every finished run (the history keeps only the last fifty).
    [JsonPropertyName("runs")] public long runs { get; init; }
    [JsonPropertyName("seconds")] public long seconds { get; init; }
    [JsonPropertyName("earned")] public long earned { get; init; }
    [JsonPropertyName("spent")] public long spent { get; init; }
    [JsonPropertyName("cast")] public long cast { get; init; }

    public static GoalProgress Load()
    {
        var text = TovuPrefs.GetString(Key);
        if (text.Length == 0) return new GoalProgress();
        try
        {
            var p = JsonSerializer.Deserialize<GoalProgress>(text);
            if (p != null && p.kills >= 0 && p.bosses >= 0 && p.clean >= 0 && p.runs >= 0 && p.seconds >= 0 && p.earned >= 0 && p.spent >= 0 && p.cast >= 0 && p.reached is not null && Array.TrueForAll(p.reached, r => r is not null)) return p;
            Debug.LogWarning($"records: the goal progress under \"{Key}\" holds values out of range; it is ignored");
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"records: the goal progress under \"{Key}\" is not one this game wrote ({e.Message.Split(" Path:")[0]}); it is ignored");
        }
        return new GoalProgress();
    }

    public void Save() => TovuPrefs.SetString(Key, JsonSerializer.Serialize(this));
}
