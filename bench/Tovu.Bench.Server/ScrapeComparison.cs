using System.Diagnostics;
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
    private const string Histogram = "http_server_request_duration_seconds";

    public sealed record Row(ScenarioResult Bench, double PerSecond, double Uploads, double MeanMs, double P50Ms, double P95Ms, double P99Ms);

    /// <summary>One scrape: the upload route's request-duration buckets (summed over status codes), sum, count, and the stored-uploads counter.</summary>
    private sealed record Sample(long Timestamp, SortedDictionary<double, double> Buckets, double Sum, double Count, double Uploads);

    /// <summary>Scrapes once <paramref name="warmup"/> (the bench's own by default) into the scenario, and again after it.</summary>
    public static async Task<Row> RunAsync(HttpClient http, string route, BenchSettings settings, Func<Task<ScenarioResult>> scenario, TimeSpan? warmup = null)
    {
        Task<ScenarioResult> running = scenario();
        await Task.Delay(warmup ?? settings.Warmup);
        Sample before = await ScrapeAsync(http, route);
        ScenarioResult bench = await running;
        Sample after = await ScrapeAsync(http, route);

        double seconds = Stopwatch.GetElapsedTime(before.Timestamp, after.Timestamp).TotalSeconds;
        double count = after.Count - before.Count;
        var buckets = after.Buckets.ToDictionary(b => b.Key, b => b.Value - before.Buckets.GetValueOrDefault(b.Key));
        return new Row(bench, count / seconds, (after.Uploads - before.Uploads) / seconds, (after.Sum - before.Sum) / count * 1000,
            Quantile(buckets, 0.50) * 1000, Quantile(buckets, 0.95) * 1000, Quantile(buckets, 0.99) * 1000);
    }

    public static void Print(IReadOnlyList<Row> rows)
    {
        if (rows.Count == 0)
            return;
        Console.WriteLine();
        Console.WriteLine("the same scenarios read from two Prometheus scrapes of /metrics (http.server.request.duration of the upload route; percentiles interpolated in its buckets):");
        Console.WriteLine($"{"store",-9} {"scenario",-30} {"req/s",9} {"scrape",9} {"ratio",6} {"stored/s",9} {"mean ms",8} {"scrape",8} {"ratio",6} {"p50",7} {"scrape",7} {"p95",7} {"scrape",7} {"p99",7} {"scrape",7}");
        foreach (Row r in rows)
        {
            ScenarioResult b = r.Bench.FromSend ?? r.Bench;
            Console.WriteLine($"{b.Store,-9} {b.Scenario,-30} {b.PerSecond,9:0} {r.PerSecond,9:0} {r.PerSecond / b.PerSecond,6:0.00} {r.Uploads,9:0} {b.MeanMs,8:0.00} {r.MeanMs,8:0.00} {r.MeanMs / b.MeanMs,6:0.00} {b.P50Ms,7:0.00} {r.P50Ms,7:0.00} {b.P95Ms,7:0.00} {r.P95Ms,7:0.00} {b.P99Ms,7:0.00} {r.P99Ms,7:0.00}");
        }
    }

    private static async Task<Sample> ScrapeAsync(HttpClient http, string route)
    {
        string text = await http.GetStringAsync("/metrics");
        long timestamp = Stopwatch.GetTimestamp();
        var buckets = new SortedDictionary<double, double>();
        double sum = 0, count = 0, uploads = 0;
        string routeLabel = $"http_route=\"{route}\"";
        foreach (string line in text.Split('\n'))
        {
            if (line.StartsWith("tovu_uploads_total", StringComparison.Ordinal))
                uploads += ValueOf(line);
            if (!line.StartsWith(Histogram, StringComparison.Ordinal) || !line.Contains(routeLabel, StringComparison.Ordinal))
                continue;
            if (line.StartsWith(Histogram + "_bucket", StringComparison.Ordinal))
            {
                int le = line.IndexOf("le=\"", StringComparison.Ordinal) + 4;
                string bound = line[le..line.IndexOf('"', le)];
                double upper = bound == "+Inf" ? double.PositiveInfinity : double.Parse(bound, CultureInfo.InvariantCulture);
                buckets[upper] = buckets.GetValueOrDefault(upper) + ValueOf(line);
            }
            else if (line.StartsWith(Histogram + "_sum", StringComparison.Ordinal))
                sum += ValueOf(line);
            else if (line.StartsWith(Histogram + "_count", StringComparison.Ordinal))
                count += ValueOf(line);
        }
        return new Sample(timestamp, buckets, sum, count, uploads);
    }

    private static double ValueOf(string line) => double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);

    /// <summary>As PromQL's histogram_quantile: linear within the bucket that holds the rank, the lowest bucket starting at 0.</summary>
    private static double Quantile(Dictionary<double, double> cumulative, double q)
    {
        double[] bounds = cumulative.Keys.Order().ToArray();
        double total = cumulative[double.PositiveInfinity];
        if (total == 0)
            return double.NaN;
        double rank = q * total;
        double lower = 0, below = 0;
        foreach (double upper in bounds)
        {
            double atOrBelow = cumulative[upper];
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
