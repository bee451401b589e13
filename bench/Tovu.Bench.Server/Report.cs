/*
 * Prints scenario results to the console as fixed-width tables. Print also derives ratios between
 * scenarios of one store and between the two stores, finding them by exact scenario and store
 * names, so renaming either elsewhere silently drops its ratio line. PrintRows gives the table
 * alone, with room for longer scenario names.
 */
namespace Tovu.Bench.Server;

public static class Report
{
    public static void PrintRows(IReadOnlyList<ScenarioResult> results)
    {
        Console.WriteLine();
        Console.WriteLine($"{"store",-9} {"scenario",-52} {"requests",9} {"failed",7} {"req/s",9} {"mean ms",8} {"p50 ms",8} {"p95 ms",8} {"p99 ms",8} {"max ms",8}");
        foreach (var r in results)
            Console.WriteLine($"{r.Store,-9} {r.Scenario,-52} {r.Requests,9} {r.Failures,7} {r.PerSecond,9:0} {r.MeanMs,8:0.00} {r.P50Ms,8:0.00} {r.P95Ms,8:0.00} {r.P99Ms,8:0.00} {r.MaxMs,8:0.0}");
    }

    public static void Print(IReadOnlyList<ScenarioResult> results)
    {
        Console.WriteLine();
        Console.WriteLine($"{"store",-9} {"scenario",-30} {"requests",9} {"failed",7} {"req/s",9} {"mean ms",8} {"p50 ms",8} {"p95 ms",8} {"p99 ms",8} {"max ms",8}");
        // A paced result is followed directly by its from-send twin, so both views of the same
        // requests sit together.
        foreach (var r in results.SelectMany(r => r.FromSend is { } fromSend ? new[] { r, fromSend } : [r]))
            Console.WriteLine($"{r.Store,-9} {r.Scenario,-30} {r.Requests,9} {r.Failures,7} {r.PerSecond,9:0} {r.MeanMs,8:0.00} {r.P50Ms,8:0.00} {r.P95Ms,8:0.00} {r.P99Ms,8:0.00} {r.MaxMs,8:0.0}");

        Console.WriteLine();
        Console.WriteLine("ratios (throughput of the upload endpoint against the others of the same store):");
        foreach (var store in results.GroupBy(r => r.Store))
        {
            // Throws if a store has two results of the same name, so each of these three scenarios
            // may appear once per store.
            var noOp = store.SingleOrDefault(r => r.Scenario == "no-op endpoint");
            var upload = store.SingleOrDefault(r => r.Scenario == "upload endpoint");
            var upsert = store.SingleOrDefault(r => r.Scenario == "plain upsert loop");
            // A server in a process of its own (--url) runs the upload scenarios only.
            if (noOp is null || upload is null || upsert is null)
                continue;
            // The first two ratios compare throughput, where higher is better: 500 against 2000
            // req/s prints 0.25. The last compares latency, where lower is better.
            Console.WriteLine($"  {store.Key,-9} upload/no-op {upload.PerSecond / noOp.PerSecond,5:0.00}   upload/plain upsert {upload.PerSecond / upsert.PerSecond,5:0.00}   p99 upload/no-op {upload.P99Ms / noOp.P99Ms,5:0.0}");
        }
        var sqliteUpload = results.FirstOrDefault(r => r.Store == "sqlite" && r.Scenario == "upload endpoint");
        var postgresUpload = results.FirstOrDefault(r => r.Store == "postgres" && r.Scenario == "upload endpoint");
        // Needs both stores in one run; with PostgreSQL skipped the line is left out.
        if (sqliteUpload is not null && postgresUpload is not null)
            Console.WriteLine($"  upload postgres/sqlite {postgresUpload.PerSecond / sqliteUpload.PerSecond,5:0.00}");
    }
}
