namespace Tovu.Server.Storage;

public enum NameOutcome
{
    Set,
    Taken,
    NoSession,
}

/// <summary>One named player of the leaderboard and the record level (0-based) of its saved game.</summary>
public sealed record LeaderboardEntry(string Name, int RecordLevel);

/// <summary>
/// The best named players, best first, and the asking player's own name and place among all
/// named players (1 + how many have a higher record); both null when it has no name.
/// </summary>
public sealed record LeaderboardRead(IReadOnlyList<LeaderboardEntry> Top, string? Name, long? Rank);
