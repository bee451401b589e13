using System.Diagnostics;
using System.Globalization;

namespace Tovu.Bench.Battle;

/// <summary>
/// The cost of a large crowd relative to 1,000 enemies, measured in turns. The full run measures
/// each crowd size once, a few minutes apart, and on a shared machine a busy stretch during one of
/// them moves the ratio by half. Here the two sizes take turns, each in a fresh process (only one
/// app runs per process), so each pair of runs meets about the same load; the ratio of every pair
/// is printed, and the median over the pairs.
/// <para>
/// Each run then times the data-oriented loop on its own crowd, and the pair's ratio for the loop
/// is printed too. The loop does the same work per enemy over plain arrays, so its growth is what
/// the larger crowd costs on this machine at that moment (more data than the caches hold, a denser
/// crowd with more neighbours to look at) without the game's objects; the last column is the
/// game's growth over the loop's.
/// </para>
/// </summary>
public static class GrowthRun
{
    public const int Small = 1_000;

    readonly record struct Summary(double MedianMs, double MinMs, int Blocks);

    public static void Run(int large, int pairs, double seconds)
    {
        var referenceSeconds = seconds / 2;
        Console.WriteLine($"Cost of {large:N0} enemies relative to {Small:N0}: the two take turns in fresh processes, {pairs} pairs, {seconds:0} s of timed blocks each after the usual warm-up, then {referenceSeconds:0.#} s of the data-oriented loop on the same crowd");
        foreach (var shape in new[] { CrowdShape.SpawnBox, CrowdShape.ConstantDensity })
        {
            Console.WriteLine();
            Console.WriteLine(shape == CrowdShape.SpawnBox ? "Crowd in the spawn box" : "Crowd at constant density");
            Console.WriteLine($"{"pair",4} | {Small + " min",10} | {Small + " med",10} | {large + " min",11} | {large + " med",11} | {"x by min",8} | {"x by med",8} | {"ref x min",9} | {"ref x med",9} | {"x over ref",10}");
            Console.WriteLine(new string('-', 116));
            var byMin = new List<double>();
            var byMedian = new List<double>();
            var refByMin = new List<double>();
            var refByMedian = new List<double>();
            var overRef = new List<double>();
            for (var p = 1; p <= pairs; p++)
            {
                var (small, smallRef) = Child(Small, shape, seconds, referenceSeconds);
                var (big, bigRef) = Child(large, shape, seconds, referenceSeconds);
                byMin.Add(big.MinMs / small.MinMs);
                byMedian.Add(big.MedianMs / small.MedianMs);
                refByMin.Add(bigRef.MinMs / smallRef.MinMs);
                refByMedian.Add(bigRef.MedianMs / smallRef.MedianMs);
                overRef.Add(byMedian[^1] / refByMedian[^1]);
                Console.WriteLine($"{p,4} | {small.MinMs,10:0.000} | {small.MedianMs,10:0.000} | {big.MinMs,11:0.000} | {big.MedianMs,11:0.000} | {byMin[^1],7:0.0}x | {byMedian[^1],7:0.0}x | {refByMin[^1],8:0.0}x | {refByMedian[^1],8:0.0}x | {overRef[^1],9:0.00}x");
            }
            Console.WriteLine($"{"all",4} | {"",10} | {"",10} | {"",11} | {"",11} | {Median(byMin),7:0.0}x | {Median(byMedian),7:0.0}x | {Median(refByMin),8:0.0}x | {Median(refByMedian),8:0.0}x | {Median(overRef),9:0.00}x");
            Console.WriteLine($"     median of the pairs; range by median block: game {byMedian.Min():0.0}-{byMedian.Max():0.0}x, loop {refByMedian.Min():0.0}-{refByMedian.Max():0.0}x; the last column is the game's growth by median over the loop's");
        }
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>This benchmark's loop mode in a process of its own: the game's summary and the data-oriented loop's.</summary>
    static (Summary game, Summary reference) Child(int enemies, CrowdShape shape, double seconds, double referenceSeconds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("The benchmark's own executable is unknown."))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as "dotnet Tovu.Bench.Battle.dll": the child needs the assembly too.
        if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(GrowthRun).Assembly.Location);
        foreach (var a in new[] { "loop", enemies.ToString(CultureInfo.InvariantCulture), shape == CrowdShape.SpawnBox ? "box" : "density",
                     seconds.ToString(CultureInfo.InvariantCulture), referenceSeconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);

        using var child = Process.Start(start) ?? throw new InvalidOperationException("The loop process did not start.");
        var errors = child.StandardError.ReadToEndAsync();
        var lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        child.WaitForExit();
        Summary? game = null, reference = null;
        foreach (var line in lines)
        {
            if (TryParse(line, "median", out var g)) game = g;
            else if (TryParse(line, "reference median", out var r)) reference = r;
        }
        if (child.ExitCode != 0 || game is null || reference is null)
            throw new InvalidOperationException($"The loop of {enemies} enemies ({shape}) failed (exit code {child.ExitCode}): {lines.LastOrDefault()} {errors.Result.Trim()}");
        return (game.Value, reference.Value);
    }

    /// <summary>Reads a summary line of the loop, "median 0.650 min 0.610 blocks 450" after its label.</summary>
    static bool TryParse(string line, string label, out Summary result)
    {
        result = default;
        if (!line.StartsWith(label + " ", StringComparison.Ordinal)) return false;
        var parts = line[(label.Length + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 5 || parts[1] != "min" || parts[3] != "blocks") return false;
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var median)
            || !double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var min)
            || !int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var blocks)) return false;
        result = new Summary(median, min, blocks);
        return true;
    }
}
