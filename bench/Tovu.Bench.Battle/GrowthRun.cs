using System.Diagnostics;
using System.Globalization;

namespace Tovu.Bench.Battle;

/// <summary>
/// The cost of a large crowd relative to 1,000 enemies, measured in turns. The full run measures
/// each crowd size once, a few minutes apart, and on a shared machine a busy stretch during one of
/// them moves the ratio by half. Here the two sizes take turns, each in a fresh process (only one
/// app runs per process), so each pair of runs meets about the same load; the ratio of every pair
/// is printed, and the median over the pairs.
/// </summary>
public static class GrowthRun
{
    public const int Small = 1_000;

    readonly record struct LoopResult(double MedianMs, double MinMs, int Blocks);

    public static void Run(int large, int pairs, double seconds)
    {
        Console.WriteLine($"Cost of {large:N0} enemies relative to {Small:N0}: the two take turns in fresh processes, {pairs} pairs, {seconds:0} s of timed blocks each after the usual warm-up");
        foreach (var shape in new[] { CrowdShape.SpawnBox, CrowdShape.ConstantDensity })
        {
            Console.WriteLine();
            Console.WriteLine(shape == CrowdShape.SpawnBox ? "Crowd in the spawn box" : "Crowd at constant density");
            Console.WriteLine($"{"pair",4} | {Small + " min",10} | {Small + " med",10} | {large + " min",11} | {large + " med",11} | {"x by min",8} | {"x by med",8}");
            Console.WriteLine(new string('-', 80));
            var byMin = new List<double>();
            var byMedian = new List<double>();
            for (var p = 1; p <= pairs; p++)
            {
                var small = Child(Small, shape, seconds);
                var big = Child(large, shape, seconds);
                byMin.Add(big.MinMs / small.MinMs);
                byMedian.Add(big.MedianMs / small.MedianMs);
                Console.WriteLine($"{p,4} | {small.MinMs,10:0.000} | {small.MedianMs,10:0.000} | {big.MinMs,11:0.000} | {big.MedianMs,11:0.000} | {byMin[^1],7:0.0}x | {byMedian[^1],7:0.0}x");
            }
            Console.WriteLine($"{"all",4} | {"",10} | {"",10} | {"",11} | {"",11} | {Median(byMin),7:0.0}x | {Median(byMedian),7:0.0}x   (median of the pairs; range {byMedian.Min():0.0}-{byMedian.Max():0.0}x by med)");
        }
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>This benchmark's loop mode in a process of its own.</summary>
    static LoopResult Child(int enemies, CrowdShape shape, double seconds)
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
        foreach (var a in new[] { "loop", enemies.ToString(CultureInfo.InvariantCulture), shape == CrowdShape.SpawnBox ? "box" : "density", seconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);

        using var child = Process.Start(start) ?? throw new InvalidOperationException("The loop process did not start.");
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        if (child.ExitCode != 0 || !TryParse(last, out var result))
            throw new InvalidOperationException($"The loop of {enemies} enemies ({shape}) failed (exit code {child.ExitCode}): {last} {errors.Result.Trim()}");
        return result;
    }

    /// <summary>Reads the loop's summary line, "median 0.650 min 0.610 blocks 450".</summary>
    static bool TryParse(string line, out LoopResult result)
    {
        result = default;
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 6 || parts[0] != "median" || parts[2] != "min" || parts[4] != "blocks") return false;
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var median)
            || !double.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var min)
            || !int.TryParse(parts[5], NumberStyles.Integer, CultureInfo.InvariantCulture, out var blocks)) return false;
        result = new LoopResult(median, min, blocks);
        return true;
    }
}
