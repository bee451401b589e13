namespace Tovu.Server.Storage;

/// <summary>How many requests of one kind got one answer code in one minute (Unix minutes), on all nodes together.</summary>
public sealed record AnswerCount(long Minute, string Request, string Code, long Count);

/// <summary>Players with an upload in the last 5 minutes, hour and day, and accounts made since the period began.</summary>
public sealed record PlayerActivity(long Last5Minutes, long LastHour, long LastDay, long Registrations);

/// <summary>
/// One level of the funnel: distinct players who started it and who reported its end, and the
/// ends by result ("lose", "restart", anything else). A won level reports no end.
/// </summary>
public sealed record LevelFunnelRow(int Level, long PlayersStarted, long PlayersEnded, long Starts, long Losses, long Restarts, long OtherEnds)
{
    public long Ends => Losses + Restarts + OtherEnds;
}

/// <summary>Rewarded offers taken at one placement, and by how many distinct players.</summary>
public sealed record PlacementCount(string Placement, long Watches, long Players);

/// <summary>How many players' saved documents hold this "recordLevel" (0-based); null stands for a value that is not a whole number.</summary>
public sealed record RecordLevelCount(int? RecordLevel, long Players);
