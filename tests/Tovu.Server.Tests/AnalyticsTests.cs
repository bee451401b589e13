/*
 * Tests the server's intake of analytics batches: what is stored, and which code answers a batch
 * that is malformed, too large, too frequent or not backed by a valid session. A test takes a
 * server from the fixture, registers a player, sends a JSON array of events and then reads the
 * table back or compares database snapshots. A batch is taken whole or refused whole, so the
 * refusal tests look for leftovers as well as the code. The abstract class holds the tests, and
 * the two sealed classes at the end run them on SQLite and PostgreSQL.
 */
using System.Text.Json;
using Tovu.Server.Sessions;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

public abstract class AnalyticsTests(ServerFixture fixture)
{
    const string LevelStart =
        """{"name":"level_start","time":"2026-03-01T10:00:00Z","parameters":{"level_type":"normal","level_number":"3","level_count":"7","level_random":"0"}}""";

    /// <summary>
    /// Differs from LevelStart in having a UTC offset, a fraction of a second and a parameter that
    /// is a JSON number, so that storing can be checked for each.
    /// </summary>
    const string AdWatched =
        """{"name":"video_ads_watch","time":"2026-03-01T10:00:05.250+09:00","parameters":{"ad_type":"rewarded","placement":"gold_x3","result":"watched","connection":1}}""";

    [SkippableFact]
    public async Task A_batch_is_stored_event_by_event_for_its_player()
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal. The event names its player itself, with the same id as the session.
        var withPlayer = $$$"""{"name":"level_finish","time":"2026-03-01T10:01:23Z","playerId":{{{session.PlayerId}}},"parameters":{"max_wave":"3","result":"lose","level_time":"84","continue":"0"}}""";

        var answer = await server.Client.SendEventsAsync(session, $"[{LevelStart},{AdWatched},{withPlayer}]");

        Assert.Equal(("0000", ""), (answer.Code, answer.Msg));
        var stored = await StoredEventsAsync(server, session.PlayerId);
        Assert.Equal(["level_start", "video_ads_watch", "level_finish"], stored.Select(e => e.Name));
        // 10:00:05.250 at +09:00 is 01:00:05.250 in UTC; the column holds Unix milliseconds.
        Assert.Equal(DateTimeOffset.Parse("2026-03-01T01:00:05.250Z").ToUnixTimeMilliseconds(), stored[1].Time);
        using var parameters = JsonDocument.Parse(stored[1].Parameters);
        // The number 1 must not come back as the string "1".
        Assert.Equal(JsonValueKind.Number, parameters.RootElement.GetProperty("connection").ValueKind);
        Assert.Equal("gold_x3", parameters.RootElement.GetProperty("placement").GetString());
    }

    [SkippableTheory]
    [InlineData("2026-03-01T10:00:00Z", "2026-03-01T10:00:00Z")]
    [InlineData("2026-03-01T10:00:00.0000000+00:00", "2026-03-01T10:00:00Z")] // what the game sends: .NET's round-trip form
    [InlineData("2026-03-01T19:00:00.1234567+09:00", "2026-03-01T10:00:00.123Z")]
    [InlineData("2026-03-01T10:00:00", "2026-03-01T10:00:00Z")]                // no offset: UTC
    [InlineData("2026-03-01T10:00Z", "2026-03-01T10:00:00Z")]
    public async Task Times_in_ISO_8601_are_stored_as_the_instant_they_name(string time, string instant)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();

        var answer = await server.Client.SendEventsAsync(session, $$$"""[{"name":"level_start","time":"{{{time}}}","parameters":{}}]""");

        Assert.Equal("0000", answer.Code);
        // Times are kept in whole milliseconds, so 19:00:00.1234567+09:00 ends up as 10:00:00.123
        // UTC.
        Assert.Equal(DateTimeOffset.Parse(instant).ToUnixTimeMilliseconds(), (await StoredEventsAsync(server, session.PlayerId)).Single().Time);
    }

    [SkippableFact]
    public async Task Events_of_one_player_beyond_the_bound_per_minute_are_refused_whole_and_other_players_go_on()
    {
        // The limits are lowered for this test, so it starts a server of its own instead of using
        // the fixture's. Both bounds are small enough to be reached with a few events.
        await using var server = await TestServer.StartAsync(fixture.Kind, new Dictionary<string, string?>
        {
            ["Analytics:MaxEventsPerBatch"] = "3",
            ["Analytics:MaxEventsPerPlayerPerMinute"] = "5",
        });
        var flooding = await server.Client.RegisterAsync();
        var other = await server.Client.RegisterAsync();
        string Batch(int events) => "[" + string.Join(",", Enumerable.Repeat(LevelStart, events)) + "]";

        // The order matters. Three events fit; three more would make 6 of 5 and are refused; two
        // then fit exactly, which shows that the refused batch used up nothing; one more is over
        // again. Each batch is within the batch limit of 3, so only the bound per minute can
        // refuse it.
        string?[] codes =
        [
            (await server.Client.SendEventsAsync(flooding, Batch(3))).Code,
            (await server.Client.SendEventsAsync(flooding, Batch(3))).Code,
            (await server.Client.SendEventsAsync(flooding, Batch(2))).Code,
            (await server.Client.SendEventsAsync(flooding, Batch(1))).Code,
        ];
        // Sent once the first player is at the bound, so a count shared between players would
        // refuse it.
        var otherPlayer = await server.Client.SendEventsAsync(other, Batch(3));

        Assert.Equal(["0000", "5002", "0000", "5002"], codes);
        Assert.Equal("분석 이벤트를 너무 많이 보냈습니다. 잠시 후 다시 시도해 주세요", (await server.Client.SendEventsAsync(flooding, Batch(1))).Msg);
        // The accepted batches of 3 and 2; the refused ones left no part behind.
        Assert.Equal(5, (await StoredEventsAsync(server, flooding.PlayerId)).Count);
        Assert.Equal("0000", otherPlayer.Code);
    }

    [SkippableFact]
    public async Task An_empty_batch_is_accepted()
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();

        // An empty array is a valid batch, unlike the empty object in the malformed cases below.
        Assert.Equal("0000", (await server.Client.SendEventsAsync(session, "[]")).Code);
        Assert.Empty(await StoredEventsAsync(server, session.PlayerId));
    }

    /// <summary>
    /// The rows break the format at different levels: the batch is not an array of objects, a name
    /// or time is missing or ill-formed, the time is in another notation or has non-ASCII digits or
    /// a trailing newline, a parameter is nested, null or given twice, a member is unknown, or the
    /// player id is negative.
    /// </summary>
    [SkippableTheory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("""[{"time":"2026-03-01T10:00:00Z","parameters":{}}]""")]
    [InlineData("""[{"name":"level_start","parameters":{}}]""")]
    [InlineData("""[{"name":"level start","time":"2026-03-01T10:00:00Z","parameters":{}}]""")]
    [InlineData("""[{"name":"level_start'); DROP TABLE analytics_events; --","time":"2026-03-01T10:00:00Z"}]""")]
    [InlineData("""[{"name":"level_start","time":"yesterday","parameters":{}}]""")]
    [InlineData("""[{"name":"level_start","time":1772359200000,"parameters":{}}]""")]
    [InlineData("""[{"name":"level_start","time":"1/2/2026","parameters":{}}]""")]
    [InlineData("""[{"name":"level_start","time":"2/1/2026 10:00:00","parameters":{}}]""")]
    [InlineData("""[{"name":"level_start","time":"Sun, 01 Mar 2026 10:00:00 GMT","parameters":{}}]""")]
    [InlineData("""[{"name":"level_start","time":"2026-03-01 10:00:00Z","parameters":{}}]""")]
    [InlineData("""[{"name":"level_start","time":"2026-03-01","parameters":{}}]""")]
    [InlineData("""[{"name":"level_start","time":"2026-03-01T10:00:00Z\n","parameters":{}}]""")]
    [InlineData("""[{"name":"level_start","time":"٢٠٢٦-03-01T10:00:00Z","parameters":{}}]""")]
    [InlineData("""[{"name":"level_start","time":"2026-13-01T10:00:00Z","parameters":{}}]""")]
    [InlineData("""[{"name":"level_start","time":"2026-03-01T10:00:00Z","parameters":{"a":{"b":"c"}}}]""")]
    [InlineData("""[{"name":"level_start","time":"2026-03-01T10:00:00Z","parameters":{"a":null}}]""")]
    [InlineData("""[{"name":"level_start","time":"2026-03-01T10:00:00Z","parameters":{"a":["b"]}}]""")]
    [InlineData("""[{"name":"level_start","time":"2026-03-01T10:00:00Z","parameters":{"a":"1","a":"2"}}]""")]
    [InlineData("""[{"name":"level_start","time":"2026-03-01T10:00:00Z","extra":"x"}]""")]
    [InlineData("""[{"name":"level_start","time":"2026-03-01T10:00:00Z","playerId":-7}]""")]
    public async Task A_malformed_batch_is_refused_whole_and_stores_nothing(string badEvent)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        var before = await server.Database.SnapshotAsync();
        // A good event ahead of the bad one shows that nothing of the batch is kept.
        var batch = badEvent.StartsWith("[{") ? $"[{LevelStart},{badEvent[1..]}" : badEvent;

        // Rows that start with an event object now read [good, bad]; "not json", "{}" and "[1]"
        // are sent as they stand.
        var answer = await server.Client.SendEventsAsync(session, batch);

        Assert.Equal(("5000", "분석 이벤트 형식 오류"), (answer.Code, answer.Msg));
        // The snapshot covers more than the events table, so a side effect elsewhere would fail
        // the test too.
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    /// <summary>
    /// Each row passes one limit only: 1001 small events are one over the count, and a single event
    /// with 614,400 characters of padding is over the size.
    /// </summary>
    [SkippableTheory]
    [InlineData(1001, 0)]
    [InlineData(1, 600 * 1024)]
    public async Task A_batch_over_the_limits_is_refused_and_stores_nothing(int events, int padding)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        var padded = $$$"""{"name":"level_start","time":"2026-03-01T10:00:00Z","parameters":{"pad":"{{{new string('x', padding)}}}"}}""";

        var answer = await server.Client.SendEventsAsync(session, "[" + string.Join(",", Enumerable.Repeat(padded, events)) + "]");

        // Both limits share one code, distinct from the 5000 for a malformed batch and the 5002
        // for too many per minute.
        Assert.Equal(("5001", "분석 이벤트 묶음이 너무 큽니다"), (answer.Code, answer.Msg));
        Assert.Empty(await StoredEventsAsync(server, session.PlayerId));
    }

    [SkippableFact]
    public async Task A_full_batch_of_the_limit_is_stored()
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();

        // Exactly 1000 events must pass; together with the 1001 refused above this pins the limit
        // from both sides.
        var answer = await server.Client.SendEventsAsync(session, "[" + string.Join(",", Enumerable.Repeat(LevelStart, 1000)) + "]");

        Assert.Equal("0000", answer.Code);
        Assert.Equal(1000, (await StoredEventsAsync(server, session.PlayerId)).Count);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_batch_that_does_not_prove_its_player_is_refused(bool endedSession)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        // A token made the way the server makes them but never issued to this player, so it is
        // refused for not matching and not for its shape.
        var sender = session with { Token = SessionToken.Create().Text };
        if (endedSession)
        {
            sender = session;
            // Logging in again ends the earlier session, so the token that was valid a moment ago
            // must now be refused.
            await server.Client.LogInAgainAsync(session);
        }
        // Taken after the second login, whose own changes would otherwise make the comparison
        // fail.
        var before = await server.Database.SnapshotAsync();

        var answer = await server.Client.SendEventsAsync(sender, $"[{LevelStart}]");

        Assert.Equal("3000", answer.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    [SkippableTheory]
    [InlineData("playerId")]
    [InlineData("token")]
    [InlineData("events")]
    public async Task A_missing_field_is_refused(string field)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        var fields = new[] { ("playerId", session.PlayerId.ToString()), ("token", session.Token), ("events", $"[{LevelStart}]") };

        // Leaves out one field and keeps the other two valid, so the code can only come from the
        // missing one.
        var answer = await server.Client.PostAsync(GameClient.EventsPath, fields.Where(f => f.Item1 != field).ToArray());

        Assert.Equal("1000", answer.Code);
        Assert.Empty(await StoredEventsAsync(server, session.PlayerId));
    }

    /// <summary>
    /// Rows come in the order of event_id, which lets a test compare them with the order of the
    /// batch. Filtering by player keeps rows of other tests on the same fixture out of the result.
    /// </summary>
    static async Task<List<(string Name, long Time, string Parameters)>> StoredEventsAsync(TestServer server, long playerId) =>
        (await server.Database.RowsAsync(
            "SELECT name, event_time, parameters FROM analytics_events WHERE player_id = @player ORDER BY event_id", ("@player", playerId)))
        .Select(row => ((string)row[0], Convert.ToInt64(row[1]), (string)row[2]))
        .ToList();
}

/// <summary>
/// xUnit runs the inherited tests through this class, sharing one fixture between them.
/// </summary>
public sealed class SqliteAnalyticsTests(SqliteServer fixture) : AnalyticsTests(fixture), IClassFixture<SqliteServer>;

/// <summary>
/// The same tests on PostgreSQL, so both databases must give the same answers.
/// </summary>
public sealed class PostgresAnalyticsTests(PostgresServer fixture) : AnalyticsTests(fixture), IClassFixture<PostgresServer>;
