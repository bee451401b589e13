/*
 * Exercises the operator's page at /ops from outside, over HTTP and in a real browser, against a
 * running server on each of two database kinds. The browser test seeds players through the game
 * client, waits until the counted answers are in the database, signs in, and then compares what
 * the page shows with independent queries. Three further tests cover refused and accepted
 * credentials, a server with no token configured, and a token too short to start with. The
 * dictionary of answers returned by seeding links the steps: its sum tells the wait when to stop,
 * and its entries are later compared with the stored counts. The abstract class holds the tests,
 * and the sealed classes at the end choose the store.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Microsoft.Playwright;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>
/// The operator's page in headless Chromium over a server with seeded players, uploads and
/// analytics: every number it shows is read back from the database by the test's own queries,
/// every chart has bars, the browser reports no error, and a screenshot is kept under
/// artifacts/ in the test's output folder.
/// </summary>
public abstract class OpsPageTests(StoreKind kind)
{
    /// <summary>
    /// At 25 characters it is long enough for the server to start. Pages, cookies and log lines are
    /// searched for this exact text, so it has to stay distinctive enough not to turn up in them by
    /// chance.
    /// </summary>
    public const string Token = "ops-test-token-0123456789";

    /// <summary>
    /// Holds a tag, an ampersand and double quotes, so it would break out of element text and of a
    /// quoted attribute alike if the page wrote it unescaped. The offers table carries the
    /// placement in both positions.
    /// </summary>
    const string HostilePlacement = "<img src=x onerror=alert(1)>&\"chest\"";

    /// <summary>
    /// The one-second flush keeps the wait for answer counts short; that wait gives up after 30
    /// seconds.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string?> OpsSettings = new Dictionary<string, string?>
    {
        ["Ops:Token"] = Token,
        ["Ops:AnswerCountFlushSeconds"] = "1",
    };

    /// <summary>
    /// Both periods are checked against the same data. Everything is seeded moments before, so it
    /// lies within the last hour as well as the last day, and switching from day to hour must leave
    /// the numbers unchanged.
    /// </summary>
    [SkippableFact]
    public async Task The_page_shows_the_databases_numbers_and_draws_its_charts_in_a_real_browser()
    {
        // Comes first so that a machine without Chromium skips the test before a server and a
        // database are set up.
        var chromium = SystemChromium.PathOrSkip();
        var log = new LogCapture();
        await using var server = await TestServer.StartAsync(kind, OpsSettings, log);
        Dictionary<(string Request, string Code), long> answered = await SeedAsync(server);
        // Seeding makes 22 answers: 7 to login requests (6 registrations and a wrong password), 8
        // to uploads (6 and 2 more) and 7 to analytics (6 and 1 more). Loading the page before all
        // of them are flushed would show counts below the ones the test recorded.
        await WaitForAnswerCountsAsync(server, answered.Values.Sum());

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Headless = true });
        await using var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1024, Height = 900 } });
        var page = await context.NewPageAsync();
        // Collects console errors and uncaught script exceptions through handlers attached before
        // the first navigation, so no load goes unobserved. The list is asserted empty only at the
        // end, which covers sign-in, both periods and the screenshot.
        var errors = new List<string>();
        page.Console += (_, message) => { if (message.Type == "error") errors.Add(message.Text); };
        page.PageError += (_, error) => errors.Add(error);

        // The 401 answer still carries the sign-in form, which is why the token field can be
        // filled in straight after it.
        var refused = await page.GotoAsync(server.Handle.BaseUrl + "/ops");
        Assert.Equal(401, refused!.Status);
        // The refused load is the one error a browser may report; from the sign-in on there must be none.
        errors.Clear();
        await page.FillAsync("#token", Token);
        await page.ClickAsync("button[type=submit]");
        await page.WaitForSelectorAsync("#players");

        var cookie = Assert.Single(await context.CookiesAsync());
        Assert.True(cookie.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);
        // The cookie must not simply carry the token; the HTTP test below also sends the raw token
        // as the cookie and expects a 401.
        Assert.DoesNotContain(Token, cookie.Value);
        Assert.Equal("day", await page.GetAttributeAsync("#period", "data-period"));

        await CheckNumbersAsync(page, server.Database, answered);
        await CheckChartsAsync(page);
        // Text contents come back with entities decoded, so finding the exact string proves the
        // markup was shown as text. The next check proves the other half: no img or script element
        // came into being inside main.
        Assert.Contains(HostilePlacement, await page.Locator("#offers-table tr[data-placement] td:first-child").AllTextContentsAsync());
        Assert.Equal(0, await page.Locator("main img, main script").CountAsync());
        var html = await page.ContentAsync();
        Assert.DoesNotContain(Token, html);
        Assert.DoesNotContain("@tovu.test", html);

        await page.ClickAsync("nav a[href='/ops?period=hour']");
        // The wait is for the hour page's own marker, because elements such as #players would also
        // match on the day page still being replaced, and the old numbers would be read again.
        await page.WaitForSelectorAsync("#period[data-period=hour]");
        await CheckNumbersAsync(page, server.Database, answered);

        var artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(artifacts);
        // The store kind is part of the file name, for example ops-sqlite.png, so the two concrete
        // classes do not overwrite each other's picture.
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(artifacts, $"ops-{kind.ToString().ToLowerInvariant()}.png"), FullPage = true });

        Assert.Empty(errors);
        Assert.DoesNotContain(log.Lines, line => line.Contains(Token));
    }

    [SkippableFact]
    public async Task Without_the_token_nothing_but_the_sign_in_form_is_served()
    {
        await using var server = await TestServer.StartAsync(kind, OpsSettings);
        // Redirects are not followed, so the 303 after sign-in can be seen itself. Automatic
        // cookies are off, so each request carries only the credentials written on it and the
        // sign-in cannot leak into later requests.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(server.Handle.BaseUrl) };

        // Near misses around the real token: no header, an empty value, a wrong one, one character
        // too many (26), one too few (24), the wrong scheme, and the token without a scheme. They
        // show that neither a prefix nor an extension of the token is accepted.
        foreach (var authorization in new[] { null, "Bearer ", "Bearer wrong-token-0123456789", $"Bearer {Token}x", $"Bearer {Token[..^1]}", $"Basic {Token}", Token })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/ops");
            // Added without validation because some of these values are deliberately malformed,
            // and the client should send them rather than judge them.
            if (authorization is not null)
                request.Headers.TryAddWithoutValidation("Authorization", authorization);
            using var response = await http.SendAsync(request);
            Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"Authorization '{authorization}' got {response.StatusCode}");
            var body = await response.Content.ReadAsStringAsync();
            Assert.Contains("name=\"token\"", body);
            Assert.DoesNotContain("data-ops", body);
        }
        // An empty cookie, the raw token and a made-up value must all be refused: only a value the
        // server issued at sign-in gets in.
        foreach (var cookie in new[] { "tovu_ops=", $"tovu_ops={Token}", "tovu_ops=AAAA" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/ops");
            request.Headers.Add("Cookie", cookie);
            Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(request)).StatusCode);
        }

        // A correct bearer header opens the page directly, with no sign-in or cookie, and the
        // answer must forbid caching.
        using (var bearer = new HttpRequestMessage(HttpMethod.Get, "/ops?period=week"))
        {
            bearer.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Token);
            using var page = await http.SendAsync(bearer);
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Equal("no-store", page.Headers.CacheControl?.ToString());
            Assert.Contains("data-period=\"week\"", await page.Content.ReadAsStringAsync());
        }

        using (var wrong = await PostSignInAsync(http, "wrong-token-0123456789", origin: null))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
            Assert.False(wrong.Headers.Contains("Set-Cookie"));
        }
        // The token is right here and only the origin is foreign, so the 403 shows that the origin
        // is checked in its own right; no cookie may be issued either.
        using (var elsewhere = await PostSignInAsync(http, Token, origin: "http://evil.example"))
        {
            Assert.Equal(HttpStatusCode.Forbidden, elsewhere.StatusCode);
            Assert.False(elsewhere.Headers.Contains("Set-Cookie"));
        }
        using (var signedIn = await PostSignInAsync(http, Token, origin: server.Handle.BaseUrl))
        {
            Assert.Equal(HttpStatusCode.SeeOther, signedIn.StatusCode);
            var setCookie = Assert.Single(signedIn.Headers.GetValues("Set-Cookie"));
            Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("samesite=strict", setCookie, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("secure", setCookie, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(Token, setCookie);

            using var withCookie = new HttpRequestMessage(HttpMethod.Get, "/ops");
            // Keeps only the name=value pair before the first semicolon. The attributes after it
            // are instructions to the browser and do not belong in a Cookie header.
            withCookie.Headers.Add("Cookie", setCookie.Split(';')[0]);
            Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(withCookie)).StatusCode);
        }
    }

    [SkippableFact]
    public async Task Without_a_token_setting_there_is_no_page()
    {
        await using var server = await TestServer.StartAsync(kind);
        using var http = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/ops");
        // Sends an empty credential, first as a header and then as a form field, to show that an
        // unset token is not matched by an empty one. Both routes must answer 404, not the 401 of
        // a server that has a token.
        request.Headers.Add("Authorization", "Bearer ");

        Assert.Equal(HttpStatusCode.NotFound, (await http.SendAsync(request)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.PostAsync("/ops/sign-in", new FormUrlEncodedContent([new("token", "")]))).StatusCode);
    }

    [SkippableFact]
    public async Task A_short_token_stops_the_server_from_starting()
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        // This value is exactly 15 characters long. Any exception type will do, but its own
        // message has to name the setting so that an operator knows what to correct.
        var settings = new Dictionary<string, string?> { ["Ops:Token"] = "fifteen chars.." };
        var failure = await Assert.ThrowsAnyAsync<Exception>(() => Hosting.GameServerHost.StartAsync(database.ServerOptions(settings)));
        Assert.Contains("Ops:Token", failure.Message);
    }

    /// <summary>
    /// A null origin sends no Origin header at all, which is a different case from sending a
    /// foreign one.
    /// </summary>
    static Task<HttpResponseMessage> PostSignInAsync(HttpClient http, string token, string? origin)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/ops/sign-in") { Content = new FormUrlEncodedContent([new("token", token)]) };
        if (origin is not null)
            request.Headers.Add("Origin", origin);
        return http.SendAsync(request);
    }

    /// <summary>
    /// Six players who register, upload and send level and offer events, with refusals among
    /// them; answers the answers' count by request and code.
    /// </summary>
    internal static async Task<Dictionary<(string, string), long>> SeedAsync(TestServer server)
    {
        var answered = new Dictionary<(string, string), long>();
        // Records whatever code the server actually gave, so the expectations follow the real
        // answers and are not written down twice. A pair not seen before starts from 0.
        void Count(string request, string? code) => answered[(request, code!)] = answered.GetValueOrDefault((request, code!)) + 1;

        // One record level per player. The empty string means the document leaves recordLevel out,
        // and "abc" is stored as text that is no number. These six documents give 0 twice (one
        // written, one absent), 4 twice, 12 once and one unreadable.
        string[] records = ["0", "4", "4", "12", "", "abc"];
        var sessions = new List<Session>();
        for (var p = 0; p < records.Length; p++)
        {
            var session = await server.Client.RegisterAsync();
            Count("login", "0000");
            sessions.Add(session);
            var document = records[p] == "" ? """{"_money":"1500"}""" : $$"""{"_money":"1500","recordLevel":"{{records[p]}}"}""";
            Count("upload", (await server.Client.UploadAsync(session, document, 1)).Code);
        }
        // Three more requests meant to go wrong: a bad password, a second upload repeating the
        // number 1 already used, and a document that is an array instead of an object.
        Count("login", (await server.Client.LoginAsync(sessions[0].Account, "not the password", isReg: false)).Code);
        Count("upload", (await server.Client.UploadAsync(sessions[1], """{"recordLevel":"9"}""", 1)).Code);
        Count("upload", (await server.Client.UploadAsync(sessions[2], "[1]", 2)).Code);

        for (var p = 0; p < sessions.Count; p++)
        {
            var events = new List<string>();
            // Players 0 to 5 start levels up to 2, 3, 4, 5, 2 and 3, and finish only those above 1
            // + p % 3. Player 0 finishes level 2, player 3 finishes 2 to 5, and players 4 and 5
            // finish none, so started and ended differ in the funnel.
            for (var level = 1; level <= 2 + p % 4; level++)
            {
                events.Add(Event("level_start", $$"""{"level_type":"normal","level_number":"{{level}}","level_count":"1","level_random":"0"}"""));
                if (level > 1 + p % 3)
                    events.Add(Event("level_finish", $$"""{"max_wave":"{{level}}","result":"{{(p % 2 == 0 ? "lose" : "restart")}}","level_count":"1","level_random":"0","level_time":"84","continue":"0"}"""));
            }
            // Sends the level as a JSON number where the loop sends strings, so both forms have to
            // count. It also separates players from starts: level 3 gets 10 starts from 6 players,
            // since four of them already started it in the loop. The event after it has no
            // readable level and must stay out of the funnel.
            events.Add(Event("level_start", """{"level_number":3}"""));
            events.Add(Event("level_start", """{"level_number":"not a level"}"""));
            events.Add(Event("video_ads_watch", $$"""{"ad_type":"rewarded","placement":"{{(p < 4 ? "gold_x3" : "spell")}}","result":"watched","connection":1}"""));
            // Serialized, not interpolated like the others, because the quotes in this placement
            // would otherwise end the JSON string early.
            if (p % 2 == 1)
                events.Add(Event("video_ads_watch", JsonSerializer.Serialize(new Dictionary<string, object> { ["placement"] = HostilePlacement, ["connection"] = 1 })));
            Count("analytics", (await server.Client.SendEventsAsync(sessions[p], $"[{string.Join(",", events)}]")).Code);
        }
        Count("analytics", (await server.Client.SendEventsAsync(sessions[0], "[{\"name\":\"\"}]")).Code);
        return answered;
    }

    /// <summary>
    /// Name and parameters are inserted as they are, so the name must need no escaping and the
    /// parameters must already be valid JSON. The time is the current moment, which puts each event
    /// inside whichever period the page shows.
    /// </summary>
    static string Event(string name, string parameters) =>
        $$"""{"name":"{{name}}","time":"{{DateTimeOffset.UtcNow:O}}","parameters":{{parameters}}}""";

    /// <summary>The counts reach the database with the next flush; the page is read only after they have.</summary>
    internal static async Task WaitForAnswerCountsAsync(TestServer server, long expected)
    {
        // COALESCE turns the null sum of an empty table into 0, so polling can begin before the
        // first flush. A sum above the expected one also ends the wait; the exact comparison of
        // counts comes later.
        if (!await Until.HoldsAsync(async () =>
                Convert.ToInt64(await server.Database.ScalarAsync("SELECT COALESCE(SUM(count), 0) FROM answer_counts")) >= expected, TimeSpan.FromSeconds(30)))
            throw new TimeoutException($"the answer counts did not reach {expected} within 30 s");
    }

    static async Task CheckNumbersAsync(IPage page, TestDatabase database, Dictionary<(string Request, string Code), long> answered)
    {
        // Unix milliseconds, the unit the timestamp columns are compared in. The clock is read
        // after the page was rendered, so the two windows differ slightly; this is harmless while
        // the seeded rows are far younger than the shortest window of five minutes.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        async Task<long> Db(string sql, long since) => Convert.ToInt64(await database.ScalarAsync(sql, ("@since", since)));
        // The parse takes plain digits only; a count shown with thousands separators would fail
        // here.
        async Task<long> Shown(string selector) => long.Parse((await page.Locator(selector).TextContentAsync())!, CultureInfo.InvariantCulture);

        Assert.Equal(await Db("SELECT COUNT(*) FROM documents WHERE updated_at >= @since", now - 5 * 60_000), await Shown("[data-ops=active-5m]"));
        Assert.Equal(await Db("SELECT COUNT(*) FROM documents WHERE updated_at >= @since", now - 3_600_000), await Shown("[data-ops=active-1h]"));
        Assert.Equal(await Db("SELECT COUNT(*) FROM documents WHERE updated_at >= @since", now - 86_400_000), await Shown("[data-ops=active-1d]"));
        Assert.Equal(await Db("SELECT COUNT(*) FROM accounts WHERE created_at >= @since", now - 86_400_000), await Shown("[data-ops=registrations]"));

        // Answers: as the database counted them, and as the test itself was answered.
        var dbAnswers = (await database.RowsAsync("SELECT request, code, SUM(count) FROM answer_counts GROUP BY request, code"))
            .ToDictionary(r => ((string)r[0], (string)r[1]), r => Convert.ToInt64(r[2]));
        // Links the test's own record to the database, and the next assertion links the database
        // to the page. Both sides are sorted because the comparison goes pair by pair and
        // dictionaries promise no order.
        Assert.Equal(answered.OrderBy(a => a.Key), dbAnswers.OrderBy(a => a.Key));
        Assert.Equal(dbAnswers.OrderBy(a => a.Key), (await Rows(page, "#answer-table tr[data-code]", "request", "code", "count"))
            .ToDictionary(r => (r[0], r[1]), r => long.Parse(r[2], CultureInfo.InvariantCulture)).OrderBy(a => a.Key));

        // The funnel and the offers, from the raw events.
        var events = (await database.RowsAsync("SELECT player_id, name, parameters FROM analytics_events"))
            .Select(r => (Player: Convert.ToInt64(r[0]), Name: (string)r[1], Parameters: JsonDocument.Parse((string)r[2]).RootElement)).ToList();
        // Recomputes the funnel from raw events without a time limit, which matches either period
        // only because all events are fresh. Events without a readable level drop out; started and
        // ended count distinct players, while starts, losses and restarts count events. For level
        // 3 the seed gives 6 started, 2 ended, 10 starts, 0 losses and 2 restarts.
        var levels = events
            .Select(e => (e.Player, e.Name, e.Parameters, Level: e.Name switch
            {
                "level_start" => LevelOf(e.Parameters, "level_number"),
                "level_finish" => LevelOf(e.Parameters, "max_wave"),
                _ => null,
            }))
            .Where(e => e.Level is not null)
            .GroupBy(e => e.Level!.Value)
            .OrderBy(g => g.Key)
            .Select(g => new[]
            {
                g.Key, g.Where(e => e.Name == "level_start").Select(e => e.Player).Distinct().Count(),
                g.Where(e => e.Name == "level_finish").Select(e => e.Player).Distinct().Count(),
                g.Count(e => e.Name == "level_start"),
                g.Count(e => e.Name == "level_finish" && e.Parameters.GetProperty("result").GetString() == "lose"),
                g.Count(e => e.Name == "level_finish" && e.Parameters.GetProperty("result").GetString() == "restart"),
            }.Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray())
            .ToList();
        Assert.NotEmpty(levels);
        Assert.Equal(levels, await Rows(page, "#funnel-table tr[data-level]", "level", "started", "ended", "starts", "losses", "restarts"));

        // The order is part of what is checked: most watches first, ties by ordinal name. The seed
        // gives gold_x3 with 4 watches, the hostile placement with 3 and spell with 2.
        var offers = events.Where(e => e.Name == "video_ads_watch")
            .GroupBy(e => e.Parameters.GetProperty("placement").GetString()!)
            .Select(g => new[] { g.Key, g.Count().ToString(CultureInfo.InvariantCulture), g.Select(e => e.Player).Distinct().Count().ToString(CultureInfo.InvariantCulture) })
            .OrderByDescending(r => int.Parse(r[1], CultureInfo.InvariantCulture)).ThenBy(r => r[0], StringComparer.Ordinal)
            .ToList();
        Assert.Equal(offers, await Rows(page, "#offers-table tr[data-placement]", "placement", "watches", "players"));

        // Record levels, from the stored documents: absent reads as 0, shown plus 1 as the game shows it.
        var records = (await database.RowsAsync("SELECT content FROM documents"))
            .Select(r => JsonDocument.Parse((string)r[0]).RootElement)
            .Select(d => d.TryGetProperty("recordLevel", out var v) ? (int.TryParse(v.GetString(), CultureInfo.InvariantCulture, out var l) ? l.ToString(CultureInfo.InvariantCulture) : "unreadable") : "0")
            .GroupBy(l => l)
            .OrderBy(g => g.Key == "unreadable" ? int.MaxValue : int.Parse(g.Key, CultureInfo.InvariantCulture))
            .Select(g => new[] { g.Key, g.Count().ToString(CultureInfo.InvariantCulture) })
            .ToList();
        Assert.Equal(records, await Rows(page, "#records-table tr[data-from]", "from", "players"));
    }

    /// <summary>
    /// A missing key or unreadable text gives null, which keeps the event out of the funnel. Text
    /// must be digits only: NumberStyles.None rejects signs and spaces, so "3" is 3 but "-3" and "
    /// 3" are null.
    /// </summary>
    static int? LevelOf(JsonElement parameters, string key) =>
        !parameters.TryGetProperty(key, out var value) ? null
        : value.ValueKind == JsonValueKind.Number ? value.GetInt32()
        : int.TryParse(value.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : null;

    /// <summary>Each matching row's cells: "level", "request", "code", "placement" and "from" come from the row's data attributes, the rest from its data-ops cells.</summary>
    static async Task<List<string[]>> Rows(IPage page, string selector, params string[] columns) =>
        (await page.EvalOnSelectorAllAsync<string[][]>(selector,
            """
            (rows, columns) => rows.map(row => columns.map(c =>
                row.hasAttribute('data-' + c) ? row.getAttribute('data-' + c) : row.querySelector('[data-ops="' + c + '"]').textContent))
            """, columns)).ToList();

    static async Task CheckChartsAsync(IPage page)
    {
        foreach (var chart in new[] { "uploads-chart", "funnel-chart", "ends-chart", "offers-chart", "records-chart" })
        {
            var bars = page.Locator($"#{chart} svg rect.bar");
            // Has to come before the loop, which would pass without checking anything if a chart
            // had no bars.
            Assert.True(await bars.CountAsync() > 0, $"{chart} has no bars");
            foreach (var bar in await bars.AllAsync())
            {
                // A zero value must have no bar at all, so each rect needs a positive value as
                // well as a visible box; the box is null when the browser does not render the
                // element.
                Assert.True(long.Parse((await bar.GetAttributeAsync("data-value"))!, CultureInfo.InvariantCulture) > 0, $"{chart} has an empty bar");
                var box = await bar.BoundingBoxAsync();
                Assert.True(box is { Height: > 0, Width: > 0 }, $"{chart} has a bar the browser does not draw");
            }
        }
    }
}

/// <summary>
/// xUnit does not run the abstract base itself; it finds the inherited tests through this class and
/// the next, so another store kind needs its own subclass to be tested.
/// </summary>
public sealed class SqliteOpsPageTests() : OpsPageTests(StoreKind.Sqlite);

public sealed class PostgresOpsPageTests() : OpsPageTests(StoreKind.Postgres);
