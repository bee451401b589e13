/*
 * Checks the idle limit on sessions and the retention limit on analytics events against a real
 * server, moving timestamps in the database back instead of waiting. One test ages two sessions to
 * either side of a one-hour lifetime while the server runs, and looks at which requests still
 * pass. The other ages rows between two runs on one database, then polls until the second run has
 * cleared them. The abstract class holds the tests, and the two sealed classes run them once for
 * each store kind.
 */
using Tovu.Server.Hosting;
using Tovu.Server.Sessions;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>
/// Sessions end after "Sessions:IdleLifetime" without use, and analytics events are kept for
/// "Analytics:RetentionDays": a started server deletes what is past them, and only that.
/// </summary>
public abstract class LifetimeTests(StoreKind kind)
{
    const string LevelStart = """{"name":"level_start","time":"2026-03-01T10:00:00Z","parameters":{}}""";

    static readonly Dictionary<string, string?> OneHourSessions = new(TestServer.DefaultSettings) { ["Sessions:IdleLifetime"] = "01:00:00" };

    /// <summary>
    /// Sets last_used_at to now minus idle, in Unix milliseconds. The row is found by the hash of
    /// the session's token, which is what the table holds.
    /// </summary>
    static Task AgeSessionAsync(TestDatabase database, Session session, TimeSpan idle) =>
        database.ExecuteAsync("UPDATE sessions SET last_used_at = @at WHERE token_hash = @token",
            ("@at", (DateTimeOffset.UtcNow - idle).ToUnixTimeMilliseconds()), ("@token", SessionToken.HashOf(session.Token)));

    [SkippableFact]
    public async Task A_session_idle_past_its_lifetime_is_refused_like_an_unknown_one_and_a_new_login_opens_another()
    {
        await using var server = await TestServer.StartAsync(kind, OneHourSessions);
        var idle = await server.Client.RegisterAsync();
        var used = await server.Client.RegisterAsync();
        Assert.Equal("0000", (await server.Client.UploadAsync(idle, """{"v":"1"}""", seq: 1)).Code);
        // 61 and 59 minutes lie one minute to either side of the one-hour lifetime, so the second
        // session has a minute in hand before a slow run would end it too.
        await AgeSessionAsync(server.Database, idle, TimeSpan.FromMinutes(61));
        await AgeSessionAsync(server.Database, used, TimeSpan.FromMinutes(59));
        // Taken after the ageing, so that the comparison below covers only what the two refused
        // requests did.
        var before = await server.Database.SnapshotAsync();

        // Sequence 2 is newer than the stored 1, so the refusal cannot come from a stale number.
        var upload = await server.Client.UploadAsync(idle, """{"v":"2"}""", seq: 2);
        var events = await server.Client.SendEventsAsync(idle, $"[{LevelStart}]");

        Assert.Equal(("3000", "3000"), (upload.Code, events.Code));
        Assert.Equal(before, await server.Database.SnapshotAsync());
        // A session still within its lifetime is used, and its use counts from now.
        Assert.Equal("0000", (await server.Client.UploadAsync(used, """{"v":"1"}""", seq: 1)).Code);
        var lastUsed = Convert.ToInt64(await server.Database.ScalarAsync(
            "SELECT last_used_at FROM sessions WHERE token_hash = @token", ("@token", SessionToken.HashOf(used.Token))));
        // The session was set back 59 minutes, so a time less than a minute old shows that the
        // upload renewed it.
        Assert.True(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - lastUsed < 60_000);
        var again = await server.Client.LogInAgainAsync(idle);
        // The number 2 is accepted here, so the refused upload did not use it up.
        Assert.Equal("0000", (await server.Client.UploadAsync(again, """{"v":"2"}""", seq: 2)).Code);
    }

    [SkippableFact]
    public async Task A_started_server_deletes_sessions_past_their_lifetime_and_events_past_their_retention_and_keeps_the_rest()
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        var settings = new Dictionary<string, string?>(OneHourSessions) { ["Analytics:RetentionDays"] = "30" };
        var options = database.ServerOptions(settings);
        Session idle, used;
        await using (var first = await GameServerHost.StartAsync(options))
        {
            var client = new GameClient(new HttpClient { BaseAddress = new Uri(first.BaseUrl) });
            idle = await client.RegisterAsync();
            used = await client.RegisterAsync();
            Assert.Equal("0000", (await client.SendEventsAsync(used, $"[{LevelStart},{LevelStart},{LevelStart}]")).Code);
        }
        await AgeSessionAsync(database, idle, TimeSpan.FromHours(2));
        // Ordered by id, so events[1] is the middle one of three: a clean-up that went by id order
        // instead of age would keep the wrong row.
        var events = (await database.RowsAsync("SELECT event_id FROM analytics_events ORDER BY event_id")).Select(r => Convert.ToInt64(r[0])).ToArray();
        // Ages by received_at, one day past the 30 kept; the time inside the event is the same for
        // all three and could not tell them apart.
        await database.ExecuteAsync("UPDATE analytics_events SET received_at = @at WHERE event_id <> @kept",
            ("@at", (DateTimeOffset.UtcNow - TimeSpan.FromDays(31)).ToUnixTimeMilliseconds()), ("@kept", events[1]));

        await using var second = await GameServerHost.StartAsync(options);
        // The clean-up runs beside the started server, so its result is polled for. With <= 1
        // instead of == 1 the wait also ends when too much was deleted, and the asserts below then
        // show what is missing.
        await Until.HoldsAsync(async () =>
            Convert.ToInt64(await database.ScalarAsync("SELECT COUNT(*) FROM sessions")) <= 1
            && Convert.ToInt64(await database.ScalarAsync("SELECT COUNT(*) FROM analytics_events")) <= 1, TimeSpan.FromSeconds(20));

        Assert.Equal([used.PlayerId], (await database.RowsAsync("SELECT player_id FROM sessions")).Select(r => Convert.ToInt64(r[0])));
        Assert.Equal([events[1]], (await database.RowsAsync("SELECT event_id FROM analytics_events")).Select(r => Convert.ToInt64(r[0])));
    }
}

public sealed class SqliteLifetimeTests() : LifetimeTests(StoreKind.Sqlite);

public sealed class PostgresLifetimeTests() : LifetimeTests(StoreKind.Postgres);
