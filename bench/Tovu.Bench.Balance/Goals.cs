/*
 * Turns the progressions played by the lab into a list of pass-or-miss goals with printable
 * figures. Measure builds the list in a fixed order: its local Add runs a goal's check when the
 * goal's strategy has progressions, and WallHurt, which looks across strategies, is appended
 * directly. The checks read finished runs, and where a run may still be going or a record is
 * followed over time they read the samples as well, through LongestOpenRun for the former. Nothing
 * is kept between calls, and the input is only read.
 */
using System.Globalization;

namespace Tovu.Bench.Balance;

/// <summary>One goal of the tuning, with the figure the lab measured for it.</summary>
public sealed record Goal(string Name, bool Met, string Figure);

/// <summary>
/// The goals the content tables are tuned to, measured on the runs of a lab. A goal whose
/// strategy did not play (a subset of strategies) is reported as met with "not measured".
/// </summary>
public static class Goals
{
    /// <summary>Tap damage is worth something while it stays at least this share of one line warrior's hit.</summary>
    public const double TapFractionFloor = 0.25;
    /// <summary>
    /// Compared with waits in seconds. The goal's name says "5 minutes" and its figure "over 300 s"
    /// as plain text, so a new limit must be written there too.
    /// </summary>
    public const double LongestWaitSeconds = 300;
    /// <summary>
    /// First level from which a fallen run must have had a warning; level 15 itself is included.
    /// </summary>
    public const int WallHurtBy = 15;

    /// <summary>
    /// Two decimals at most, with a point whatever the machine's culture, so 0.256 gives "0.26" and
    /// 3.0 gives "3".
    /// </summary>
    static string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Cooldowns maps a reward id to its rest in seconds. The order of the Add calls is the order
    /// in which the goals come out.
    /// </summary>
    public static List<Goal> Measure(IReadOnlyList<Progression> progressions, IReadOnlyDictionary<int, double> cooldowns)
    {
        var goals = new List<Goal>();
        // Runs holds finished runs, both fallen ones and those cut by a break. Fell keeps the
        // fallen ones, because a run cut by a break says nothing about how long the wall would
        // have stood.
        List<RunRow> Runs(string s) => progressions.Where(p => p.Strategy == s).SelectMany(p => p.Runs).ToList();
        List<RunRow> Fell(string s) => Runs(s).Where(r => r.ended == "fell").ToList();
        // One progression is one seed of one strategy, so counting progressions counts seeds.
        int Seeds(string s) => progressions.Count(p => p.Strategy == s);
        void Add(string name, string strategy, Func<(bool, string)> measure)
        {
            // Returning before measure is called lets a check take Max or Average over its own
            // strategy's progressions without meeting an empty list. A check that also reads a
            // second strategy has to test that one itself.
            if (Seeds(strategy) == 0) { goals.Add(new Goal(name, true, "not measured")); return; }
            var (met, figure) = measure();
            goals.Add(new Goal(name, met, $"{figure} ({Seeds(strategy)} seeds)"));
        }

        // The limit is exclusive: an idle first run that reaches level 14 passes, one that reaches
        // 15 misses.
        foreach (var (strategy, below) in new[] { ("idle", 15), ("clicker", 25) })
            Add($"the {strategy}'s first run ends before level {below}", strategy, () =>
            {
                var firsts = Fell(strategy).Where(r => r.run == 1).ToList();
                var seeds = Seeds(strategy);
                // A seed whose first run did not fall has no final level to judge, so it fails the
                // goal. Past this line there is at least one run, which Max and Average need.
                if (firsts.Count < seeds) return (false, $"{seeds - firsts.Count} first runs never ended");
                var worst = firsts.Max(r => r.level_reached);
                return (worst < below, $"highest level {worst}, mean {F(firsts.Average(r => r.level_reached))}");
            });

        Add("clicking matters: the clicker's first run goes further than the idle player's", "clicker", () =>
        {
            var idle = Fell("idle").Where(r => r.run == 1).Select(r => (double)r.level_reached).ToList();
            var clicker = Fell("clicker").Where(r => r.run == 1).Select(r => (double)r.level_reached).ToList();
            // Average throws on an empty list, so this has to come before the comparison.
            if (idle.Count == 0 || clicker.Count == 0) return (false, "a first run of one of them never ended");
            return (clicker.Average() > idle.Average(), $"mean level {F(clicker.Average())} clicking vs {F(idle.Average())} idle");
        });

        // Both ends count as inside: 8 and 30 minutes pass, 7.99 and 30.01 do not.
        Add("the spender's runs end and last 8-30 minutes at every stage of the day", "spender", () =>
        {
            var fell = Fell("spender");
            var outside = fell.Count(r => r.minutes < 8 || r.minutes > 30);
            // A run still going at the end is absent from Runs, so one stuck at 50 minutes would
            // go unseen without this. It is held to the upper limit only, since a short one may
            // simply have started late.
            var longest = progressions.Where(p => p.Strategy == "spender").Max(p => LongestOpenRun(p));
            var met = fell.Count > 0 && outside == 0 && longest <= 30;
            // Has to return before the figure below, whose Min and Max throw when no run fell.
            if (fell.Count == 0) return (false, $"no run ended; the longest went {F(longest)} min");
            return (met, $"{fell.Count} runs, {F(fell.Min(r => r.minutes))}-{F(fell.Max(r => r.minutes))} min, {outside} outside; " +
                         $"longest unfinished run at the end {F(longest)} min");
        });

        Add("the spender's record keeps rising all day (in every quarter of a day, every hour of a short lab)", "spender", () =>
        {
            // The loop closes when the record still rises late in the day: each stretch of the
            // simulated time ends with a higher record than the stretch before. A run lasts 10 to
            // 30 minutes, so a stretch shorter than an hour holds too few runs to say.
            int quarters = 0, rose = 0, steps = 0, raised = 0;
            foreach (var p in progressions.Where(p => p.Strategy == "spender"))
            {
                var before = 0;
                // Whole hours, held between 1 and 4: 24 hours give four stretches of 6 hours, 2
                // hours give two of one hour, and half an hour gives a single stretch.
                var stretches = Math.Clamp((int)p.Hours, 1, 4);
                for (var q = 1; q <= stretches; q++)
                {
                    var until = p.Hours * q / stretches;
                    // The highest record from the start up to this moment, not within the stretch
                    // alone. Stretch ends of 12, 15, 15 and 18 count as 3 rises of 4, and the goal
                    // is missed. With no sample yet the record is 0.
                    var record = p.Samples.Where(s => s.DayHours <= until).Select(s => s.Record).DefaultIfEmpty(0).Max();
                    quarters++;
                    if (record > before) rose++;
                    before = record;
                }
                // Run-by-run rises are shown in the figure but do not decide the goal.
                for (var i = 1; i < p.Runs.Count; i++)
                {
                    steps++;
                    if (p.Runs[i].record_after > p.Runs[i - 1].record_after) raised++;
                }
            }
            var last = progressions.Where(p => p.Strategy == "spender" && p.Runs.Count > 0).Select(p => p.Runs[^1].record_after).ToList();
            if (last.Count == 0) return (false, "no run ended");
            return (rose == quarters, $"{rose} of {quarters} stretches raised the record; {raised} of {steps} runs beat the run before; " +
                                      $"record at the day's end {F(last.Min())}-{F(last.Max())}");
        });

        // Added without Add because it spans the strategies and handles the case of no fitting run
        // itself.
        goals.Add(WallHurt(progressions));

        Add("taking every offer moves the level reached by at most a third", "spender_offers", () =>
        {
            var plain = Fell("spender");
            var offered = Fell("spender_offers");
            // A fallen run is also a finished run, so passing this test guarantees that the four
            // averages below have something to average.
            if (plain.Count == 0 || offered.Count == 0) return (false, "a spender never fell");
            var lp = plain.Average(r => r.level_reached);
            var lo = offered.Average(r => r.level_reached);
            // Levels are averaged over fallen runs, but the record once per progression, from its
            // last finished run, since it builds up from run to run.
            var rp = progressions.Where(p => p.Strategy == "spender" && p.Runs.Count > 0).Average(p => p.Runs[^1].record_after);
            var ro = progressions.Where(p => p.Strategy == "spender_offers" && p.Runs.Count > 0).Average(p => p.Runs[^1].record_after);
            // Relative to the spender without offers and counted in both directions: from level
            // 30, a mean of 38 moves 0.27 and passes, while 41 or 19 moves 0.37 and misses.
            var byLevel = Math.Abs(lo - lp) / lp;
            var byRecord = Math.Abs(ro - rp) / rp;
            return (byLevel <= 1.0 / 3 && byRecord <= 1.0 / 3,
                $"mean level reached {F(lo)} with offers vs {F(lp)} ({F(100 * byLevel)} %), record at the end {F(ro)} vs {F(rp)} ({F(100 * byRecord)} %)");
        });

        Add("no offer is taken back to back without its rest", "spender_offers", () =>
        {
            // Offers 27 and 32 may have no rest without failing the goal; another offer with a
            // rest of 0 or less fails it even if it was not taken.
            var restless = cooldowns.Where(c => c.Value <= 0 && c.Key is not (27 or 32)).Select(c => c.Key).ToList();
            var early = 0;
            var shortest = double.PositiveInfinity;
            foreach (var p in progressions)
                foreach (var g in p.Offers.GroupBy(o => o.RewardId))
                {
                    // Day hours run on through breaks, so time with the game closed counts towards
                    // the rest.
                    var times = g.Select(o => o.DayHours * 3600).ToList();
                    // An id without an entry gets a rest of 0 and so cannot be counted as early.
                    var rest = cooldowns.GetValueOrDefault(g.Key);
                    for (var i = 1; i < times.Count; i++)
                    {
                        var gap = times[i] - times[i - 1];
                        if (rest > 0) shortest = Math.Min(shortest, gap / rest);
                        // One second of slack keeps rounding between hours and seconds from
                        // counting: with a rest of 600 s, a gap of 599.5 s passes and 598 s is
                        // early.
                        if (gap < rest - 1) early++;
                    }
                }
            return (restless.Count == 0 && early == 0,
                $"offers without a rest: {(restless.Count == 0 ? "none" : string.Join(", ", restless))} (27 and 32 belong to their windows); " +
                $"{early} taken before their rest ran out; shortest gap {F(shortest)} x its rest");
        });

        foreach (var s in new[] { "spender", "breaks" })
            Add($"research timers matter: the {s} finishes at most a third of its research with gems", s, () =>
            {
                var runs = Runs(s);
                var started = runs.Sum(r => r.researches_started);
                var gems = runs.Sum(r => r.researches_gem_finished);
                // Summed over the runs before dividing, so a run with few researches does not
                // weigh as much as a busy one. With none started the share is 0 and the goal is
                // met.
                var share = started == 0 ? 0 : gems / (double)started;
                return (share <= 1.0 / 3, $"{gems} of {started} researches finished with gems ({F(100 * share)} %)");
            });

        foreach (var s in new[] { "spender", "spender_offers", "breaks" })
            Add($"the {s} never waits more than 5 minutes for a useful purchase", s, () =>
            {
                var gaps = progressions.Where(p => p.Strategy == s).SelectMany(p => p.Gaps).DefaultIfEmpty(0).ToList();
                // Gaps are recorded when a purchase ends them. A wait that was still open when its
                // run ended appears only in longest_wait_s, so both are needed. The count in the
                // figure covers Gaps alone.
                var worst = Math.Max(gaps.Max(), Runs(s).Select(r => r.longest_wait_s).DefaultIfEmpty(0).Max());
                return (worst <= LongestWaitSeconds, $"longest wait {F(worst)} s, {gaps.Count(g => g > LongestWaitSeconds)} waits over 300 s");
            });

        Add($"a click is worth something: tap damage at least {F(TapFractionFloor)} of a line warrior's hit", "spender", () =>
        {
            var runs = Runs("spender").Concat(Runs("spender_offers")).Concat(Runs("breaks")).ToList();
            if (runs.Count == 0) return (false, "no run ended");
            // The lowest run decides; the median only informs. Runs cut by a break count here too.
            var low = runs.Min(r => r.tap_fraction);
            return (low >= TapFractionFloor, $"lowest {F(low)}, median {F(Median(runs.Select(r => r.tap_fraction)))}");
        });
        return goals;
    }

    /// <summary>
    /// Something is at stake before the end: every run that reaches level 15 and falls sees the
    /// wall hurt at an earlier level than the one it falls at (a run that ends at the first blow
    /// warned nobody).
    /// </summary>
    static Goal WallHurt(IReadOnlyList<Progression> progressions)
    {
        var name = $"the wall is hurt before the end in every run from level {WallHurtBy} on";
        // A run the break player's session ended has no end to warn of; it counts as hurt or not in the figure.
        var all = progressions.SelectMany(p => p.Runs).Where(r => r.level_reached >= WallHurtBy).ToList();
        var runs = all.Where(r => r.ended == "fell").ToList();
        var quit = all.Where(r => r.ended != "fell").ToList();
        // Met when nothing fell from that level on, even if runs cut by a break got that far.
        if (runs.Count == 0) return new Goal(name, true, $"no run reached level {WallHurtBy}");
        // Level 0 stands for a wall that was not hurt. A run that falls at 22 was warned if first
        // hurt at 19, but not if first hurt at 22.
        var unwarned = runs.Where(r => r.first_wall_damage_level == 0 || r.first_wall_damage_level >= r.level_reached).ToList();
        var byStrategy = string.Join(", ", unwarned.GroupBy(r => r.strategy).Select(g => $"{g.Key} {g.Count()}"));
        // Wider than the warned runs: it includes those first hurt at their last level, which pull
        // the second median towards 0.
        var hurt = runs.Where(r => r.first_wall_damage_level > 0).ToList();
        return new Goal(name, unwarned.Count == 0,
            $"{runs.Count - unwarned.Count} of {runs.Count} runs hurt before their last level" +
            (unwarned.Count > 0 ? $"; not: {byStrategy}" : "") +
            $"; first hurt at level {F(Median(hurt.Select(r => (double)r.first_wall_damage_level)))} (median), " +
            $"{F(Median(hurt.Select(r => (double)(r.level_reached - r.first_wall_damage_level))))} levels before the end" +
            (quit.Count > 0 ? $"; of {quit.Count} runs ended by a break, {quit.Count(r => r.first_wall_damage_level > 0)} hurt" : ""));
    }

    /// <summary>Minutes of the run still going when the simulated time ran out (it is not in runs.csv).</summary>
    static double LongestOpenRun(Progression p)
    {
        // If the last sample belongs to the last finished run, no later run was sampled and the
        // answer is 0. With runs 1 to 5 finished and a last sample from run 6 at 12.3 minutes, it
        // is 12.3. Samples are some ten seconds apart, so the figure can fall slightly short.
        var last = p.Samples.LastOrDefault();
        return last == null || (p.Runs.Count > 0 && last.Run == p.Runs[^1].run) ? 0 : last.Minutes;
    }

    /// <summary>
    /// Sorts a copy. An odd count gives the middle value, an even one the mean of the middle two:
    /// 1, 2, 4, 10 gives 3. An empty list gives 0, which lets figures be printed without a check.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
