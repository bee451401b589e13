using System.Text.Json;

namespace Tovu.Server.Storage;

/// <summary>
/// What one batch of events adds to the hourly tallies that the operator's page reads, so that a
/// view sums a few rows per player and level instead of reading every event.
/// </summary>
sealed class EventTally
{
    public const string LevelStart = "level_start";
    public const string LevelFinish = "level_finish";
    public const string AdWatch = "video_ads_watch";

    /// <summary>Starts, losses, restarts and other ends, by level.</summary>
    public readonly SortedDictionary<int, long[]> Levels = [];

    public readonly Dictionary<string, long> Placements = new(StringComparer.Ordinal);

    public bool IsEmpty => Levels.Count == 0 && Placements.Count == 0;

    public static EventTally Of(IReadOnlyList<AnalyticsEvent> events)
    {
        var tally = new EventTally();
        foreach (var analyticsEvent in events)
        {
            switch (analyticsEvent.Name)
            {
                case LevelStart when Parameters(analyticsEvent.Parameters, "level_number", null) is ({ } level, _):
                    tally.Add(level, 0);
                    break;
                case LevelFinish when Parameters(analyticsEvent.Parameters, "max_wave", "result") is ({ } level, var result):
                    tally.Add(level, result switch { "lose" => 1, "restart" => 2, _ => 3 });
                    break;
                case AdWatch when Text(analyticsEvent.Parameters, "placement") is { } placement:
                    tally.Placements[placement] = tally.Placements.GetValueOrDefault(placement) + 1;
                    break;
            }
        }
        return tally;
    }

    void Add(int level, int column)
    {
        if (!Levels.TryGetValue(level, out var counts))
            Levels[level] = counts = new long[4];
        counts[column]++;
    }

    /// <summary>
    /// A level is a whole number of at most nine digits, as decimal text (what the game sends)
    /// or as a JSON number; any other value leaves the event out of the funnel.
    /// </summary>
    public static int? Level(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String when value.GetString() is { Length: >= 1 and <= 9 } text && text.All(char.IsAsciiDigit) => int.Parse(text, System.Globalization.CultureInfo.InvariantCulture),
        JsonValueKind.Number when value.TryGetInt32(out var number) && number is >= 0 and <= 999_999_999 => number,
        _ => null,
    };

    static (int? Level, string? Result) Parameters(string json, string levelKey, string? resultKey)
    {
        using var document = JsonDocument.Parse(json);
        var level = document.RootElement.TryGetProperty(levelKey, out var value) ? Level(value) : null;
        var result = resultKey is not null && document.RootElement.TryGetProperty(resultKey, out var r) && r.ValueKind == JsonValueKind.String
            ? r.GetString()
            : null;
        return (level, result);
    }

    /// <summary>A string parameter as it is; a number or boolean as its JSON text, as PostgreSQL's ->> gives it.</summary>
    static string? Text(string json, string key)
    {
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty(key, out var value))
            return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
    }
}
