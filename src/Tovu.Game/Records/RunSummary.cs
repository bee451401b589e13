using System.Text.Json.Serialization;

namespace Tovu.Game.Records;

/// <summary>
/// One finished run as the history keeps it. The member names are short because fifty of them
/// travel in every upload of the save document.
/// </summary>
public sealed record RunSummary
{
    /// <summary>The level reached, as players see it (from 1).</summary>
    [JsonPropertyName("l")] public int level { get; init; }
    /// <summary>The level the run started from, as players see it (above 1 after a continue).</summary>
    [JsonPropertyName("f")] public int from { get; init; } = 1;
    /// <summary>Battle time in whole seconds.</summary>
    [JsonPropertyName("t")] public int seconds { get; init; }
    [JsonPropertyName("k")] public int kills { get; init; }
    [JsonPropertyName("b")] public int bosses { get; init; }
    [JsonPropertyName("e")] public long earned { get; init; }
    [JsonPropertyName("s")] public long spent { get; init; }
    [JsonPropertyName("c")] public int spells { get; init; }
    /// <summary>How it ended: <see cref="Defeat"/>, <see cref="StartOver"/>, <see cref="Left"/> or <see cref="Quit"/>.</summary>
    [JsonPropertyName("x")] public string end { get; init; } = Defeat;
    /// <summary>When it ended, UTC, as "yyyy-MM-ddTHH:mm:ssZ".</summary>
    [JsonPropertyName("d")] public string date { get; init; } = "";

    public const string Defeat = "defeat";
    public const string StartOver = "restart";
    public const string Left = "base";
    public const string Quit = "quit";

    /// <summary>Whether a value read from a save document can be shown: numbers in range and a known ending.</summary>
    [JsonIgnore]
    public bool IsSound =>
        level >= 1 && from >= 1 && from <= level && seconds >= 0 && kills >= 0 && bosses >= 0 && earned >= 0 && spent >= 0 && spells >= 0
        && end is Defeat or StartOver or Left or Quit && date.Length <= 40;
}
