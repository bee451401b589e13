using System.Diagnostics;
using Tovu.Server.Hosting;
using Tovu.Server.Storage;

namespace Tovu.Bench.Server;

/// <summary>
/// What a hostile client or a second node does to the server, measured from outside over HTTP:
/// racing logins to one account on two servers over one database, refused logins for ever-new
/// accounts from a blocked address, and paced uploads beside a registration flood from one address.
/// </summary>
public static class AbuseBench
{
    public static async Task RunAsync(BenchDatabase database, BenchSettings settings)
    {
        if (database.Name == "postgres" && !settings.SkipRace)
            await RacingLoginsAsync(database, settings);
        await RefusedLoginsAsync(database, settings);
        var results = new List<ScenarioResult>();
        foreach ((var name, var server, var flood) in new (string, Dictionary<string, string?>?, bool)[]
        {
            ("paced, no flood", null, false),
            ("paced + reg flood", new() { ["RateLimits:Register:PerAddress:PermitLimit"] = "5" }, true),
            ("paced + reg flood, no reg limit", new() { ["RateLimits:Register:PerAddress:PermitLimit"] = "100000000" }, true),
            ("paced + reg flood, no reg limit, hashing 64 at once", new()
            {
                ["RateLimits:Register:PerAddress:PermitLimit"] = "100000000", ["PasswordHashing:MaxConcurrent"] = "64", ["PasswordHashing:MaxQueued"] = "100000",
            }, true),
        })
        {
            results.Add(await PacedBesideFloodAsync(database, settings, results.Count + 1, name, server, flood));
        }
        Report.PrintRows(results);
    }

    /// <summary>Rounds of eight simultaneous logins to one account, half on each of two servers over one schema; after each, how many sessions are open.</summary>
    static async Task RacingLoginsAsync(BenchDatabase database, BenchSettings settings)
    {
        const int Rounds = 1000, LoginsPerRound = 8;
        // Every login of a round hashes at once, so the rounds' database work overlaps as much as it can.
        var overrides = new Dictionary<string, string?> { ["PasswordHashing:MaxConcurrent"] = LoginsPerRound.ToString() };
        await using var a = await GameServerHost.StartAsync(database.ServerOptions(settings, overrides));
        await using var b = await GameServerHost.StartAsync(database.ServerOptions(settings, overrides));
        var clients = Enumerable.Range(0, LoginsPerRound)
            .Select(i => LoopbackClients.From(i % 2 == 0 ? a.BaseUrl : b.BaseUrl, $"127.0.4.{i + 1}")).ToArray();
        var account = $"racer.{Guid.NewGuid():N}"[..20] + "@tovu.test";
        (var playerId, _) = await LoopbackClients.RegisterAsync(clients[0], account, "bench password");

        int doubled = 0, failedLogins = 0;
        var clock = Stopwatch.StartNew();
        await using var connection = await database.OpenAsync();
        await using var count = Sql.Command(connection, null, "SELECT COUNT(*) FROM sessions WHERE player_id = @player", ("@player", playerId));
        for (var round = 0; round < Rounds; round++)
        {
            var logins = await Task.WhenAll(clients.Select(client => LoopbackClients.LoginAsync(client, account, "bench password", isReg: false)));
            failedLogins += logins.Count(l => l.Code != "0000");
            if (Convert.ToInt64(await count.ExecuteScalarAsync()) != 1)
                doubled++;
        }
        Console.WriteLine($"{database.Name}: racing logins, two servers: {doubled} of {Rounds} rounds of {LoginsPerRound} left more than one open session ({failedLogins} logins not 0000, {clock.Elapsed.TotalSeconds:0} s)");
        foreach (var client in clients)
            client.Dispose();
    }

    /// <summary>Logins for ever-new accounts from an address already over its limit, in a closed loop: refusals a second, per second.</summary>
    static async Task RefusedLoginsAsync(BenchDatabase database, BenchSettings settings)
    {
        const int Loops = 32, Seconds = 6;
        // Without the wait before a refusal's answer, which would hide the cost of the check itself.
        var overrides = new Dictionary<string, string?> { ["RateLimits:Login:PerAddress:PermitLimit"] = "1", ["RateLimits:Login:RefusalDelayMilliseconds"] = "0" };
        await using var server = await GameServerHost.StartAsync(database.ServerOptions(settings, overrides));
        using var http = LoopbackClients.From(server.BaseUrl, "127.0.5.1");
        await LoopbackClients.LoginAsync(http, "nobody@tovu.test", "wrong", isReg: false);

        var perSecond = new long[Seconds];
        long other = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Loops).Select(loop => Task.Run(async () =>
        {
            for (long i = 0; ; i++)
            {
                var second = (int)clock.Elapsed.TotalSeconds;
                if (second >= Seconds)
                    return;
                (var code, _, _) = await LoopbackClients.LoginAsync(http, $"new{loop}.{i}.{Guid.NewGuid():N}"[..24] + "@tovu.test", "guess", isReg: false);
                if (code == "2002")
                    Interlocked.Increment(ref perSecond[second]);
                else
                    Interlocked.Increment(ref other);
            }
        })));
        Console.WriteLine($"{database.Name}: refused logins for ever-new accounts from a blocked address, per second: {string.Join(" ", perSecond)} (total {perSecond.Sum()}, {other} not refused)");
    }

    /// <summary>Paced uploads at the rate of <see cref="StoreBench.PacedPlayers"/> players, with or without registrations flooding in from one other address.</summary>
    static async Task<ScenarioResult> PacedBesideFloodAsync(BenchDatabase database, BenchSettings settings, int scenario, string name, Dictionary<string, string?>? overrides, bool flood)
    {
        const int FloodConnections = 60;
        await using var server = await GameServerHost.StartAsync(database.ServerOptions(settings, overrides));
        var run = Guid.NewGuid().ToString("N")[..8];
        // The players register from addresses of their own, four to an address, within any registration
        // limit; each scenario takes other addresses, as the counts outlive a server on its database.
        var players = new (long PlayerId, string Token)[settings.Players];
        var registrars = new List<HttpClient>();
        for (var i = 0; i < settings.Players; i += 4)
        {
            var registrar = LoopbackClients.From(server.BaseUrl, $"127.{scenario}.{i / 4 / 250}.{i / 4 % 250 + 1}");
            registrars.Add(registrar);
            for (var j = i; j < Math.Min(i + 4, settings.Players); j++)
                players[j] = await LoopbackClients.RegisterAsync(registrar, $"paced{j}.{run}@tovu.test", "bench password");
        }
        registrars.ForEach(r => r.Dispose());

        using var uploads = LoopbackClients.From(server.BaseUrl, null);
        using var flooder = LoopbackClients.From(server.BaseUrl, $"127.0.6.{scenario}");
        using var stop = new CancellationTokenSource();
        var codes = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        var floods = !flood ? [] : Enumerable.Range(0, FloodConnections).Select(loop => Task.Run(async () =>
        {
            for (long i = 0; !stop.IsCancellationRequested; i++)
            {
                try
                {
                    (var code, _, _) = await LoopbackClients.LoginAsync(flooder, $"flood{loop}.{i}.{run}@tovu.test", "flood password", isReg: true);
                    codes.AddOrUpdate(code, 1, (_, n) => n + 1);
                }
                catch (HttpRequestException)
                {
                    codes.AddOrUpdate("connection failed", 1, (_, n) => n + 1);
                }
            }
        })).ToArray();

        var result = await LoadLoop.RunPacedAsync(database.Name, name, players.Length, StoreBench.PacedPlayers / StoreBench.UploadPeriodSeconds, settings,
            (loop, seq) => StoreBench.UploadAsync(uploads, players[loop].PlayerId, players[loop].Token, seq));
        stop.Cancel();
        await Task.WhenAll(floods);
        if (flood)
            Console.WriteLine($"{database.Name}: {name}: flood answers {string.Join(", ", codes.OrderBy(c => c.Key).Select(c => $"{c.Key} ×{c.Value}"))}");
        return result;
    }
}
