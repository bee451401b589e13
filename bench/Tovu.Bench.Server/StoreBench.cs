using System.Data.Common;
using Tovu.Server.Hosting;
using Tovu.Server.Storage;

namespace Tovu.Bench.Server;

/// <summary>The three scenarios of one database, in one run: no-op endpoint, upload endpoint, plain upsert loop.</summary>
public static class StoreBench
{
    private sealed record Player(long PlayerId, string Token);

    /// <summary>The players one node should serve, each uploading every <see cref="UploadPeriodSeconds"/>: the paced scenario offers their rate.</summary>
    public const int PacedPlayers = 10_200;

    public const double UploadPeriodSeconds = 3;

    private const string UploadPath = "/user/tovu/uploadData";

    public static async Task<IReadOnlyList<ScenarioResult>> RunAsync(BenchDatabase database, BenchSettings settings, List<ScrapeComparison.Row> scraped)
    {
        await using GameServerHandle server = await GameServerHost.StartAsync(database.ServerOptions(settings));
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, UseProxy = false })
        {
            BaseAddress = new Uri(server.BaseUrl),
        };
        Player[] players = await RegisterAsync(http, settings.Players);
        await WarmUpProcessAsync(http, players, settings);

        // With --scrape the upload scenarios are also read from the server's own metrics.
        async Task<ScenarioResult> Uploads(Func<Task<ScenarioResult>> scenario)
        {
            if (!settings.Scrape)
                return await scenario();
            ScrapeComparison.Row row = await ScrapeComparison.RunAsync(http, UploadPath, settings, scenario);
            scraped.Add(row);
            return row.Bench;
        }

        var results = new List<ScenarioResult>
        {
            await LoadLoop.RunAsync(database.Name, "no-op endpoint", players.Length, settings,
                (loop, seq) => PostAsync(http, "/bench/noop", UploadForm(players[loop], seq))),
            await Uploads(() => LoadLoop.RunAsync(database.Name, "upload endpoint", players.Length, settings,
                (loop, seq) => PostAsync(http, UploadPath, UploadForm(players[loop], seq)))),
        };
        // The seqs of the paced run start above every seq the closed loop can have reached.
        results.Add(await Uploads(() => LoadLoop.RunPacedAsync(database.Name, $"paced {PacedPlayers / 1000}k players", players.Length, PacedPlayers / UploadPeriodSeconds, settings,
            (loop, seq) => PostAsync(http, UploadPath, UploadForm(players[loop], 10_000_000 + seq)))));

        // Like the server, each write takes a pooled connection and runs as its own transaction.
        results.Add(await LoadLoop.RunAsync(database.Name, "plain upsert loop", players.Length, settings, async (loop, seq) =>
        {
            await using DbConnection connection = await database.OpenAsync();
            await using DbCommand upsert = Sql.Command(connection, null, """
                INSERT INTO documents (player_id, type, content, updated_at) VALUES (@player, '1', @content, @now)
                ON CONFLICT (player_id) DO UPDATE SET type = excluded.type, content = excluded.content, updated_at = excluded.updated_at
                """,
                ("@player", players[loop].PlayerId), ("@content", SaveDocuments.Sample(seq)), ("@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            return await upsert.ExecuteNonQueryAsync() == 1;
        }));
        return results;
    }

    private static bool processWarm;

    /// <summary>
    /// The first scenarios of a process would otherwise run on code that the JIT has not yet
    /// optimised, and the store measured first would look slower for it.
    /// </summary>
    private static async Task WarmUpProcessAsync(HttpClient http, Player[] players, BenchSettings settings)
    {
        if (processWarm)
            return;
        processWarm = true;
        BenchSettings untimed = settings with { Warmup = TimeSpan.Zero, Measure = TimeSpan.FromSeconds(2) };
        await LoadLoop.RunAsync("", "", players.Length, untimed, (loop, seq) => PostAsync(http, "/bench/noop", UploadForm(players[loop], seq)));
        // Negative seqs are refused before storage, so the measured uploads still start on fresh sessions.
        await LoadLoop.RunAsync("", "", players.Length, untimed, (loop, seq) => PostAsync(http, "/user/tovu/uploadData", UploadForm(players[loop], -seq)));
    }

    private static async Task<Player[]> RegisterAsync(HttpClient http, int count)
    {
        string run = Guid.NewGuid().ToString("N")[..8];
        return await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            (long playerId, string token) = await LoopbackClients.RegisterAsync(http, $"bench{i}.{run}@tovu.test", "bench password");
            return new Player(playerId, token);
        }));
    }

    public static Task<bool> UploadAsync(HttpClient http, long playerId, string token, long seq) =>
        PostAsync(http, "/user/tovu/uploadData", UploadForm(new Player(playerId, token), seq));

    private static FormUrlEncodedContent UploadForm(Player player, long seq) => new(
    [
        new("playerId", player.PlayerId.ToString()), new("type", "1"), new("content", SaveDocuments.Sample(seq)),
        new("token", player.Token), new("seq", seq.ToString()),
    ]);

    private static async Task<bool> PostAsync(HttpClient http, string path, HttpContent form)
    {
        using (form)
        {
            try
            {
                using HttpResponseMessage response = await http.PostAsync(path, form);
                return response.IsSuccessStatusCode && (await response.Content.ReadAsStringAsync()).Contains("\"0000\"");
            }
            catch (HttpRequestException)
            {
                return false;
            }
        }
    }
}
