using Tovu.Server.Hosting;
using Tovu.Server.Storage;

namespace Tovu.Bench.Server;

/// <summary>The three scenarios of one database, in one run: no-op endpoint, upload endpoint, plain upsert loop.</summary>
public static class StoreBench
{
    sealed record Player(long PlayerId, string Token);

    /// <summary>The players one node should serve, each uploading every <see cref="UploadPeriodSeconds"/>: the paced scenario offers their rate.</summary>
    public const int PacedPlayers = 10_200;

    public const double UploadPeriodSeconds = 3;

    const string UploadPath = "/user/tovu/uploadData";

    public static async Task<IReadOnlyList<ScenarioResult>> RunAsync(BenchDatabase database, BenchSettings settings, List<ScrapeComparison.Row> scraped)
    {
        if (settings.Scrape)
            ScrapeComparison.HearServerInProcess();
        await using var server = await GameServerHost.StartAsync(database.ServerOptions(settings));
        using var http = Client(server.BaseUrl);
        var players = await RegisterAsync(http, settings.Players);
        await WarmUpProcessAsync(http, players, settings);

        var results = new List<ScenarioResult>
        {
            await LoadLoop.RunAsync(database.Name, "no-op endpoint", players.Length, settings,
                (loop, seq) => PostAsync(http, "/bench/noop", UploadForm(players[loop], seq))),
        };
        results.AddRange(await UploadScenariosAsync(http, database.Name, players, settings, scraped));

        // Like the server, each write takes a pooled connection and runs as its own transaction.
        results.Add(await LoadLoop.RunAsync(database.Name, "plain upsert loop", players.Length, settings, async (loop, seq) =>
        {
            await using var connection = await database.OpenAsync();
            await using var upsert = Sql.Command(connection, null, """
                INSERT INTO documents (player_id, type, content, updated_at) VALUES (@player, '1', @content, @now)
                ON CONFLICT (player_id) DO UPDATE SET type = excluded.type, content = excluded.content, updated_at = excluded.updated_at
                """,
                ("@player", players[loop].PlayerId), ("@content", SaveDocuments.Sample(seq)), ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            return await upsert.ExecuteNonQueryAsync() == 1;
        }));
        return results;
    }

    /// <summary>
    /// The upload scenarios against a server in a process of its own (--url), so that the
    /// server's threads and CPU are not shared with the bench's; it must allow
    /// <see cref="BenchSettings.Players"/> registrations from one address, and have
    /// Metrics:Prometheus on for --scrape.
    /// </summary>
    public static async Task<IReadOnlyList<ScenarioResult>> RunRemoteAsync(string url, BenchSettings settings, List<ScrapeComparison.Row> scraped)
    {
        using var http = Client(url);
        var players = await RegisterAsync(http, settings.Players);
        await WarmUpProcessAsync(http, players, settings);
        var results = new List<ScenarioResult>(await UploadScenariosAsync(http, settings.Store, players, settings, scraped));
        if (settings.Wrk)
        {
            results.Add(await WrkAsync(http, url, players, settings, scraped, 20_000_000, null));
            // The paced scenario's rate, less the answer's own time: wrk waits after each answer.
            var thinkMs = (int)(players.Length / (PacedPlayers / UploadPeriodSeconds) * 1000);
            results.Add(await WrkAsync(http, url, players, settings, scraped, 40_000_000, thinkMs));
        }
        return results;
    }

    /// <summary>
    /// The closed loop again, sent by wrk (wrk/upload.lua), a lean client in C whose clock starts
    /// when it writes the request: one connection, thread and player per bench player, a warm-up
    /// run and then the measured run, scraped before and after.
    /// </summary>
    static async Task<ScenarioResult> WrkAsync(
        HttpClient http, string url, Player[] players, BenchSettings settings, List<ScrapeComparison.Row> scraped, long firstSeq, int? thinkMs)
    {
        var playersFile = Path.GetTempFileName();
        await File.WriteAllLinesAsync(playersFile, players.Select(p => $"{p.PlayerId} {p.Token}"));
        var script = Path.Combine(AppContext.BaseDirectory, "wrk", "upload.lua");
        try
        {
            // Above every seq of the scenarios before, and the measured run's above the warm-up's.
            await RunWrkAsync(script, playersFile, firstSeq, thinkMs, url, settings.Players, settings.Warmup, settings.Store);
            var row = await ScrapeComparison.RunAsync(http, UploadPath, settings,
                () => RunWrkAsync(script, playersFile, firstSeq + 10_000_000, thinkMs, url, settings.Players, settings.Measure, settings.Store), TimeSpan.Zero);
            scraped.Add(row);
            return row.Bench;
        }
        finally
        {
            File.Delete(playersFile);
        }
    }

    static async Task<ScenarioResult> RunWrkAsync(string script, string playersFile, long firstSeq, int? thinkMs, string url, int connections, TimeSpan duration, string store)
    {
        var start = new System.Diagnostics.ProcessStartInfo("wrk")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "-t", connections.ToString(), "-c", connections.ToString(), "-d", $"{Math.Max(1, (int)Math.Round(duration.TotalSeconds))}s", "-s", script, url + UploadPath })
            start.ArgumentList.Add(arg);
        start.Environment["TOVU_WRK_PLAYERS"] = playersFile;
        start.Environment["TOVU_WRK_FIRST_SEQ"] = firstSeq.ToString();
        if (thinkMs is { } ms)
            start.Environment["TOVU_WRK_DELAY_MS"] = ms.ToString();
        using var wrk = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("wrk did not start");
        var errors = wrk.StandardError.ReadToEndAsync();
        var output = await wrk.StandardOutput.ReadToEndAsync();
        await wrk.WaitForExitAsync();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("WRK ", StringComparison.Ordinal));
        if (wrk.ExitCode != 0 || line is null)
            throw new InvalidOperationException($"wrk failed ({wrk.ExitCode}): {output}{await errors}");
        var words = line.Split(' ');
        double Field(string name) => double.Parse(words[Array.IndexOf(words, name) + 1], System.Globalization.CultureInfo.InvariantCulture);
        var requests = Field("requests");
        return new ScenarioResult(store, thinkMs is { } think ? $"wrk {think} ms apart" : "wrk closed loop", (int)requests, (int)Field("errors"), requests / (Field("duration_us") / 1e6),
            Field("mean_us") / 1000, Field("p50_us") / 1000, Field("p95_us") / 1000, Field("p99_us") / 1000, Field("max_us") / 1000);
    }

    static async Task<IReadOnlyList<ScenarioResult>> UploadScenariosAsync(
        HttpClient http, string store, Player[] players, BenchSettings settings, List<ScrapeComparison.Row> scraped)
    {
        // With --scrape the upload scenarios are also read from the server's own metrics.
        async Task<ScenarioResult> Uploads(Func<Task<ScenarioResult>> scenario)
        {
            if (!settings.Scrape)
                return await scenario();
            var row = await ScrapeComparison.RunAsync(http, UploadPath, settings, scenario);
            scraped.Add(row);
            return row.Bench;
        }

        var closed = await Uploads(() => LoadLoop.RunAsync(store, "upload endpoint", players.Length, settings,
            (loop, seq) => PostAsync(http, UploadPath, UploadForm(players[loop], seq))));
        // The seqs of the paced run start above every seq the closed loop can have reached.
        var paced = await Uploads(() => LoadLoop.RunPacedAsync(store, $"paced {PacedPlayers / 1000}k players", players.Length, PacedPlayers / UploadPeriodSeconds, settings,
            (loop, seq) => PostAsync(http, UploadPath, UploadForm(players[loop], 10_000_000 + seq))));
        return [closed, paced];
    }

    static HttpClient Client(string baseUrl) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, UseProxy = false }) { BaseAddress = new Uri(baseUrl) };

    static bool processWarm;

    /// <summary>
    /// The first scenarios of a process would otherwise run on code that the JIT has not yet
    /// optimised, and the store measured first would look slower for it.
    /// </summary>
    static async Task WarmUpProcessAsync(HttpClient http, Player[] players, BenchSettings settings)
    {
        if (processWarm)
            return;
        processWarm = true;
        var untimed = settings with { Warmup = TimeSpan.Zero, Measure = TimeSpan.FromSeconds(2) };
        await LoadLoop.RunAsync("", "", players.Length, untimed, (loop, seq) => PostAsync(http, "/bench/noop", UploadForm(players[loop], seq)));
        // Negative seqs are refused before storage, so the measured uploads still start on fresh sessions.
        await LoadLoop.RunAsync("", "", players.Length, untimed, (loop, seq) => PostAsync(http, "/user/tovu/uploadData", UploadForm(players[loop], -seq)));
    }

    static async Task<Player[]> RegisterAsync(HttpClient http, int count)
    {
        var run = Guid.NewGuid().ToString("N")[..8];
        return await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            (var playerId, var token) = await LoopbackClients.RegisterAsync(http, $"bench{i}.{run}@tovu.test", "bench password");
            return new Player(playerId, token);
        }));
    }

    public static Task<bool> UploadAsync(HttpClient http, long playerId, string token, long seq) =>
        PostAsync(http, "/user/tovu/uploadData", UploadForm(new Player(playerId, token), seq));

    static FormUrlEncodedContent UploadForm(Player player, long seq) => new(
    [
        new("playerId", player.PlayerId.ToString()), new("type", "1"), new("content", SaveDocuments.Sample(seq)),
        new("token", player.Token), new("seq", seq.ToString()),
    ]);

    static async Task<bool> PostAsync(HttpClient http, string path, HttpContent form)
    {
        using (form)
        {
            try
            {
                using var response = await http.PostAsync(path, form);
                return response.IsSuccessStatusCode && (await response.Content.ReadAsStringAsync()).Contains("\"0000\"");
            }
            catch (HttpRequestException)
            {
                return false;
            }
        }
    }
}
