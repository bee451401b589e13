using System.Diagnostics;
using Tovu.Server.Storage;

namespace Tovu.Server.Ops;

/// <summary>Everything one view of the page shows, read through the store at one instant.</summary>
public sealed record OpsReport(
    OpsPeriod Period,
    DateTimeOffset Now,
    DateTimeOffset Since,
    DateTimeOffset AnalyticsSince,
    PlayerActivity Activity,
    IReadOnlyList<AnswerCount> Answers,
    IReadOnlyList<LevelFunnelRow> Funnel,
    IReadOnlyList<PlacementCount> Placements,
    IReadOnlyList<RecordLevelCount> RecordLevels,
    DatabaseHealth Database)
{
    public static async Task<OpsReport> ReadAsync(IGameStore store, OpsPeriod period, DateTimeOffset now, CancellationToken cancellationToken)
    {
        var health = await DatabaseHealth.CheckAsync(store, cancellationToken);
        var since = now - period.Span;
        // The analytics tallies are kept by the hour: a view starts at the whole hour that holds its start.
        var fromHour = SqlGameStore.UnixHour(since);
        var fromMinute = SqlGameStore.UnixMinute(since);
        var analyticsSince = DateTimeOffset.FromUnixTimeMilliseconds(fromHour * 3_600_000);
        // A database that does not answer still gets a page that says so, instead of a fault.
        if (!health.Answers)
            return new OpsReport(period, now, since, analyticsSince, new PlayerActivity(0, 0, 0, 0), [], [], [], [], health);
        return new OpsReport(
            period, now, since, analyticsSince,
            await store.ReadPlayerActivityAsync(now, since, cancellationToken),
            await store.ReadAnswerCountsAsync(fromMinute, cancellationToken),
            await store.ReadLevelFunnelAsync(fromHour, cancellationToken),
            await store.ReadAdWatchesAsync(fromHour, cancellationToken),
            await store.ReadRecordLevelsAsync(cancellationToken),
            health);
    }
}

/// <summary>Whether the database answered a trivial query, and how long it took.</summary>
public sealed record DatabaseHealth(bool Answers, TimeSpan RoundTrip, string? Failure)
{
    public static async Task<DatabaseHealth> CheckAsync(IGameStore store, CancellationToken cancellationToken)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            var answers = await store.PingAsync(cancellationToken);
            return new DatabaseHealth(answers, Stopwatch.GetElapsedTime(started), answers ? null : "unexpected answer");
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            return new DatabaseHealth(false, Stopwatch.GetElapsedTime(started), failure.GetType().Name);
        }
    }
}
