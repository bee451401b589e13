using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Globalization;

namespace Tovu.Bench.Server;

/// <summary>
/// With --scrape, the server runs with its Prometheus endpoint on, and each upload scenario is
/// read twice from /metrics, when its measured span begins and after its last answer, as a
/// Prometheus server would: the request rate and latency computed from the scrapes are printed
/// beside the bench's own. The server's clock runs from the parsed request to the answer handed
/// to Kestrel, so a paced scenario is held against its latency from send, not from due.
/// </summary>
public static class ScrapeComparison
{
    const string Histogram = "http_server_request_duration_seconds";

    public sealed record Row(ScenarioResult Bench, double PerSecond, double Uploads, double MeanMs, double P50Ms, double P95Ms, double P99Ms)
    {
        /// <summary>The server's own measurements between the scrapes, before any bucket (in-process runs only; NaN otherwise).</summary>
        public (double MeanMs, double P95Ms, double P99Ms) Raw { get; init; } = (double.NaN, double.NaN, double.NaN);
    }

    static readonly ConcurrentQueue<double> raw = new();
    static volatile string? rawRoute;
    static MeterListener? listener;

    /// <summary>
    /// In a process that hosts the server, hears each value the request-duration histogram
    /// records, so that the scrape's buckets and window can be told apart from what the server's
    /// clock does and does not hold.
    /// </summary>
    public static void HearServerInProcess()
    {
        if (listener is not null)
            return;
        listener = new MeterListener
        {
            InstrumentPublished = (instrument, l) =>
            {
                if (instrument.Name == "http.server.request.duration" && instrument.Meter.Name == "Microsoft.AspNetCore.Hosting")
                    l.EnableMeasurementEvents(instrument);
            },
        };
        listener.SetMeasurementEventCallback<double>((_, value, tags, _) =>
        {
            if (rawRoute is not { } route)
                return;
            foreach (var tag in tags)
                if (tag.Key == "http.route" && route.Equals(tag.Value as string, StringComparison.Ordinal))
                    raw.Enqueue(value);
        });
        listener.Start();
    }

    /// <summary>One scrape: the upload route's request-duration buckets (summed over status codes), sum, count, and the stored-uploads counter.</summary>
    sealed record Sample(long Timestamp, SortedDictionary<double, double> Buckets, double Sum, double Count, double Uploads);

    /// <summary>Scrapes once <paramref name="warmup"/> (the bench's own by default) into the scenario, and again after it.</summary>
    public static async Task<Row> RunAsync(HttpClient http, string route, BenchSettings settings, Func<Task<ScenarioResult>> scenario, TimeSpan? warmup = null)
    {
        var running = scenario();
        await Task.Delay(warmup ?? settings.Warmup);
        raw.Clear();
        var before = await ScrapeAsync(http, route);
        rawRoute = listener is null ? null : route;
        var bench = await running;
        var after = await ScrapeAsync(http, route);
        rawRoute = null;
        var heard = raw.Order().ToArray();

        var seconds = Stopwatch.GetElapsedTime(before.Timestamp, after.Timestamp).TotalSeconds;
        var count = after.Count - before.Count;
        var buckets = after.Buckets.ToDictionary(b => b.Key, b => b.Value - before.Buckets.GetValueOrDefault(b.Key));
        return new Row(bench, count / seconds, (after.Uploads - before.Uploads) / seconds, (after.Sum - before.Sum) / count * 1000,
            Quantile(buckets, 0.50) * 1000, Quantile(buckets, 0.95) * 1000, Quantile(buckets, 0.99) * 1000)
        {
            Raw = heard.Length == 0 ? (double.NaN, double.NaN, double.NaN)
                : (heard.Average() * 1000, heard[(int)(0.95 * heard.Length)] * 1000, heard[(int)(0.99 * heard.Length)] * 1000),
        };
    }

    public static void Print(IReadOnlyList<Row> rows)
    {
        if (rows.Count == 0)
            return;
        Console.WriteLine();
        Console.WriteLine("the same scenarios read from two Prometheus scrapes of /metrics (http.server.request.duration of the upload route; percentiles interpolated in its buckets;");
        Console.WriteLine("\"heard\": the values that histogram recorded between the scrapes, exact, when the server runs in the bench's process):");
        Console.WriteLine($"{"store",-9} {"scenario",-30} {"req/s",9} {"scrape",9} {"ratio",6} {"stored/s",9} {"mean ms",8} {"scrape",8} {"ratio",6} {"p50",7} {"scrape",7} {"p95",7} {"scrape",7} {"p99",7} {"scrape",7} {"heard: mean",11} {"p95",7} {"p99",7}");
        foreach (var r in rows)
        {
            var b = r.Bench.FromSend ?? r.Bench;
            Console.WriteLine($"{b.Store,-9} {b.Scenario,-30} {b.PerSecond,9:0} {r.PerSecond,9:0} {r.PerSecond / b.PerSecond,6:0.00} {r.Uploads,9:0} {b.MeanMs,8:0.00} {r.MeanMs,8:0.00} {r.MeanMs / b.MeanMs,6:0.00} {b.P50Ms,7:0.00} {r.P50Ms,7:0.00} {b.P95Ms,7:0.00} {r.P95Ms,7:0.00} {b.P99Ms,7:0.00} {r.P99Ms,7:0.00} {r.Raw.MeanMs,11:0.00} {r.Raw.P95Ms,7:0.00} {r.Raw.P99Ms,7:0.00}");
        }
    }

    static async Task<Sample> ScrapeAsync(HttpClient http, string route)
    {
        var text = await http.GetStringAsync("/metrics");
        var timestamp = Stopwatch.GetTimestamp();
        var buckets = new SortedDictionary<double, double>();
        double sum = 0, count = 0, uploads = 0;
        var routeLabel = $"http_route=\"{route}\"";
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("tovu_uploads_total", StringComparison.Ordinal))
                uploads += ValueOf(line);
            if (!line.StartsWith(Histogram, StringComparison.Ordinal) || !line.Contains(routeLabel, StringComparison.Ordinal))
                continue;
            if (line.StartsWith(Histogram + "_bucket", StringComparison.Ordinal))
            {
                var le = line.IndexOf("le=\"", StringComparison.Ordinal) + 4;
                var bound = line[le..line.IndexOf('"', le)];
                var upper = bound == "+Inf" ? double.PositiveInfinity : double.Parse(bound, CultureInfo.InvariantCulture);
                buckets[upper] = buckets.GetValueOrDefault(upper) + ValueOf(line);
            }
            else if (line.StartsWith(Histogram + "_sum", StringComparison.Ordinal))
                sum += ValueOf(line);
            else if (line.StartsWith(Histogram + "_count", StringComparison.Ordinal))
                count += ValueOf(line);
        }
        return new Sample(timestamp, buckets, sum, count, uploads);
    }

    static double ValueOf(string line) => double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);

    /// <summary>As PromQL's histogram_quantile: linear within the bucket that holds the rank, the lowest bucket starting at 0.</summary>
    static double Quantile(Dictionary<double, double> cumulative, double q)
    {
        var bounds = cumulative.Keys.Order().ToArray();
        var total = cumulative[double.PositiveInfinity];
        if (total == 0)
            return double.NaN;
        var rank = q * total;
        double lower = 0, below = 0;
        foreach (var upper in bounds)
        {
            var atOrBelow = cumulative[upper];
            if (atOrBelow >= rank)
            {
                if (double.IsPositiveInfinity(upper))
                    return lower;
                return lower + (upper - lower) * (rank - below) / Math.Max(atOrBelow - below, 1e-12);
            }
            lower = upper;
            below = atOrBelow;
        }
        return lower;
    }
}
