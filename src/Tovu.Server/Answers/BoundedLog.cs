namespace Tovu.Server.Answers;

/// <summary>
/// Keeps lines that anyone can cause (refused requests, faults) from flooding the log: at most
/// <see cref="LinesPerMinute"/> such lines a minute are written, and the next line after a full
/// minute says how many were left out.
/// </summary>
public sealed class BoundedLog(ILogger<BoundedLog> logger, TimeProvider clock)
{
    public const int LinesPerMinute = 30;

    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly Lock gate = new();
    private DateTimeOffset windowStart = DateTimeOffset.MinValue;
    private int written;
    private int leftOut;

    public ILogger Logger => logger;

    /// <summary>Runs <paramref name="write"/> unless this minute's lines are used up.</summary>
    public void Write(Action<ILogger> write)
    {
        int leftOutBefore;
        lock (gate)
        {
            DateTimeOffset now = clock.GetUtcNow();
            if (now - windowStart >= Window)
            {
                windowStart = now;
                leftOutBefore = leftOut;
                leftOut = 0;
                written = 0;
            }
            else leftOutBefore = 0;
            if (written == LinesPerMinute)
            {
                leftOut++;
                return;
            }
            written++;
        }
        if (leftOutBefore > 0)
            logger.LogWarning("{Count} more refused requests or faults were not logged in the last minute", leftOutBefore);
        write(logger);
    }

    /// <summary>One short line for a refused request: what it was, for which player, and the answer's code.</summary>
    public void Refused(string request, long playerId, AnswerCode code) =>
        Write(log => log.LogInformation("{Request} for player {PlayerId} refused with {Code}", request, playerId, code.Code));
}
