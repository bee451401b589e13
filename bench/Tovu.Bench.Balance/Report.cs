/*
 * Turns a lab's finished progressions into files in one existing directory. Report.Write is the
 * entry: it writes the CSV, draws the charts one after another, and builds the HTML page last.
 * Each chart adds its file name and caption to a shared list as it is saved, and the page walks
 * that list, so it shows just the charts that were drawn, in drawing order. Some charts pool the
 * seeds of a strategy, while others show a single progression for it. Goals supplies the goal
 * table and the median.
 */
using System.Globalization;
using System.Net;
using System.Text;
using ScottPlot;

namespace Tovu.Bench.Balance;

/// <summary>
/// Writes what a lab measured: runs.csv (one row per finished run), the charts as PNG files and
/// report.html that shows them beside the goals and a table per strategy.
/// </summary>
public static class Report
{
    /// <summary>
    /// Used for the CSV values and the page's rounded figures, so a machine whose culture writes a
    /// decimal comma cannot split a CSV field in two.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// Callers index this modulo its length, so an eleventh series gets the first colour again.
    /// </summary>
    static readonly string[] Palette = { "#1f77b4", "#ff7f0e", "#2ca02c", "#d62728", "#9467bd", "#8c564b", "#e377c2", "#7f7f7f", "#bcbd22", "#17becf" };
    const int Width = 1000, Height = 520;

    /// <summary>
    /// Merges the cooldowns by key; when two progressions hold the same key, the later one in the
    /// list wins. WriteHtml passes the result to Goals.Measure.
    /// </summary>
    public static IReadOnlyDictionary<int, double> Cooldowns(IEnumerable<Progression> progressions)
    {
        var all = new Dictionary<int, double>();
        foreach (var p in progressions)
            foreach (var (k, v) in p.Cooldowns) all[k] = v;
        return all;
    }

    /// <summary>
    /// Needs at least one progression, because the wall chart falls back to the first of them, and
    /// the one it settles on must hold at least one sample.
    /// </summary>
    public static void Write(string dir, IReadOnlyList<Progression> progressions, LabOptions options)
    {
        WriteCsv(Path.Combine(dir, "runs.csv"), progressions);
        var charts = new List<(string File, string Caption)>();
        // Runs the drawing at once, saves it, and only then lists it for the page. The list keeps
        // the bare file name without the directory, because the page uses it as a relative image
        // source.
        void Chart(string file, string caption, Action<Plot> draw)
        {
            var plot = new Plot();
            draw(plot);
            plot.SavePng(Path.Combine(dir, file), Width, Height);
            charts.Add((file, caption));
        }
        var strategies = progressions.Select(p => p.Strategy).Distinct().ToList();
        // One progression stands for each strategy in the single-seed charts: the one that comes
        // first in the list, which need not be the lowest seed.
        var first = strategies.Select(s => progressions.First(p => p.Strategy == s)).ToList();

        foreach (var p in first.Where(p => p.Strategy is "spender" or "spender_offers" or "breaks"))
            Chart($"level_over_time_{p.Strategy}.png", $"Level over the minutes of each run: {p.Strategy}, seed {p.Seed}", plot =>
            {
                // One line per run, because the minutes start over with each run; a single line
                // would jump back to the left at each restart.
                foreach (var g in p.Samples.GroupBy(s => s.Run))
                {
                    var line = plot.Add.Scatter(g.Select(s => s.Minutes).ToArray(), g.Select(s => (double)s.Level).ToArray());
                    line.MarkerSize = 0;
                    // Runs count from 1, so the key less one is the palette index: run 1 takes
                    // index 0, and run 11 takes index 0 again.
                    line.Color = Color.FromHex(Palette[(g.Key - 1) % Palette.Length]);
                    // Past run 10 the colours repeat, so further legend entries would no longer
                    // tell lines apart; those runs are drawn without a label.
                    if (g.Key <= 10) line.LegendText = $"run {g.Key}";
                }
                plot.Title($"Level over each run ({p.Strategy}, seed {p.Seed})");
                plot.XLabel("minutes into the run");
                plot.YLabel("level");
                plot.ShowLegend(Alignment.UpperLeft);
            });

        Chart("record_per_run.png", "Record level after each run, mean over the seeds (bars: lowest to highest seed)", plot =>
        {
            var i = 0;
            foreach (var s in strategies)
            {
                // Pools the runs of all seeds by run number. Seeds finish different numbers of
                // runs, so later points rest on fewer of them: if three seeds reach run 5 and one
                // reaches run 6, the point at 6 is that one seed's record.
                var byRun = progressions.Where(p => p.Strategy == s).SelectMany(p => p.Runs).GroupBy(r => r.run).OrderBy(g => g.Key).ToList();
                if (byRun.Count == 0) continue;
                var line = plot.Add.Scatter(byRun.Select(g => (double)g.Key).ToArray(), byRun.Select(g => g.Average(r => r.record_after)).ToArray());
                line.LegendText = s;
                line.Color = Color.FromHex(Palette[i++ % Palette.Length]);
                line.MarkerSize = 4;
            }
            plot.Title("Record level after each run (mean over seeds)");
            plot.XLabel("run");
            plot.YLabel("record level");
            plot.ShowLegend(Alignment.UpperLeft);
        });

        Chart("run_minutes.png", "Minutes each run lasted against the hour of the day it ended (every seed)", plot =>
        {
            var i = 0;
            foreach (var s in strategies)
            {
                // Runs that ended in "quit" are left out, since the session's end cut them short
                // and their length says nothing about how long the wall held.
                var runs = progressions.Where(p => p.Strategy == s).SelectMany(p => p.Runs).Where(r => r.ended == "fell").ToList();
                // A strategy without such runs still uses up its colour, so the ones after it keep
                // the colour of their place in the list.
                if (runs.Count == 0) { i++; continue; }
                var dots = plot.Add.ScatterPoints(runs.Select(r => r.day_hours).ToArray(), runs.Select(r => r.minutes).ToArray());
                dots.LegendText = s;
                dots.Color = Color.FromHex(Palette[i++ % Palette.Length]);
                dots.MarkerSize = 4;
            }
            plot.Add.HorizontalLine(8, 1, Colors.Gray, LinePattern.Dashed);
            plot.Add.HorizontalLine(30, 1, Colors.Gray, LinePattern.Dashed);
            plot.Title("Run length through the day (dashed: 8 and 30 minutes)");
            plot.XLabel("hour of the simulated day");
            plot.YLabel("minutes of the run");
            plot.ShowLegend(Alignment.UpperRight);
        });

        // Prefers the plain spender and otherwise takes the first progression, so a lab run
        // without that strategy still gets this chart.
        var spender = first.FirstOrDefault(p => p.Strategy == "spender") ?? first[0];
        Chart("wall_health.png", $"The wall's health over the runs of {spender.Strategy}, seed {spender.Seed} (first, middle and last run)", plot =>
        {
            var runs = spender.Samples.Select(s => s.Run).Distinct().OrderBy(r => r).ToList();
            // With five runs this takes indexes 0, 2 and 4. With two, the middle index 1 is also
            // the last, and Distinct keeps the run from being drawn twice; with one run a single
            // line remains.
            var pick = new[] { runs.First(), runs[runs.Count / 2], runs.Last() }.Distinct();
            var i = 0;
            foreach (var r in pick)
            {
                var g = spender.Samples.Where(s => s.Run == r).ToList();
                // The 100.0 forces floating-point division, so 45 of 60 gives 75 rather than a
                // truncated figure. The floor of 1 avoids dividing by zero when the maximum is 0.
                var line = plot.Add.Scatter(g.Select(s => s.Minutes).ToArray(), g.Select(s => 100.0 * s.Wall / Math.Max(1, s.WallMax)).ToArray());
                line.MarkerSize = 0;
                line.LegendText = $"run {r}";
                line.Color = Color.FromHex(Palette[i++ % Palette.Length]);
            }
            plot.Title($"The wall's health ({spender.Strategy}, seed {spender.Seed})");
            plot.XLabel("minutes into the run");
            plot.YLabel("wall health, % of full");
            // The fixed range keeps the scale the same whatever the data, and the 5 above full
            // keeps a line at 100 % off the top edge.
            plot.Axes.SetLimitsY(0, 105);
            plot.ShowLegend(Alignment.LowerLeft);
        });

        Chart("money.png", "Money earned and spent over the day (first seed of each spending strategy)", plot =>
        {
            var i = 0;
            foreach (var p in first.Where(p => p.Strategy is "spender" or "spender_offers" or "breaks"))
            {
                var color = Color.FromHex(Palette[i++ % Palette.Length]);
                // Both series share the strategy's colour and the same hours; only the dash
                // pattern tells spent from earned.
                var (t, earned, spent) = Cumulative(p);
                var e = plot.Add.Scatter(t, earned);
                e.MarkerSize = 0; e.Color = color; e.LegendText = $"{p.Strategy} earned";
                var s = plot.Add.Scatter(t, spent);
                s.MarkerSize = 0; s.Color = color; s.LinePattern = LinePattern.Dashed; s.LegendText = $"{p.Strategy} spent";
            }
            plot.Title("Money earned (solid) and spent (dashed)");
            plot.XLabel("hour of the simulated day");
            plot.YLabel("money");
            plot.ShowLegend(Alignment.UpperLeft);
        });

        // Here every seed counts, not just the first. When no spending strategy was run, neither
        // of the next two charts is drawn or listed.
        var spending = progressions.Where(p => p.Strategy is "spender" or "spender_offers" or "breaks").ToList();
        if (spending.Count > 0)
        {
            Chart("purchase_gaps.png", "Time between useful purchases, every seed of the spending strategies (share of all waits)", plot =>
            {
                // Thirteen edges bound twelve buckets. A bucket includes its lower edge and
                // excludes its upper one, so a wait of exactly 30 s falls in the 30 to 60 bucket;
                // the infinite last edge catches everything from 600 s up.
                double[] edges = { 0, 5, 10, 20, 30, 60, 120, 180, 240, 300, 420, 600, double.PositiveInfinity };
                var i = 0;
                foreach (var g in spending.GroupBy(p => p.Strategy))
                {
                    var gaps = g.SelectMany(p => p.Gaps).ToList();
                    var share = new double[edges.Length - 1];
                    foreach (var gap in gaps)
                        for (var b = 0; b < share.Length; b++)
                            if (gap >= edges[b] && gap < edges[b + 1]) { share[b]++; break; }
                    var bars = new List<Bar>();
                    // Each bucket owns four places: one for each of up to three strategies and an
                    // empty one as a gap, so bucket 2 of the second strategy stands at 2 * 4 + 1 =
                    // 9. A fourth strategy would close the gap. Heights are shares of the
                    // strategy's own waits, 3 of 12 giving 25, and a strategy without waits gets 0
                    // instead of a division by zero.
                    for (var b = 0; b < share.Length; b++)
                        bars.Add(new Bar { Position = b * 4 + i, Value = gaps.Count == 0 ? 0 : 100 * share[b] / gaps.Count, FillColor = Color.FromHex(Palette[i % Palette.Length]) });
                    plot.Add.Bars(bars);
                    plot.Legend.ManualItems.Add(new LegendItem { LabelText = g.Key, FillColor = Color.FromHex(Palette[i % Palette.Length]) });
                    i++;
                }
                // The offset of 1 puts the label under the middle of three bars. Labels name the
                // upper edge, "<5 s" for the first bucket, except the last, which has no finite
                // one and reads "600+ s".
                var ticks = Enumerable.Range(0, edges.Length - 1).Select(b => new Tick(b * 4 + 1, double.IsInfinity(edges[b + 1]) ? $"{edges[b]}+ s" : $"<{edges[b + 1]} s")).ToArray();
                plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
                plot.Title("Waits between useful purchases");
                plot.YLabel("% of waits");
                plot.ShowLegend(Alignment.UpperRight);
            });

            Chart("money_split.png", "Where the money went: share of all money spent, by strategy", plot =>
            {
                // Purchases that cost no money, such as those paid in gems alone, get no bar.
                // Sorting gives each kind one index, and with it one colour and one place within
                // every strategy's group.
                var kinds = spending.SelectMany(p => p.Purchases).Where(x => x.Money > 0).Select(x => x.What).Distinct().OrderBy(k => k).ToList();
                var groups = spending.GroupBy(p => p.Strategy).ToList();
                for (var k = 0; k < kinds.Count; k++)
                {
                    var bars = new List<Bar>();
                    for (var gi = 0; gi < groups.Count; gi++)
                    {
                        // The total covers the strategy's purchases over all its seeds. Summing as
                        // double keeps the division below fractional and avoids the overflow
                        // exception that a sum of longs can throw.
                        var all = groups[gi].SelectMany(p => p.Purchases).Sum(x => (double)x.Money);
                        var part = groups[gi].SelectMany(p => p.Purchases).Where(x => x.What == kinds[k]).Sum(x => (double)x.Money);
                        // A group is as wide as the number of kinds plus one empty place: with
                        // four kinds the first strategy fills 0 to 3 and the second starts at 5.
                        bars.Add(new Bar { Position = gi * (kinds.Count + 1) + k, Value = all == 0 ? 0 : 100 * part / all, FillColor = Color.FromHex(Palette[k % Palette.Length]) });
                    }
                    plot.Add.Bars(bars);
                    plot.Legend.ManualItems.Add(new LegendItem { LabelText = kinds[k], FillColor = Color.FromHex(Palette[k % Palette.Length]) });
                }
                // Centres the strategy's name under its group. With four kinds the offset is 3 /
                // 2.0 = 1.5, so the second label stands at 6.5; integer division would shift it to
                // 6.
                plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
                    groups.Select((g, gi) => new Tick(gi * (kinds.Count + 1) + (kinds.Count - 1) / 2.0, g.Key)).ToArray());
                plot.Title("Where the money went");
                plot.YLabel("% of money spent");
                plot.ShowLegend(Alignment.UpperRight);
            });
        }

        var offers = progressions.SelectMany(p => p.Offers).ToList();
        if (offers.Count > 0)
            Chart("offers.png", "What the offers were worth: times taken per progression and the money and gems they brought at once", plot =>
            {
                var ids = offers.Select(o => o.RewardId).Distinct().OrderBy(x => x).ToList();
                // Averages over the progressions that took at least one offer, so strategies that
                // never take any do not pull the figures down.
                var n = Math.Max(1, progressions.Count(p => p.Offers.Count > 0));
                // Each reward id owns three places: times taken, money, and a gap. The third id
                // has its bars at 6 and 7 and its label between them at 6.5.
                var taken = ids.Select((id, i) => new Bar { Position = i * 3, Value = offers.Count(o => o.RewardId == id) / (double)n, FillColor = Color.FromHex(Palette[0]) });
                // Divided by 1000 so that money fits the same axis as the counts: 90,000 brought
                // over 3 progressions shows as 30.
                var money = ids.Select((id, i) => new Bar { Position = i * 3 + 1, Value = offers.Where(o => o.RewardId == id).Sum(o => (double)o.Money) / n / 1000, FillColor = Color.FromHex(Palette[1]) });
                plot.Add.Bars(taken.ToList());
                plot.Add.Bars(money.ToList());
                plot.Legend.ManualItems.Add(new LegendItem { LabelText = "times taken", FillColor = Color.FromHex(Palette[0]) });
                plot.Legend.ManualItems.Add(new LegendItem { LabelText = "money brought (thousands)", FillColor = Color.FromHex(Palette[1]) });
                plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ids.Select((id, i) => new Tick(i * 3 + 0.5, $"#{id}")).ToArray());
                plot.Title("Offers taken, per progression (by reward id)");
                plot.ShowLegend(Alignment.UpperRight);
            });

        // Must come after the last chart, since the page shows only what the list holds by now.
        WriteHtml(Path.Combine(dir, "report.html"), progressions, options, charts);
    }

    /// <summary>
    /// Relies on the samples being in time order, with those of one run next to each other. The
    /// three arrays have one entry per sample, and all are empty when there are no samples.
    /// </summary>
    static (double[] Hours, double[] Earned, double[] Spent) Cumulative(Progression p)
    {
        // Samples carry the run's own totals; the day's totals add up the runs before.
        var hours = new List<double>();
        var earned = new List<double>();
        var spent = new List<double>();
        double baseEarned = 0, baseSpent = 0;
        var run = -1;
        Sample? last = null;
        foreach (var s in p.Samples)
        {
            // When the run number changes, the last sample of the run before holds its closing
            // totals, which join the base. If run 1 closes at 500 earned, a sample of 40 in run 2
            // is plotted as 540. The null check covers the very first sample, which has no run
            // before it.
            if (s.Run != run && last != null) { baseEarned += last.Earned; baseSpent += last.Spent; }
            run = s.Run;
            last = s;
            hours.Add(s.DayHours);
            earned.Add(baseEarned + s.Earned);
            spent.Add(baseSpent + s.Spent);
        }
        return (hours.ToArray(), earned.ToArray(), spent.ToArray());
    }

    /// <summary>
    /// The order here must match the order of the values in WriteCsv. Nothing checks this, so a new
    /// column has to be added in the same position in both places.
    /// </summary>
    public static readonly string[] CsvColumns =
    {
        "strategy", "seed", "run", "level_reached", "minutes", "first_wall_damage_level", "record_after", "ended", "day_hours",
        "money_earned", "money_spent", "researches_started", "researches_gem_finished", "line_upgrades", "offers_taken", "longest_wait_s", "tap_fraction",
    };

    /// <summary>
    /// Fields are joined without quoting, so no text value may contain a comma or a line break; the
    /// strategy names and the two endings contain neither. An earlier file at the same path is
    /// overwritten.
    /// </summary>
    static void WriteCsv(string path, IEnumerable<Progression> progressions)
    {
        var sb = new StringBuilder();
        sb.AppendLine(string.Join(",", CsvColumns));
        foreach (var r in progressions.SelectMany(p => p.Runs))
            sb.AppendLine(string.Join(",", new object[]
            {
                r.strategy, r.seed, r.run, r.level_reached, r.minutes, r.first_wall_damage_level, r.record_after, r.ended, r.day_hours,
                r.money_earned, r.money_spent, r.researches_started, r.researches_gem_finished, r.line_upgrades, r.offers_taken, r.longest_wait_s, r.tap_fraction,
            }.Select(v => Convert.ToString(v, Inv))));
        File.WriteAllText(path, sb.ToString());
    }

    static void WriteHtml(string path, IReadOnlyList<Progression> progressions, LabOptions options, List<(string File, string Caption)> charts)
    {
        // Text that comes from data goes through this before it enters the markup, so characters
        // such as < or & show as themselves.
        string E(string s) => WebUtility.HtmlEncode(s);
        // At most one decimal, and none when it is zero: 12.34 gives 12.3 and 12.0 gives 12.
        string F(double v) => v.ToString("0.#", Inv);
        var goals = Goals.Measure(progressions, Cooldowns(progressions));
        var sb = new StringBuilder();
        sb.AppendLine("<!doctype html><html><head><meta charset=\"utf-8\"><title>Tovu balance lab</title>");
        sb.AppendLine("<style>body{font-family:sans-serif;margin:2em;max-width:1100px}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:3px 8px;text-align:right}" +
                      "th{background:#eee}td.l{text-align:left}.miss{color:#b00;font-weight:bold}.met{color:#070}img{max-width:100%;border:1px solid #ddd}</style></head><body>");
        sb.AppendLine($"<h1>Tovu balance lab</h1><p>{(options.Quick ? "Quick" : "Full")} lab: {progressions.Count} progressions, " +
                      $"{F(options.Hours)} simulated hours each (breaks included), frames of {options.FrameSeconds:0.####} s; " +
                      $"{progressions.Sum(p => p.Runs.Count)} finished runs; {F(progressions.Sum(p => p.PlayedMinutes) / 60)} hours of play simulated in " +
                      $"{F(progressions.Sum(p => p.WallSeconds) / 60)} minutes of processor time.</p>");
        sb.AppendLine("<h2>Goals</h2><table><tr><th>goal</th><th></th><th>figure</th></tr>");
        foreach (var g in goals)
            sb.AppendLine($"<tr><td class=l>{E(g.Name)}</td><td class={(g.Met ? "met" : "miss")}>{(g.Met ? "met" : "MISSED")}</td><td class=l>{E(g.Figure)}</td></tr>");
        sb.AppendLine("</table>");
        sb.AppendLine("<h2>By strategy</h2><table><tr><th>strategy</th><th>seeds</th><th>runs</th><th>first run: level</th><th>level reached (mean)</th>" +
                      "<th>minutes per run (min-max)</th><th>record at the end (mean)</th><th>first wall damage (median level)</th><th>offers per run</th><th>speed (x real time)</th></tr>");
        // One row per strategy, pooling the runs of all its seeds.
        foreach (var g in progressions.GroupBy(p => p.Strategy))
        {
            var runs = g.SelectMany(p => p.Runs).ToList();
            var fell = runs.Where(r => r.ended == "fell").ToList();
            // Run 1 of each seed, shown below as a lowest to highest range.
            var firsts = runs.Where(r => r.run == 1).ToList();
            // Simulated seconds of play over measured seconds: 120 minutes played in 60 s is 7200
            // / 60 = 120 times real time. The tiny floor prevents a division by zero.
            var speed = g.Sum(p => p.PlayedMinutes * 60) / Math.Max(1e-9, g.Sum(p => p.WallSeconds));
            // Min, Max and Average throw on an empty sequence, so cells without runs show a dash,
            // and the record mean falls back to 0. That mean takes the last run of each
            // progression, skipping progressions without runs. The minutes use fallen runs only,
            // and the wall damage median leaves out runs whose level is 0.
            sb.AppendLine($"<tr><td class=l>{E(g.Key)}</td><td>{g.Count()}</td><td>{runs.Count}</td>" +
                          $"<td>{(firsts.Count == 0 ? "-" : $"{firsts.Min(r => r.level_reached)}-{firsts.Max(r => r.level_reached)}")}</td>" +
                          $"<td>{(runs.Count == 0 ? "-" : F(runs.Average(r => r.level_reached)))}</td>" +
                          $"<td>{(fell.Count == 0 ? "-" : $"{F(fell.Min(r => r.minutes))}-{F(fell.Max(r => r.minutes))}")}</td>" +
                          $"<td>{F(g.Where(p => p.Runs.Count > 0).Select(p => (double)p.Runs[^1].record_after).DefaultIfEmpty(0).Average())}</td>" +
                          $"<td>{F(Goals.Median(runs.Where(r => r.first_wall_damage_level > 0).Select(r => (double)r.first_wall_damage_level)))}</td>" +
                          $"<td>{(runs.Count == 0 ? "-" : F(runs.Average(r => r.offers_taken)))}</td><td>{F(speed)}</td></tr>");
        }
        sb.AppendLine("</table>");
        // Images are linked by bare file name, so the page must stay in the same directory as the
        // PNG files.
        foreach (var (file, caption) in charts)
            sb.AppendLine($"<h3>{E(caption)}</h3><img src=\"{E(file)}\" alt=\"{E(caption)}\">");
        sb.AppendLine("<p>Every finished run is a row of <a href=\"runs.csv\">runs.csv</a>; a run still going when the simulated time ran out is left out.</p></body></html>");
        File.WriteAllText(path, sb.ToString());
    }
}
