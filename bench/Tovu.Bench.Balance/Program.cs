/*
 * Runs the balance lab from the command line, as a parent that hands out work or as a worker that
 * plays one progression. The parent starts its own executable again through RunWorker for each
 * strategy and seed, and the two sides meet only in the arguments, the exit code and a JSON file
 * per progression. Once the workers are done, the parent reads the files back, writes the report
 * and measures the goals; --report-only enters at that point. The exit code is 0 for success, 1
 * for failed progressions, nothing to report or a goal missed under --check, and 2 for a bad
 * command line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Tovu.Bench.Balance;

// The balance lab: every strategy over many seeds, each progression in a process of its own (the
// game keeps its state in statics, one game per process), then the report and, with --check, the
// goals. Run with --help for the options.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(LabOptions.Usage);
    return 0;
}
var options = LabOptions.Parse(args);
// Parse has already printed the reason and the usage.
if (options == null) return 2;

// Tested before the output folder is touched, because a worker is started without --out and knows
// only its own file.
if (options.Worker is { } w)
{
    // One progression, written as JSON for the parent.
    var result = new Player(Strategy.Of(w.Strategy), w.Seed, options.Hours, options.FrameSeconds).PlayDay();
    // Written after the whole progression is played, so a worker that dies midway leaves no new
    // file for the parent to find.
    File.WriteAllText(w.File, JsonSerializer.Serialize(result));
    return 0;
}

// Out is set here: Parse refuses a command line that has neither --worker nor --out.
var outDir = Path.GetFullPath(options.Out!);
var dataDir = Path.Combine(outDir, "progressions");
Directory.CreateDirectory(dataDir);
var watch = Stopwatch.StartNew();
if (!options.ReportOnly)
{
    // The report reads every JSON file in the folder, so results of an earlier lab with more seeds
    // or other strategies would mix with the new ones.
    foreach (var f in Directory.GetFiles(dataDir, "*.json")) File.Delete(f);
    // The longest progressions start first, so the last few do not run on alone while the rest of the pool idles.
    var jobs = (from s in options.Strategies from seed in Enumerable.Range(1, options.Seeds) select (s, seed))
        .OrderBy(j => Array.IndexOf(new[] { "spender_offers", "spender", "breaks", "clicker", "idle" }, j.s)).ToList();
    Console.WriteLine($"balance lab: {jobs.Count} progressions ({string.Join(", ", options.Strategies)} x {options.Seeds} seeds), " +
        $"{options.Hours:0.##} simulated hours each{(options.Quick && !options.HoursGiven ? $" ({LabOptions.QuickWatcherHours} for the idle player and the clicker)" : "")}, frames of {options.FrameSeconds:0.####} s, {options.Jobs} at a time");
    // Shared by jobs that run in parallel, hence the Interlocked increments below.
    var failed = 0;
    var done = 0;
    await Parallel.ForEachAsync(jobs, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, async (job, ct) =>
    {
        var file = Path.Combine(dataDir, $"{job.s}-{job.seed:00}.json");
        // A failure is counted rather than thrown, so the remaining progressions still run and
        // their files stay for --report-only.
        var ok = await RunWorker(job.s, job.seed, file, options, ct);
        if (!ok) Interlocked.Increment(ref failed);
        var n = Interlocked.Increment(ref done);
        Console.WriteLine($"  [{n}/{jobs.Count}] {job.s} seed {job.seed}: {(ok ? "done" : "FAILED")} at {watch.Elapsed.TotalMinutes:0.0} min");
    });
    // Stops before the report, since goals measured on part of the seeds would mislead.
    if (failed > 0)
    {
        Console.Error.WriteLine($"balance lab: {failed} progressions failed");
        return 1;
    }
}

// Completion order varies with the pool; sorting by file name gives the report the same order each
// time. Two-digit seeds keep 2 ahead of 10.
var progressions = Directory.GetFiles(dataDir, "*.json").OrderBy(f => f, StringComparer.Ordinal)
    .Select(f => JsonSerializer.Deserialize<Progression>(File.ReadAllText(f))!).ToList();
// Reached, for example, by --report-only on a folder where nothing has been played.
if (progressions.Count == 0)
{
    Console.Error.WriteLine($"balance lab: no progressions in {dataDir} to report on");
    return 1;
}
Report.Write(outDir, progressions, options);
Console.WriteLine($"balance lab: report in {Path.Combine(outDir, "report.html")}, {progressions.Sum(p => p.Runs.Count)} runs in runs.csv ({watch.Elapsed.TotalMinutes:0.0} min)");
var goals = Goals.Measure(progressions, Report.Cooldowns(progressions));
foreach (var g in goals) Console.WriteLine($"  {(g.Met ? "met " : "MISS")}  {g.Name}: {g.Figure}");
// Tab-separated: state, name, figure. Written before the check below, so a lab that misses a goal
// still leaves its goals on disk.
File.WriteAllLines(Path.Combine(outDir, "goals.txt"), goals.Select(g => $"{(g.Met ? "met" : "MISS")}\t{g.Name}\t{g.Figure}"));
if (options.Check && goals.Any(g => !g.Met))
{
    Console.Error.WriteLine($"balance lab: {goals.Count(g => !g.Met)} of {goals.Count} goals missed");
    return 1;
}
return 0;

// Plays one progression in a child process and tells whether it succeeded; on failure it prints
// what the child wrote.
static async Task<bool> RunWorker(string strategy, int seed, string file, LabOptions options, CancellationToken ct)
{
    var self = Environment.ProcessPath!;
    var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    // Under "dotnet Tovu.Bench.Balance.dll" the process is the host; it needs the assembly again.
    if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
    // Numbers are written with the invariant culture because Parse reads them that way; a decimal
    // comma would be misread. The hours are resolved here with HoursFor and passed explicitly, so
    // the worker does not need to know about --quick.
    foreach (var a in new[] { "--worker", strategy, seed.ToString(CultureInfo.InvariantCulture), file,
                 "--hours", options.HoursFor(strategy).ToString(CultureInfo.InvariantCulture), "--frame", options.FrameSeconds.ToString(CultureInfo.InvariantCulture) })
        psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    // Both streams are read while the child runs. If they were read only after the wait, a child
    // that filled a pipe would block on writing and would not exit.
    var stdout = p.StandardOutput.ReadToEndAsync(ct);
    var stderr = p.StandardError.ReadToEndAsync(ct);
    await p.WaitForExitAsync(ct);
    // Both are required: the exit code tells that the worker ended well, the file that there is a
    // result to read.
    if (p.ExitCode == 0 && File.Exists(file)) return true;
    Console.Error.WriteLine($"{strategy} seed {seed} exited with {p.ExitCode}:\n{await stdout}\n{await stderr}");
    return false;
}

/// <summary>The command line.</summary>
public sealed class LabOptions
{
    public string? Out;
    public bool Quick, Check, ReportOnly;
    public int Seeds;
    public double Hours;
    /// <summary>
    /// Each job is a whole process, so by default there is one per processor.
    /// </summary>
    public int Jobs = Math.Max(1, Environment.ProcessorCount);
    public float FrameSeconds = 1f / 30f;
    public string[] Strategies = Strategy.Names;
    /// <summary>
    /// Set only by --worker, which the parent passes to its children; the usage text leaves it out.
    /// </summary>
    public (string Strategy, int Seed, string File)? Worker;
    /// <summary>
    /// Tells hours typed by the user from the default, which Hours alone cannot show once it is
    /// filled in.
    /// </summary>
    public bool HoursGiven;

    /// <summary>
    /// The quick lab gives the players who never buy half an hour: their goals are about the first
    /// run, and every later run of theirs is the same run again.
    /// </summary>
    public const double QuickWatcherHours = 0.5;

    /// <summary>
    /// The "or" belongs to the pattern after "is", so the first two conditions hold for both names.
    /// With --quick alone the idle player gets 0.5 hours and the spender 2; with --quick --hours 1
    /// both get 1. Min keeps the result from exceeding Hours.
    /// </summary>
    public double HoursFor(string strategy) =>
        Quick && !HoursGiven && strategy is "idle" or "clicker" ? Math.Min(Hours, QuickWatcherHours) : Hours;

    public const string Usage = """
        usage: Tovu.Bench.Balance --out DIR [--quick] [--check] [--seeds N] [--hours H] [--jobs J]
                                  [--strategies a,b] [--frame SECONDS] [--report-only]
          --out DIR       where report.html, runs.csv, the charts (*.png) and goals.txt go
          --quick         a short lab: 20 seeds of each strategy, 2 simulated hours (half an hour for the idle player and the clicker)
          --check         exit with 1 when a goal is missed (each goal's figure is printed either way)
          --seeds N       seeds per strategy (full: 20)
          --hours H       simulated hours of each progression, breaks included (full: 24)
          --jobs J        progressions at a time, one process each (default: the processor count)
          --strategies    a comma-separated subset of idle, clicker, spender, spender_offers, breaks
          --frame S       seconds of one simulated frame (default 1/30)
          --report-only   draw the report again from DIR/progressions without playing
        """;

    /// <summary>
    /// Returns null after printing the error and the usage. Defaults that depend on other options
    /// are filled in after the loop, so the order of the options does not matter.
    /// </summary>
    public static LabOptions? Parse(string[] args)
    {
        var o = new LabOptions();
        int? seeds = null;
        double? hours = null;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                // Advances the loop's own i, so the value taken is not read as an option in the
                // next round. A missing last value ends in the catch below.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--out": o.Out = Next(); break;
                    case "--quick": o.Quick = true; break;
                    case "--check": o.Check = true; break;
                    case "--report-only": o.ReportOnly = true; break;
                    case "--seeds": seeds = PositiveInt(Next(), "--seeds"); break;
                    case "--hours": hours = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--jobs": o.Jobs = PositiveInt(Next(), "--jobs"); break;
                    case "--frame": o.FrameSeconds = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--strategies":
                        // Empty entries and spaces are dropped: "idle, ,clicker" gives two
                        // strategies.
                        o.Strategies = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                        foreach (var s in o.Strategies) Strategy.Of(s);
                        break;
                    case "--worker":
                        // Takes three values, and the order of the Next calls must match the order
                        // RunWorker writes them: strategy, seed, file.
                        var s1 = Next();
                        var seed = PositiveInt(Next(), "--worker seed");
                        o.Worker = (s1, seed, Next());
                        Strategy.Of(s1);
                        break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            if (o.Worker == null && o.Out == null) throw new ArgumentException("--out DIR is required");
            // Hours left out are null and pass this test. A frame of exactly 0.2 s is accepted, 0
            // is not.
            if (hours is <= 0 || o.FrameSeconds is <= 0 or > 0.2f) throw new ArgumentException("--hours must be above 0 and --frame within (0, 0.2]");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine($"balance lab: {e.Message}\n{Usage}");
            return null;
        }
        o.Seeds = seeds ?? 20;
        // An explicit --hours wins over --quick, wherever the two stand on the line.
        o.Hours = hours ?? (o.Quick ? 2 : 24);
        o.HoursGiven = hours != null;
        return o;
    }

    /// <summary>
    /// Rejects "0", "-2", "1.5" and numbers too large for an int alike, through the exception that
    /// Parse turns into a usage message.
    /// </summary>
    static int PositiveInt(string text, string name) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"{name} must be a positive whole number, not \"{text}\"");
}
