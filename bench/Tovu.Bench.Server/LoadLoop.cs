using System.Diagnostics;

namespace Tovu.Bench.Server;

/// <summary>
/// Runs one loop per simulated player until the time is up: first a warm-up whose requests
/// are not counted, then the measured span, recording every request's latency.
/// </summary>
public static class LoadLoop
{
    public static async Task<ScenarioResult> RunAsync(
        string store, string scenario, int loops, BenchSettings settings, Func<int, long, Task<bool>> request)
    {
        var warmupEnds = Stopwatch.GetTimestamp() + (long)(settings.Warmup.TotalSeconds * Stopwatch.Frequency);
        var measureEnds = warmupEnds + (long)(settings.Measure.TotalSeconds * Stopwatch.Frequency);
        var perLoop = new List<long>[loops];
        var failures = 0;

        await Task.WhenAll(Enumerable.Range(0, loops).Select(loop => Task.Run(async () =>
        {
            var latencies = new List<long>(4096);
            perLoop[loop] = latencies;
            long seq = 0;
            while (true)
            {
                var start = Stopwatch.GetTimestamp();
                if (start >= measureEnds)
                    break;
                var ok = await request(loop, ++seq);
                var end = Stopwatch.GetTimestamp();
                if (start < warmupEnds)
                    continue;
                if (!ok)
                    Interlocked.Increment(ref failures);
                latencies.Add(end - start);
            }
        })));

        return Summarise(store, scenario, perLoop, failures, settings.Measure.TotalSeconds);
    }

    /// <summary>
    /// Like <see cref="RunAsync"/>, but each loop sends at a fixed pace, so that all of them
    /// together offer <paramref name="perSecond"/> requests a second, as many players uploading
    /// every few seconds would. The result counts each latency from the moment the request was
    /// due, so a server that falls behind cannot hide it by slowing the loops down; its
    /// <see cref="ScenarioResult.FromSend"/> counts the same requests from when they were sent,
    /// the span a server's own clock can be held against.
    /// </summary>
    public static async Task<ScenarioResult> RunPacedAsync(
        string store, string scenario, int loops, double perSecond, BenchSettings settings, Func<int, long, Task<bool>> request)
    {
        var begin = Stopwatch.GetTimestamp();
        var warmupEnds = begin + (long)(settings.Warmup.TotalSeconds * Stopwatch.Frequency);
        var measureEnds = warmupEnds + (long)(settings.Measure.TotalSeconds * Stopwatch.Frequency);
        var interval = loops / perSecond * Stopwatch.Frequency;
        var perLoop = new List<long>[loops];
        var perLoopFromSend = new List<long>[loops];
        var failures = 0;
        var lastEnd = warmupEnds;

        await Task.WhenAll(Enumerable.Range(0, loops).Select(loop => Task.Run(async () =>
        {
            var latencies = new List<long>(1024);
            var fromSend = new List<long>(1024);
            perLoop[loop] = latencies;
            perLoopFromSend[loop] = fromSend;
            long seq = 0;
            // The loops start spread over one interval, not all at once.
            var due = begin + interval * loop / loops;
            while (due < measureEnds)
            {
                // Task.Delay's timers run on a coarse clock (4 ms ticks on Linux here) and fire up
                // to a tick early: one wait alone sent four requests in ten before they were due,
                // and those counted less than their own round trip. Wait again until the request
                // is due; the latency from due then holds the loop's own lateness, up to a tick.
                long wait;
                while ((wait = (long)due - Stopwatch.GetTimestamp()) > 0)
                    await Task.Delay(TimeSpan.FromMilliseconds(Math.Ceiling(wait * 1000.0 / Stopwatch.Frequency)));
                var start = Stopwatch.GetTimestamp();
                var ok = await request(loop, ++seq);
                var end = Stopwatch.GetTimestamp();
                if (due >= warmupEnds)
                {
                    if (!ok)
                        Interlocked.Increment(ref failures);
                    latencies.Add(end - (long)due);
                    fromSend.Add(end - start);
                    InterlockedMax(ref lastEnd, end);
                }
                due += interval;
            }
        })));

        // The rate served, not offered: a server that falls behind answers the same uploads over a longer span.
        var seconds = Math.Max(settings.Measure.TotalSeconds, (double)(lastEnd - warmupEnds) / Stopwatch.Frequency);
        return Summarise(store, scenario, perLoop, failures, seconds) with
        {
            FromSend = Summarise(store, scenario + " (from send)", perLoopFromSend, failures, seconds),
        };
    }

    static void InterlockedMax(ref long target, long value)
    {
        long seen;
        while (value > (seen = Volatile.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }

    static ScenarioResult Summarise(string store, string scenario, List<long>[] perLoop, int failures, double seconds)
    {
        var all = perLoop.SelectMany(l => l).Order().ToArray();
        var meanMs = all.Length == 0 ? double.NaN : all.Average() * 1000.0 / Stopwatch.Frequency;
        return new ScenarioResult(store, scenario, all.Length, failures, all.Length / seconds,
            meanMs, Percentile(all, 0.50), Percentile(all, 0.95), Percentile(all, 0.99), Percentile(all, 1.0));
    }

    static double Percentile(long[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))] * 1000.0 / Stopwatch.Frequency;
}

public sealed record ScenarioResult(
    string Store, string Scenario, int Requests, int Failures, double PerSecond, double MeanMs, double P50Ms, double P95Ms, double P99Ms, double MaxMs)
{
    /// <summary>For a paced scenario, the same requests counted from when each was sent rather than due.</summary>
    public ScenarioResult? FromSend { get; init; }
}
