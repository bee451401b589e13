using System.Text.Json.Serialization;

namespace Tovu.Server.Leaderboard;

/// <summary>
/// The leaderboard: the best named players, best first, and the asking player's own name and
/// rank, both left out when it has no name. No account name is ever part of it.
/// </summary>
public sealed record LeaderboardAnswer(
    string Code,
    string Msg,
    IReadOnlyList<LeaderboardRow> Top,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Name,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] long? Rank);

/// <summary>One row: the display name and the level as players see it (the record level plus 1).</summary>
public sealed record LeaderboardRow(string Name, long Level);
