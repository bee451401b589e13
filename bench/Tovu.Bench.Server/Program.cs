using Tovu.Bench.Server;

// Upload throughput and latency of the game server on loopback, measured side by side with
// a no-op endpoint of the same server and a plain upsert loop on the same database.
//   dotnet run -c Release --project bench/Tovu.Bench.Server [-- --players 64 --seconds 4 --warmup 1 --pg "<connection string>" --scrape]
//   dotnet run -c Release --project bench/Tovu.Bench.Server -- --leaderboard [100000]
//   dotnet run -c Release --project bench/Tovu.Bench.Server -- --upload-cost
// PostgreSQL runs when --pg or TOVU_TEST_PG gives a connection string. --scrape turns the server's
// Prometheus endpoint on and compares the upload scenarios with what two scrapes of it show.
BenchSettings settings = BenchSettings.Parse(args);
// --upload-cost: what keeping the record level adds to an upload, both sides timed in one process.
if (args.Contains("--upload-cost"))
{
    await foreach (BenchDatabase database in BenchDatabase.AvailableAsync(settings))
    {
        await using (database)
            await UploadCost.RunAsync(database, settings);
    }
    return;
}
// --leaderboard [N]: the leaderboard's latency over N named players (100,000 by default) instead of the upload scenarios.
if (Array.IndexOf(args, "--leaderboard") is var board and >= 0)
{
    int boardPlayers = board + 1 < args.Length && int.TryParse(args[board + 1], out int n) ? n : 100_000;
    await foreach (BenchDatabase database in BenchDatabase.AvailableAsync(settings))
    {
        await using (database)
            await LeaderboardBench.RunAsync(database, settings, boardPlayers);
    }
    return;
}
Console.WriteLine($"players {settings.Players} (one concurrent loop each), warm-up {settings.Warmup.TotalSeconds:0.#} s, measured {settings.Measure.TotalSeconds:0.#} s per scenario, document {SaveDocuments.Sample(0).Length} bytes");

var results = new List<ScenarioResult>();
var scraped = new List<ScrapeComparison.Row>();
await foreach (BenchDatabase database in BenchDatabase.AvailableAsync(settings))
{
    await using (database)
    {
        Console.WriteLine($"{database.Name}: running");
        results.AddRange(await StoreBench.RunAsync(database, settings, scraped));
    }
}
Report.Print(results);
ScrapeComparison.Print(scraped);
