using System.Diagnostics;

namespace Tovu.Bench.Battle;

/// <summary>Per-frame cost in steady state: the fastest and the median block of a few repeats.</summary>
public readonly record struct Sample(double MinMs, double MedianMs, double BytesPerFrame);

/// <summary>
/// Runs blocks of frames until the warm-up time has passed (the JIT tiers methods up after about
/// 100 ms of use, so counting frames is not enough), then times a few more blocks. Each block may
/// first put the scene back (untimed), so every repeat does the same work.
/// </summary>
public static class Sampler
{
    public static double WarmupSeconds = 1.5;
    // Fifteen: on a shared machine single blocks move by a fifth, and the median of seven moved with them.
    public static int Repeats = 15;

    public static Sample Measure(int framesPerBlock, Action reset, Action<int> frames)
    {
        WarmUp(framesPerBlock, reset, frames);

        var times = new double[Repeats];
        long bytes = 0;
        for (var r = 0; r < Repeats; r++)
        {
            reset();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            frames(framesPerBlock);
            clock.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            times[r] = clock.Elapsed.TotalMilliseconds / framesPerBlock;
        }
        Array.Sort(times);
        return new Sample(times[0], times[Repeats / 2], bytes / (double)(Repeats * framesPerBlock));
    }

    /// <summary>Runs blocks, untimed, until the warm-up time has passed (two blocks at least).</summary>
    public static void WarmUp(int framesPerBlock, Action reset, Action<int> frames)
    {
        var warm = Stopwatch.StartNew();
        var blocks = 0;
        while (warm.Elapsed.TotalSeconds < WarmupSeconds || blocks < 2)
        {
            reset();
            frames(framesPerBlock);
            blocks++;
        }
    }
}
