namespace Tovu.Server.Answers;

/// <summary>
/// Keeps lines that anyone can cause from flooding the log. Each kind of line has a budget of
/// its own, so a flood of one kind never hides the others: refused requests, faults (answers
/// 500 and 503) and players' comings and goings (registrations, logins) may each write
/// <see cref="LinesPerMinute"/> lines a minute; the next line of a kind after a full minute says
/// how many of that kind were left out.
/// </summary>
public sealed class BoundedLog(ILogger<BoundedLog> logger, TimeProvider clock)
{
    public const int LinesPerMinute = 30;

    static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    readonly Budget refusals = new("refused requests");
    readonly Budget faults = new("faults");
    readonly Budget activity = new("registrations and logins");

    public ILogger Logger => logger;

    /// <summary>Runs <paramref name="write"/>, a line about a refused request, unless this minute's refusal lines are used up.</summary>
    public void Write(Action<ILogger> write) => Spend(refusals, write);

    /// <summary>Runs <paramref name="write"/>, a line about a fault, unless this minute's fault lines are used up; refusals never use them.</summary>
    public void Fault(Action<ILogger> write) => Spend(faults, write);

    /// <summary>Runs <paramref name="write"/>, a line about one player's registration or login, unless this minute's such lines are used up.</summary>
    public void Activity(Action<ILogger> write) => Spend(activity, write);

    /// <summary>One short line for a refused request: what it was, for which player, and the answer's code.</summary>
    public void Refused(string request, long playerId, string code) =>
        Write(log => log.LogInformation("{Request} for player {PlayerId} refused with {Code}", request, playerId, code));

    void Spend(Budget budget, Action<ILogger> write)
    {
        int leftOutBefore;
        lock (budget)
        {
            var now = clock.GetUtcNow();
            if (now - budget.WindowStart >= Window)
            {
                budget.WindowStart = now;
                leftOutBefore = budget.LeftOut;
                budget.LeftOut = 0;
                budget.Written = 0;
            }
            else leftOutBefore = 0;
            if (budget.Written == LinesPerMinute)
            {
                budget.LeftOut++;
                return;
            }
            budget.Written++;
        }
        if (leftOutBefore > 0)
            logger.LogWarning("{Count} more lines of {Kind} were not logged in the last minute", leftOutBefore, budget.Kind);
        write(logger);
    }

    sealed class Budget(string kind)
    {
        public readonly string Kind = kind;
        public DateTimeOffset WindowStart = DateTimeOffset.MinValue;
        public int Written;
        public int LeftOut;
    }
}
