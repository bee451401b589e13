using Tovu.Bench.Server;

// Upload throughput and latency of the game server on loopback, measured side by side with
// a no-op endpoint of the same server and a plain upsert loop on the same database.
//   dotnet run -c Release --project bench/Tovu.Bench.Server [-- --players 64 --seconds 4 --warmup 1 --pg "<connection string>" --scrape]
//   dotnet run -c Release --project bench/Tovu.Bench.Server -- --leaderboard [100000]
//   dotnet run -c Release --project bench/Tovu.Bench.Server -- --upload-cost
// PostgreSQL runs when --pg or TOVU_TEST_PG gives a connection string. --scrape turns the server's
// Prometheus endpoint on and compares the upload scenarios with what two scrapes of it show.
// --abuse runs the hostile scenarios instead: racing logins on two servers, refused logins, uploads beside a registration flood.
// --url runs the upload scenarios only, against a server started in a process of its own
// (--store names it in the tables), so that the bench does not share the server's threads:
//   Metrics__Prometheus=true RateLimits__Login__PerAddress__PermitLimit=1000 RateLimits__Register__PerAddress__PermitLimit=1000 dotnet run -c Release --project src/Tovu.Server -- --urls http://127.0.0.1:5081 --Storage:SqlitePath /tmp/tovu-bench.db
//   dotnet run -c Release --project bench/Tovu.Bench.Server -- --url http://127.0.0.1:5081 --store sqlite --scrape [--wrk]
// --wrk adds the closed loop and a paced loop sent by wrk (wrk/upload.lua), a client that costs the machine far less.
var settings = BenchSettings.Parse(args);
if (args.Contains("--abuse"))
{
    await foreach (var database in BenchDatabase.AvailableAsync(settings))
    {
        await using (database)
            await AbuseBench.RunAsync(database, settings);
    }
    return;
}
// --upload-cost: what keeping the record level adds to an upload, both sides timed in one process.
if (args.Contains("--upload-cost"))
{
    await foreach (var database in BenchDatabase.AvailableAsync(settings))
    {
        await using (database)
            await UploadCost.RunAsync(database, settings);
    }
    return;
}
// --leaderboard [N]: the leaderboard's latency over N named players (100,000 by default) instead of the upload scenarios.
if (Array.IndexOf(args, "--leaderboard") is var board and >= 0)
{
    var boardPlayers = board + 1 < args.Length && int.TryParse(args[board + 1], out var n) ? n : 100_000;
    await foreach (var database in BenchDatabase.AvailableAsync(settings))
    {
        await using (database)
            await LeaderboardBench.RunAsync(database, settings, boardPlayers);
    }
    return;
}
Console.WriteLine($"players {settings.Players} (one concurrent loop each), warm-up {settings.Warmup.TotalSeconds:0.#} s, measured {settings.Measure.TotalSeconds:0.#} s per scenario, document {SaveDocuments.Sample(0).Length} bytes");

var results = new List<ScenarioResult>();
var scraped = new List<ScrapeComparison.Row>();
if (settings.Url is { } url)
{
    Console.WriteLine($"{settings.Store} at {url}: running");
    results.AddRange(await StoreBench.RunRemoteAsync(url, settings, scraped));
}
else await foreach (var database in BenchDatabase.AvailableAsync(settings))
{
    await using (database)
    {
        Console.WriteLine($"{database.Name}: running");
        results.AddRange(await StoreBench.RunAsync(database, settings, scraped));
    }
}
Report.Print(results);
ScrapeComparison.Print(scraped);
