using System.Diagnostics;
using System.Text.Json;
using Tovu.Server.Sessions;
using Tovu.Server.Tests.Infrastructure;
using Xunit.Abstractions;

namespace Tovu.Server.Tests;

/// <summary>
/// The stand-alone server killed with SIGKILL, again and again, while players upload as fast as
/// it answers; after the last restart every upload it acknowledged is in the database, the
/// document and the session's seq agree for every player, and SQLite's integrity check passes.
/// </summary>
public abstract class KillTests(StoreKind kind, ITestOutputHelper output)
{
    const int Players = 24;
    const int Kills = 5;

    [SkippableFact]
    public async Task Every_acknowledged_upload_survives_repeated_kill_9_of_the_server_under_load()
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var options = database.ServerOptions(TestServer.DefaultSettings);
        await using var server = new ServerProcess(options.Provider.ToString(), options.SqlitePath, options.PostgresConnectionString);
        await server.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(1) })
        {
            BaseAddress = new Uri(server.Url),
            Timeout = TimeSpan.FromSeconds(10),
        };
        var client = new GameClient(http);
        var sessions = await Task.WhenAll(Enumerable.Range(0, Players).Select(_ => client.RegisterAsync()));
        var acknowledged = new long[Players];
        var sent = new long[Players];
        long acknowledgedCount = 0, failedCount = 0;
        using var stop = new CancellationTokenSource();

        var load = sessions.Select((session, player) => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var seq = ++sent[player];
                try
                {
                    var answer = await client.UploadAsync(session, $$"""{"seq":"{{seq}}","_money":"{{1500 + seq}}","pad":"{{new string('x', 1500)}}"}""", seq);
                    if (answer.Code == "0000")
                    {
                        Volatile.Write(ref acknowledged[player], seq);
                        Interlocked.Increment(ref acknowledgedCount);
                    }
                    else
                        Assert.Fail($"upload {seq} of player {player} answered {answer.Code}");
                }
                catch (Exception down) when (down is HttpRequestException or TaskCanceledException or JsonException or IOException
                                                 or System.Net.Sockets.SocketException)
                {
                    // The server is down or went down mid-request: nothing was acknowledged. (A connection
                    // killed between its connect and the client's look at its far end comes out as a bare
                    // SocketException, "Transport endpoint is not connected", not wrapped by HttpClient.)
                    Interlocked.Increment(ref failedCount);
                    await Task.Delay(20);
                }
            }
        })).ToArray();

        var random = new Random(6);
        long acknowledgedBefore = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            // Let the load run until a good number of uploads has been acknowledged since the last restart.
            var waited = Stopwatch.StartNew();
            while (Interlocked.Read(ref acknowledgedCount) < acknowledgedBefore + 400 + random.Next(600) && waited.Elapsed < TimeSpan.FromSeconds(20))
                await Task.Delay(10);
            server.Kill();
            acknowledgedBefore = Interlocked.Read(ref acknowledgedCount);
            await server.StartAsync();
        }
        await Task.Delay(300);
        stop.Cancel();
        await Task.WhenAll(load);
        server.Kill();

        output.WriteLine($"{kind}: {Kills} kills, {acknowledgedCount} uploads acknowledged, {failedCount} failed or cut off by a kill");
        Assert.True(acknowledgedCount > Kills * 400, $"only {acknowledgedCount} uploads were acknowledged");
        Assert.True(failedCount > 0, "no upload ever met a killed server");
        for (var player = 0; player < Players; player++)
        {
            var document = await database.DocumentAsync(sessions[player].PlayerId);
            Assert.NotNull(document);
            using var stored = JsonDocument.Parse(document);
            var storedSeq = long.Parse(stored.RootElement.GetProperty("seq").GetString()!);
            Assert.True(storedSeq >= acknowledged[player], $"player {player}: upload {acknowledged[player]} was acknowledged, the database holds {storedSeq}");
            Assert.True(storedSeq <= sent[player]);
            // The seq claim and the document write are one transaction: they never part.
            Assert.Equal(storedSeq, await database.LastSeqAsync(SessionToken.HashOf(sessions[player].Token)));
        }
        if (kind == StoreKind.Sqlite)
            Assert.Equal("ok", await database.ScalarAsync("PRAGMA integrity_check"));
    }
}

/// <summary>
/// The base class is abstract, so the test runs through these two classes, once per engine.
/// </summary>
public sealed class SqliteKillTests(ITestOutputHelper output) : KillTests(StoreKind.Sqlite, output);

public sealed class PostgresKillTests(ITestOutputHelper output) : KillTests(StoreKind.Postgres, output);
