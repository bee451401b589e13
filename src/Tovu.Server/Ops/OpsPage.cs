/*
 * Builds two HTML documents in a StringBuilder: the sign-in form, and the operations view of an
 * OpsReport that was read beforehand. Render writes the head and the period links, then hands the
 * same builder and report to one method per section, so the order of those calls is the order on
 * the page. The sections with charts add up or bin the report's rows, pass labels and series to
 * SvgBarChart and list the figures in a table. Nothing here queries the store or keeps state
 * between calls; only the AnswerCountFlusher is read live, while the Database section is written.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Tovu.Server.Answers;
using Tovu.Server.Storage;

namespace Tovu.Server.Ops;

/// <summary>
/// The operator's page as one HTML document with its charts inline: no script, no file from
/// elsewhere. Every text that comes from the database is HTML-encoded; the numbers that a test
/// or an operator may want to read back carry data-ops attributes.
/// </summary>
public static class OpsPage
{
    /// <summary>The most placements listed one by one; the rest are summed in one row.</summary>
    public const int MaxPlacements = 20;

    /// <summary>The most bars of the record-level chart; wider spreads are put into bins.</summary>
    public const int MaxRecordBars = 40;

    /// <summary>
    /// The default encoder escapes quotes as well as angle brackets, so encoded text can stand
    /// inside a double-quoted attribute and between tags alike.
    /// </summary>
    static readonly HtmlEncoder E = HtmlEncoder.Default;

    /// <summary>Refusals never take the green of stored uploads.</summary>
    static readonly string[] RefusalColours = ["#d9822b", "#c23b4a", "#7b5ea7", "#b8a824", "#5f7c8a", "#c45fa0"];

    /// <summary>
    /// A raw string without interpolation, appended as it is, so the CSS braces need no doubling.
    /// SvgBarChart relies on it too: its grid and base classes and its text are styled by the svg
    /// rules here, so rename such a class in both places.
    /// </summary>
    const string Style = """
        body{font:14px/1.4 system-ui,-apple-system,"Segoe UI",sans-serif;margin:0;background:#f4f5f7;color:#1d2330}
        header{background:#1d2330;color:#fff;padding:12px 24px;display:flex;align-items:center;gap:24px}
        header h1{font-size:18px;margin:0;font-weight:600}
        header nav a{color:#cfd6e4;margin-right:12px;text-decoration:none}
        header nav a.current{color:#fff;font-weight:600;border-bottom:2px solid #fff}
        header form{margin-left:auto}
        main{padding:16px 24px;max-width:980px}
        section{background:#fff;border-radius:6px;padding:12px 16px;margin-bottom:16px;box-shadow:0 1px 2px rgba(0,0,0,.08)}
        h2{font-size:15px;margin:0 0 8px}
        .note{color:#5b6475;font-size:12px;margin:4px 0 8px}
        .tiles{display:flex;gap:12px;flex-wrap:wrap}
        .tile{flex:1;min-width:150px;background:#f4f5f7;border-radius:6px;padding:8px 12px}
        .tile .n{font-size:24px;font-weight:600}
        .tile .l{color:#5b6475;font-size:12px}
        table{border-collapse:collapse;width:100%;font-variant-numeric:tabular-nums}
        th,td{padding:3px 8px;border-bottom:1px solid #e3e6eb;text-align:right}
        th:first-child,td:first-child,th.t,td.t{text-align:left}
        .scroll{max-height:220px;overflow:auto;margin-top:8px}
        figure{margin:8px 0}
        figcaption{font-size:12px;color:#5b6475;margin-bottom:2px}
        svg .grid{stroke:#e3e6eb}svg .base{stroke:#8a93a3}
        svg text{font:11px system-ui,sans-serif;fill:#5b6475}
        .ok{color:#2e7d32;font-weight:600}.bad{color:#c62828;font-weight:600}
        button{font:inherit;padding:4px 12px;border-radius:4px;border:1px solid #8a93a3;background:#fff;cursor:pointer}
        .signin{max-width:360px;margin:80px auto;background:#fff;padding:24px;border-radius:6px;box-shadow:0 1px 2px rgba(0,0,0,.08)}
        .signin input{width:100%;box-sizing:border-box;padding:6px;margin:8px 0 12px;font:inherit}
        .error{color:#c62828}
        """;

    /// <summary>
    /// Takes no report, so the form can be shown without reading the store. A null error leaves the
    /// message out; a non-null one is encoded and added with the id sign-in-error.
    /// </summary>
    public static string SignIn(string? error)
    {
        var html = new StringBuilder();
        Begin(html, "Tovu operator sign-in");
        html.Append("<form class=\"signin\" method=\"post\" action=\"").Append(OpsEndpoints.SignInPath).Append("\">");
        html.Append("<h2>Tovu operator's page</h2><label for=\"token\">Operator token</label>");
        html.Append("<input id=\"token\" name=\"token\" type=\"password\" autocomplete=\"current-password\" required autofocus>");
        if (error is not null)
            html.Append("<p class=\"error\" id=\"sign-in-error\">").Append(E.Encode(error)).Append("</p>");
        html.Append("<button type=\"submit\">Sign in</button></form></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// Returns a whole document even when the database did not answer: such a report carries zeros
    /// and empty lists, which the sections print as zeros, empty charts and rows saying there is
    /// nothing to show.
    /// </summary>
    public static string Render(OpsReport report, string storeName, AnswerCountFlusher flusher)
    {
        var html = new StringBuilder(64 * 1024);
        Begin(html, "Tovu operations");
        html.Append("<header><h1>Tovu operations</h1><nav>");
        foreach (var period in OpsPeriod.All)
        {
            // The link carries the name that OpsPeriod.Find looks up. Name and label go out
            // unencoded here, which holds only while they are the fixed texts of OpsPeriod.All.
            html.Append(CultureInfo.InvariantCulture, $"<a href=\"{OpsEndpoints.PagePath}?period={period.Name}\"{(period == report.Period ? " class=\"current\"" : "")}>{period.Label}</a>");
        }
        html.Append("</nav><form method=\"post\" action=\"").Append(OpsEndpoints.SignOutPath).Append("\"><button type=\"submit\">Sign out</button></form></header><main>");
        html.Append(CultureInfo.InvariantCulture, $"<p class=\"note\" id=\"period\" data-period=\"{report.Period.Name}\">{E.Encode(report.Period.Label)}: from {Time(report.Since)} to {Time(report.Now)} (UTC)</p>");

        Players(html, report);
        Answers(html, report);
        Database(html, report, storeName, flusher);
        Funnel(html, report);
        Placements(html, report);
        RecordLevels(html, report);

        html.Append("</main></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// Leaves the body and html elements open: the caller must write the closing tags, as SignIn
    /// and Render do. The empty data icon keeps browsers from asking the server for a favicon.
    /// </summary>
    static void Begin(StringBuilder html, string title)
    {
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\"><link rel=\"icon\" href=\"data:,\">");
        html.Append("<title>").Append(E.Encode(title)).Append("</title><style>").Append(Style).Append("</style></head><body>");
    }

    /// <summary>
    /// The upload tiles have fixed windows, whatever period is chosen; only the registrations are
    /// labelled with the period. Zeros here may also mean that the database did not answer, which
    /// the Database section tells.
    /// </summary>
    static void Players(StringBuilder html, OpsReport report)
    {
        html.Append("<section id=\"players\"><h2>Players</h2><div class=\"tiles\">");
        Tile(html, "active-5m", report.Activity.Last5Minutes, "uploaded in the last 5 minutes");
        Tile(html, "active-1h", report.Activity.LastHour, "uploaded in the last hour");
        Tile(html, "active-1d", report.Activity.LastDay, "uploaded in the last day");
        Tile(html, "registrations", report.Activity.Registrations, $"new accounts, {report.Period.Label}");
        html.Append("</div></section>");
    }

    /// <summary>
    /// The name is written into data-ops without encoding, so pass only literals; the label is
    /// encoded here, so pass it as plain text.
    /// </summary>
    static void Tile(StringBuilder html, string name, long value, string label) =>
        html.Append(CultureInfo.InvariantCulture, $"<div class=\"tile\"><div class=\"n\" data-ops=\"{name}\">{value}</div><div class=\"l\">{E.Encode(label)}</div></div>");

    static void Answers(StringBuilder html, OpsReport report)
    {
        html.Append("<section id=\"answers\"><h2>Requests and answers</h2>");
        var bucket = report.Period.BucketMinutes;
        var firstMinute = SqlGameStore.UnixMinute(report.Since);
        var lastMinute = SqlGameStore.UnixMinute(report.Now);
        // Buckets are numbered from the Unix epoch, not from the start of the period, so bars
        // begin at round UTC times such as 10:15. The buckets holding Since and Now both count,
        // hence the + 1: an hour of one-minute bars gives 61, a day of 15-minute bars 97, a week
        // of hourly bars 169. The first and last bars may cover only part of their width.
        var firstBucket = firstMinute / bucket;
        var buckets = (int)(lastMinute / bucket - firstBucket + 1);
        // The divisor of the per-minute means below, as a double so that fractions survive; the
        // floor of 1 keeps a very short or empty span from dividing by zero.
        var minutes = Math.Max(1, (report.Now - report.Since).TotalMinutes);
        var width = bucket == 1 ? "minute" : bucket == 60 ? "hour" : $"{bucket} minutes";
        html.Append(CultureInfo.InvariantCulture,
            $"<p class=\"note\">Uploads per {width}, by answer code; the table gives every request's answers and their mean per minute. Each server adds its counts to the database every few seconds.</p>");

        var uploads = report.Answers.Where(a => a.Request == AnswerCounting.Upload).ToList();
        // Asks for about twelve labels: 61 bars give 61 / 12 = 5, so every fifth is shown, unless
        // the chart needs wider gaps. Each label is the bucket's start, turned back from its
        // number into UTC; hourly bars add the date, because a week repeats each hour of the day.
        var chart = new SvgBarChart("uploads-chart", $"uploads per {width}, by answer code") { Stacked = true, LabelEvery = Math.Max(1, buckets / 12) }
            .Labels(Enumerable.Range(0, buckets).Select(i => DateTimeOffset.FromUnixTimeMilliseconds((firstBucket + i) * bucket * 60_000L).UtcDateTime.ToString(bucket < 60 ? "HH:mm" : "MM-dd HH:mm", CultureInfo.InvariantCulture)));
        var refusals = 0;
        // The order of the series is the order of stacking, so the lowest code lies at the bottom
        // of each bar.
        foreach (var code in uploads.Select(a => a.Code).Distinct().Order(StringComparer.Ordinal))
        {
            // One value per bucket, zero where nothing was counted, so that index i matches label
            // i. With 15-minute buckets, a count 32 minutes after the first bucket's start lands
            // in index 2. A minute outside the range, such as one counted after Now was taken,
            // goes to the nearest edge bar instead of throwing.
            var values = new long[buckets];
            foreach (var count in uploads.Where(a => a.Code == code))
                values[(int)Math.Clamp(count.Minute / bucket - firstBucket, 0, buckets - 1)] += count.Count;
            // The counter moves on only when a refusal takes a colour, so stored uploads use none
            // up. There are six colours: a seventh refusal code starts again with the first.
            chart.Series(code == AnswerCode.Ok.Code ? "0000 stored" : code, values, code == AnswerCode.Ok.Code ? "#3a9d5d" : RefusalColours[refusals++ % RefusalColours.Length]);
        }
        chart.WriteTo(html);

        html.Append("<table id=\"answer-table\"><thead><tr><th>request</th><th class=\"t\">code</th><th class=\"t\">meaning</th><th>answers</th><th>per minute</th></tr></thead><tbody>");
        // Unlike the chart, the table covers all requests: the per-minute counts are summed into
        // one row for each pair of request and code. Ordinal sorting keeps the rows in the same
        // order whatever the server's culture.
        foreach (var group in report.Answers.GroupBy(a => (a.Request, a.Code)).OrderBy(g => g.Key.Request, StringComparer.Ordinal).ThenBy(g => g.Key.Code, StringComparer.Ordinal))
        {
            var total = group.Sum(a => a.Count);
            // A code that AnswerCode.All does not hold still gets its row and its count, only with
            // an empty meaning.
            var meaning = AnswerCode.All.FirstOrDefault(c => c.Code == group.Key.Code) is { } known ? Meaning(known) : "";
            html.Append(CultureInfo.InvariantCulture,
                $"<tr data-request=\"{E.Encode(group.Key.Request)}\" data-code=\"{E.Encode(group.Key.Code)}\"><td>{E.Encode(group.Key.Request)}</td><td class=\"t\">{E.Encode(group.Key.Code)}</td><td class=\"t\">{E.Encode(meaning)}</td><td data-ops=\"count\">{total}</td><td>{total / minutes:0.##}</td></tr>");
        }
        if (report.Answers.Count == 0)
            html.Append("<tr><td colspan=\"5\">no requests in this period</td></tr>");
        html.Append("</tbody></table></section>");
    }

    /// <summary>
    /// A code without an arm here returns an empty text, so add an arm with each new answer code or
    /// its meaning stays blank in the table.
    /// </summary>
    static string Meaning(AnswerCode code) => code.Code switch
    {
        "0000" => "success",
        "1000" => "field missing",
        "1001" => "malformed request",
        "1002" => "malformed e-mail",
        "2000" => "account taken",
        "2001" => "wrong account or password",
        "2002" => "too many attempts",
        "3000" => "session refused",
        "4000" => "content malformed",
        "4001" => "content too large",
        "4002" => "stale seq",
        "5000" => "events malformed",
        "5001" => "batch too large",
        "6000" => "name not allowed",
        "6001" => "name taken",
        "9000" => "server fault",
        "9001" => "database busy",
        _ => "",
    };

    static void Database(StringBuilder html, OpsReport report, string storeName, AnswerCountFlusher flusher)
    {
        // Both sums run over all requests, not just uploads. They come from the stored counts, so
        // they are 0 when the database does not answer; the failure row below tells that case from
        // a quiet period.
        var busy = report.Answers.Where(a => a.Code == AnswerCode.ServerBusy.Code).Sum(a => a.Count);
        var faults = report.Answers.Where(a => a.Code == AnswerCode.ServerError.Code).Sum(a => a.Count);
        html.Append("<section id=\"database\"><h2>Database</h2><table><tbody>");
        html.Append(CultureInfo.InvariantCulture, $"<tr><td>store</td><td>{E.Encode(storeName)}</td></tr>");
        // Each of the two literals closes the class attribute and the opening tag before its word,
        // so the template around them must not close them again.
        html.Append(CultureInfo.InvariantCulture,
            $"<tr><td>answers a query</td><td data-ops=\"db-health\" class=\"{(report.Database.Answers ? "ok\">yes" : "bad\">no")}</td></tr>");
        if (report.Database.Failure is { } failure)
            html.Append(CultureInfo.InvariantCulture, $"<tr><td>failure</td><td class=\"bad\">{E.Encode(failure)}: the numbers on this page are not read</td></tr>");
        html.Append(CultureInfo.InvariantCulture, $"<tr><td>round trip</td><td>{report.Database.RoundTrip.TotalMilliseconds:0.0} ms</td></tr>");
        html.Append(CultureInfo.InvariantCulture, $"<tr><td>busy answers (9001), {E.Encode(report.Period.Label)}</td><td data-ops=\"busy\">{busy}</td></tr>");
        html.Append(CultureInfo.InvariantCulture, $"<tr><td>server faults (9000), {E.Encode(report.Period.Label)}</td><td data-ops=\"faults\">{faults}</td></tr>");
        // A recorded failure hides the time of the last flush, and only when both are null is
        // there nothing to report. The flusher is the one passed to Render, so this row speaks for
        // this server alone. The text is encoded once, when the row is written.
        var flush = flusher.LastFailure is { } flushFailure
            ? $"failing: {flushFailure}"
            : flusher.LastFlush is { } at ? $"last at {Time(at)}" : "nothing to store yet";
        html.Append(CultureInfo.InvariantCulture, $"<tr><td>this server's answer counts</td><td>{E.Encode(flush)}</td></tr>");
        html.Append("</tbody></table></section>");
    }

    static void Funnel(StringBuilder html, OpsReport report)
    {
        html.Append("<section id=\"funnel\"><h2>Level funnel</h2>");
        html.Append(CultureInfo.InvariantCulture,
            $"<p class=\"note\">Events received since {Time(report.AnalyticsSince)} UTC (the analytics are counted by the whole hour). A run ends with \"level_finish\" when it is lost or restarted; a won level reports no end.</p>");
        // Labels and series are all projected from report.Funnel in its own order, so index i
        // means the same level in each. Sorting or filtering just one of them would put bars under
        // the wrong level.
        var levels = report.Funnel.Select(r => r.Level.ToString(CultureInfo.InvariantCulture)).ToArray();
        // Aims at 30 or more labels on a long funnel: 90 levels show every third, while fewer than
        // 60 ask for all of them.
        var every = Math.Max(1, levels.Length / 30);
        new SvgBarChart("funnel-chart", "players who started and who ended each level") { LabelEvery = every }
            .Labels(levels)
            .Series("players started", report.Funnel.Select(r => r.PlayersStarted).ToArray())
            .Series("players ended", report.Funnel.Select(r => r.PlayersEnded).ToArray())
            .WriteTo(html);
        // These are counts of events, not of players, so a stack can be higher than the "players
        // ended" bar of the same level above.
        new SvgBarChart("ends-chart", "where runs end: level_finish events by level and result") { Stacked = true, LabelEvery = every }
            .Labels(levels)
            .Series("lose", report.Funnel.Select(r => r.Losses).ToArray(), "#c23b4a")
            .Series("restart", report.Funnel.Select(r => r.Restarts).ToArray(), "#d9822b")
            .Series("other result", report.Funnel.Select(r => r.OtherEnds).ToArray(), "#8a93a3")
            .WriteTo(html);
        html.Append("<div class=\"scroll\"><table id=\"funnel-table\"><thead><tr><th>level</th><th>players started</th><th>players ended</th><th>starts</th><th>lost</th><th>restarted</th><th>other end</th></tr></thead><tbody>");
        foreach (var row in report.Funnel)
        {
            html.Append(CultureInfo.InvariantCulture,
                $"<tr data-level=\"{row.Level}\"><td>{row.Level}</td><td data-ops=\"started\">{row.PlayersStarted}</td><td data-ops=\"ended\">{row.PlayersEnded}</td><td data-ops=\"starts\">{row.Starts}</td><td data-ops=\"losses\">{row.Losses}</td><td data-ops=\"restarts\">{row.Restarts}</td><td data-ops=\"other-ends\">{row.OtherEnds}</td></tr>");
        }
        if (report.Funnel.Count == 0)
            html.Append("<tr><td colspan=\"7\">no level events in this period</td></tr>");
        html.Append("</tbody></table></div></section>");
    }

    static void Placements(StringBuilder html, OpsReport report)
    {
        html.Append("<section id=\"offers\"><h2>Bonus offers used, by placement</h2>");
        // The rows keep the order in which the store returned them; nothing is sorted here, so
        // that order decides which placements are listed.
        var shown = report.Placements.Take(MaxPlacements).ToList();
        var rest = report.Placements.Skip(MaxPlacements).ToList();
        new SvgBarChart("offers-chart", "rewarded offers watched (\"video_ads_watch\")")
            .Labels(shown.Select(p => p.Placement))
            .Series("watched", shown.Select(p => p.Watches).ToArray())
            .WriteTo(html);
        html.Append("<table id=\"offers-table\"><thead><tr><th>placement</th><th>watched</th><th>players</th></tr></thead><tbody>");
        foreach (var placement in shown)
        {
            html.Append(CultureInfo.InvariantCulture,
                $"<tr data-placement=\"{E.Encode(placement.Placement)}\"><td>{E.Encode(placement.Placement)}</td><td data-ops=\"watches\">{placement.Watches}</td><td data-ops=\"players\">{placement.Players}</td></tr>");
        }
        // With 25 placements, 20 get rows and this one reads "5 other placements". The players
        // cell stays empty because one player may count under several placements, and a sum could
        // count that player twice.
        if (rest.Count > 0)
            html.Append(CultureInfo.InvariantCulture, $"<tr><td>{rest.Count} other placements</td><td>{rest.Sum(p => p.Watches)}</td><td></td></tr>");
        if (report.Placements.Count == 0)
            html.Append("<tr><td colspan=\"3\">no offers used in this period</td></tr>");
        html.Append("</tbody></table></section>");
    }

    static void RecordLevels(StringBuilder html, OpsReport report)
    {
        html.Append("<section id=\"records\"><h2>Record levels</h2><p class=\"note\">Every saved game's best level (\"recordLevel\" + 1, as the game shows it), whatever the period.</p>");
        // A null RecordLevel stands for saved games whose level is not a whole number. They cannot
        // be placed on the axis, so they are kept out of the bins and get a table row of their
        // own.
        var known = report.RecordLevels.Where(r => r.RecordLevel is not null).ToList();
        var unreadable = report.RecordLevels.Where(r => r.RecordLevel is null).Sum(r => r.Players);
        var bins = new List<(int From, int To, long Players)>();
        if (known.Count > 0)
        {
            int low = known.Min(r => r.RecordLevel!.Value), high = known.Max(r => r.RecordLevel!.Value);
            // Rounds up the number of levels divided by MaxRecordBars: levels 0 to 99 give (99 +
            // 40) / 40 = 3 levels a bin, hence 34 bins. The long arithmetic keeps a spread near
            // the full int range from overflowing.
            var width = Math.Max(1, ((long)high - low + MaxRecordBars) / MaxRecordBars);
            foreach (var count in known)
            {
                // Rounds down to the start of the bin, counted from the lowest level: with low 0
                // and width 3, level 50 falls in 48 to 50. The last bin is cut at the highest
                // level.
                var from = (int)(low + (count.RecordLevel!.Value - (long)low) / width * width);
                var to = (int)Math.Min(high, from + width - 1);
                // Only the latest bin is compared, so the rows must come in ascending order of
                // level; otherwise one range would appear as several bins. Ranges without players
                // get no bin, and the axis simply skips them.
                if (bins.Count > 0 && bins[^1].From == from)
                    bins[^1] = (from, to, bins[^1].Players + count.Players);
                else
                    bins.Add((from, to, count.Players));
            }
        }
        new SvgBarChart("records-chart", "players by record level")
            .Labels(bins.Select(b => b.From == b.To ? Shown(b.From) : $"{Shown(b.From)}–{Shown(b.To)}"))
            .Series("players", bins.Select(b => b.Players).ToArray(), "#7b5ea7")
            .WriteTo(html);
        html.Append("<div class=\"scroll\"><table id=\"records-table\"><thead><tr><th>record level</th><th>players</th></tr></thead><tbody>");
        // The data attributes hold the stored levels, while the visible cells show them plus one:
        // a bin from 48 to 50 reads 49–51.
        foreach ((var from, var to, var players) in bins)
        {
            html.Append(CultureInfo.InvariantCulture,
                $"<tr data-from=\"{from}\" data-to=\"{to}\"><td>{(from == to ? Shown(from) : $"{Shown(from)}–{Shown(to)}")}</td><td data-ops=\"players\">{players}</td></tr>");
        }
        if (unreadable > 0)
            html.Append(CultureInfo.InvariantCulture, $"<tr data-from=\"unreadable\"><td>not a whole number</td><td data-ops=\"players\">{unreadable}</td></tr>");
        // Tests the whole list, not the bins: when only unreadable games exist, their row is shown
        // and this one is not.
        if (report.RecordLevels.Count == 0)
            html.Append("<tr><td colspan=\"2\">no saved games yet</td></tr>");
        html.Append("</tbody></table></div></section>");
    }

    /// <summary>
    /// Adds one as a long, so even the highest int gives the right number instead of wrapping to a
    /// negative one.
    /// </summary>
    static string Shown(int recordLevel) => ((long)recordLevel + 1).ToString(CultureInfo.InvariantCulture);

    static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
