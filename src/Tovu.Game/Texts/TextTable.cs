namespace Tovu.Game;

/// <summary>One language's texts: <c>texts.&lt;language&gt;.json</c>.</summary>
public sealed record TextTable
{
    /// <summary>The language code, the same as in the file's name ("ko", "en").</summary>
    public required string language { get; init; }

    /// <summary>The language's own name, as the settings window offers it ("한국어", "English").</summary>
    public required string name { get; init; }

    /// <summary>Every text a player reads, by key.</summary>
    public required Dictionary<string, string> texts { get; init; }
}
