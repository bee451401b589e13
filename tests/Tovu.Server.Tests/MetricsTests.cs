/*
 * Makes a known series of requests to a server with the Prometheus endpoint on, scrapes /metrics
 * and compares the samples with what the requests did. ScrapeAsync fetches the text, and
 * Scrape.Value adds up the samples that fit a name and some labels, with null for a series that is
 * absent. Further tests cover the endpoint when it is off and the counts after a failed database
 * write. The fixture is used only for its store kind; the servers are started by the tests
 * themselves.
 */
using System.Globalization;
using System.Net;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>
/// The Prometheus scrape at /metrics: absent unless switched on, and when on, the game's own
/// series count exactly what the requests did. Each test starts its own server, so that the
/// counts are its own.
/// </summary>
public abstract class MetricsTests(ServerFixture fixture)
{
    static readonly Dictionary<string, string?> MetricsOn = new() { ["Metrics:Prometheus"] = "true" };

    /// <summary>
    /// Covers both a setting without a value and one that is explicitly off.
    /// </summary>
    [SkippableTheory]
    [InlineData(null)]
    [InlineData("false")]
    public async Task Without_the_setting_metrics_is_a_plain_404(string? setting)
    {
        await using var server = await TestServer.StartAsync(fixture.Kind, new Dictionary<string, string?> { ["Metrics:Prometheus"] = setting });
        using var http = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl) };

        using var response = await http.GetAsync("/metrics");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [SkippableFact]
    public async Task Requests_show_up_as_tovu_series_with_their_counts()
    {
        await using var server = await TestServer.StartAsync(fixture.Kind, MetricsOn);
        // A second server in the same process, without metrics: nothing it does may reach the first one's scrape.
        await using var other = await TestServer.StartAsync(fixture.Kind);
        await other.Client.RegisterAsync();
        // If the two servers shared their counters, this one's registration and failed login would
        // raise the totals below from 1 to 2 and from 2 to 3.
        Assert.Equal("2001", (await other.Client.LoginAsync(GameClient.NewAccount(), "wrong", isReg: false)).Code);

        var player = await server.Client.RegisterAsync();
        // Registering a taken account counts as a failed registration, not as a failed login.
        Assert.Equal("2000", (await server.Client.LoginAsync(player.Account, player.Password, isReg: true)).Code);
        Assert.Equal("2001", (await server.Client.LoginAsync(player.Account, "wrong password", isReg: false)).Code);
        Assert.Equal("2001", (await server.Client.LoginAsync(GameClient.NewAccount(), "wrong password", isReg: false)).Code);
        const string document = """{"_money":"1500","이름":"용사"}""";
        Assert.Equal("0000", (await server.Client.UploadAsync(player, document, seq: 1)).Code);
        // The same number again is stale and answered with 4002. The next upload has a fresh
        // number, so its 4000 comes from the body.
        Assert.Equal("4002", (await server.Client.UploadAsync(player, document, seq: 1)).Code);
        Assert.Equal("4000", (await server.Client.UploadAsync(player, "[]", seq: 2)).Code);
        Assert.Equal("0000", (await server.Client.SendEventsAsync(player, """
            [{"name":"level_start","time":"2026-03-01T10:00:00Z"},{"name":"level_finish","time":"2026-03-01T10:01:00Z"}]
            """)).Code);

        var scrape = await ScrapeAsync(server);

        Assert.StartsWith("text/plain; version=0.0.4", scrape.ContentType);
        Assert.Equal(1, scrape.Value("tovu_registrations_total", ("outcome", "success")));
        Assert.Equal(1, scrape.Value("tovu_registrations_total", ("outcome", "failure")));
        // The wrong password and the unknown account.
        Assert.Equal(2, scrape.Value("tovu_logins_total", ("outcome", "failure")));
        // Registering hands out a session but is not counted as a login. A label set that was
        // never counted has no line in the scrape, hence null and not 0.
        Assert.Null(scrape.Value("tovu_logins_total", ("outcome", "success")));
        Assert.Equal(1, scrape.Value("tovu_uploads_total"));
        Assert.Equal(1, scrape.Value("tovu_upload_size_bytes_count"));
        // The size is counted in UTF-8 bytes, not characters: each of the four Korean letters
        // takes three bytes. The sum equals this one document, so the two refused uploads are not
        // in it.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(document), scrape.Value("tovu_upload_size_bytes_sum"));
        Assert.Equal(2, scrape.Value("tovu_analytics_events_total"));
        // Only the registration opened a session; the failed logins opened none.
        Assert.Equal(1, scrape.Value("tovu_sessions_live"));

        (string Route, string Code, int Count)[] answers =
        [
            (GameClient.LoginPath, "0000", 1), (GameClient.LoginPath, "2000", 1), (GameClient.LoginPath, "2001", 2),
            (GameClient.UploadPath, "0000", 1), (GameClient.UploadPath, "4002", 1), (GameClient.UploadPath, "4000", 1),
            (GameClient.EventsPath, "0000", 1),
        ];
        foreach ((var route, var code, var count) in answers)
            Assert.True(count == scrape.Value("tovu_answers_total", ("route", route), ("code", code)), $"{route} {code}: expected {count}");
        // Without labels Value adds up all series of the name, so an answer with a route or code
        // not listed above would push the sum past 8.
        Assert.Equal(answers.Sum(a => a.Count), scrape.Value("tovu_answers_total"));

        // The framework's request metrics come with the same scrape: the upload latency is read from them.
        Assert.Equal(3, scrape.Value("http_server_request_duration_seconds_count", ("http_route", GameClient.UploadPath)));
        // Only stored-or-checked uploads reach the group writer: the stale one does, the malformed one does not.
        Assert.Equal(2, scrape.Value("tovu_store_group_commit_size_sum"));
        // One wait is recorded for each upload that reaches the writer, so this is 2 however they
        // were grouped into commits.
        Assert.Equal(2, scrape.Value("tovu_store_group_commit_wait_seconds_count"));
    }

    [SkippableFact]
    public async Task A_fault_is_counted_as_a_9000_answer_of_its_route_and_not_as_a_stored_upload()
    {
        await using var server = await TestServer.StartAsync(fixture.Kind, MetricsOn);
        var player = await server.Client.RegisterAsync();
        await server.Database.FailWritesAsync("documents");
        Answer failed;
        try
        {
            failed = await server.Client.UploadAsync(player, """{"v":"1"}""", seq: 1);
        }
        finally
        {
            // Lets writes through again whatever the upload did; the answer is checked after the
            // scrape.
            await server.Database.StopFailingWritesAsync("documents");
        }

        var scrape = await ScrapeAsync(server);

        Assert.Equal("9000", failed.Code);
        Assert.Equal(1, scrape.Value("tovu_answers_total", ("route", GameClient.UploadPath), ("code", "9000")));
        Assert.Null(scrape.Value("tovu_answers_total", ("route", GameClient.UploadPath), ("code", "0000")));
        // No upload was stored on this server, so the series does not exist yet.
        Assert.Null(scrape.Value("tovu_uploads_total"));
        Assert.Null(scrape.Value("tovu_store_busy_total"));
    }

    static async Task<Scrape> ScrapeAsync(TestServer server)
    {
        using var http = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl) };
        using var response = await http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // A missing content type becomes an empty string, so the check on it fails as a plain
        // mismatch.
        return new Scrape(response.Content.Headers.ContentType?.ToString() ?? "", await response.Content.ReadAsStringAsync());
    }

    /// <summary>The text of one scrape, read the way a Prometheus query sums series.</summary>
    sealed record Scrape(string ContentType, string Text)
    {
        /// <summary>The sum of the samples of that name whose labels include the given ones; null when there is none.</summary>
        public double? Value(string name, params (string Label, string Value)[] labels)
        {
            // Stays null until a sample fits, which keeps an absent series apart from one that
            // stands at 0.
            double? sum = null;
            foreach (var line in Text.Split('\n'))
            {
                // The character after the name must open the labels or end the name, so asking for
                // "tovu_upload" does not pick up "tovu_uploads_total". The length is checked first
                // because the index would otherwise run past the end of the line.
                if (line.StartsWith('#') || !line.StartsWith(name, StringComparison.Ordinal) || line.Length == name.Length || line[name.Length] is not ('{' or ' '))
                    continue;
                // Labels may stand in any order and others may be present. The closing quote is
                // part of the search, so a value does not match a longer one that begins the same
                // way.
                if (!labels.All(l => line.Contains($"{l.Label}=\"{l.Value}\"", StringComparison.Ordinal)))
                    continue;
                // The value is whatever follows the last space, so this relies on lines without a
                // timestamp. The invariant culture reads the decimal point the same on any
                // machine.
                sum = (sum ?? 0) + double.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
            }
            return sum;
        }
    }
}

public sealed class SqliteMetricsTests(SqliteServer fixture) : MetricsTests(fixture), IClassFixture<SqliteServer>;

public sealed class PostgresMetricsTests(PostgresServer fixture) : MetricsTests(fixture), IClassFixture<PostgresServer>;
