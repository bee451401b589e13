using System.Diagnostics;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Game;

namespace Tovu.Bench.Battle;

/// <summary>The real battle scene in the headless host with a crowd, beside the reference loop on the same crowd.</summary>
public static class BattleRun
{
    const float Dt = 1f / 60f;
    /// <summary>One block is a second of game time: the crowd, put back at its start before each, never reaches the base.</summary>
    const int BlockFrames = 60;

    public static (Sample game, Sample reference) Measure(int enemies, CrowdShape shape)
    {
        using var host = HeadlessHost.Start(new TovuGame(), new AppOptions { Seed = 1 });
        host.LoadScene(0);
        host.Frame();
        var crowd = new BattleCrowd(host.App, enemies, shape);
        host.Frame();

        var game = Sampler.Measure(BlockFrames, crowd.Reset, host.Frames);
        var alive = crowd.Alive;
        if (alive < enemies) Console.Error.WriteLine($"warning: {enemies - alive} of {enemies} enemies died during the measurement");

        var reference = Reference(host.App, crowd, enemies, shape);
        var sample = Sampler.Measure(BlockFrames, reference.Reset, n => reference.Frames(n, Dt));
        return (game, sample);
    }

    /// <summary>
    /// For a profiler or a quick comparison: the game alone with one crowd for the given wall time,
    /// after the usual warm-up, printing each block's milliseconds per frame. With
    /// <paramref name="referenceSeconds"/> above 0, the data-oriented loop then runs on the same
    /// crowd in the same process for that long, and prints its own summary.
    /// </summary>
    public static void Loop(int enemies, CrowdShape shape, double seconds, double referenceSeconds = 0)
    {
        using var host = HeadlessHost.Start(new TovuGame(), new AppOptions { Seed = 1 });
        host.LoadScene(0);
        host.Frame();
        var crowd = new BattleCrowd(host.App, enemies, shape);
        host.Frame();
        Sampler.WarmUp(BlockFrames, crowd.Reset, host.Frames);
        Console.WriteLine($"ready: {enemies} enemies, {shape}");
        Console.WriteLine(Summary("median", Blocks(seconds, crowd.Reset, host.Frames)));
        if (referenceSeconds <= 0) return;

        var reference = Reference(host.App, crowd, enemies, shape);
        Action<int> referenceFrames = n => reference.Frames(n, Dt);
        Sampler.WarmUp(BlockFrames, reference.Reset, referenceFrames);
        Console.WriteLine(Summary("reference median", Blocks(referenceSeconds, reference.Reset, referenceFrames)));
    }

    static List<double> Blocks(double seconds, Action reset, Action<int> frames)
    {
        var clock = Stopwatch.StartNew();
        var blocks = new List<double>();
        while (blocks.Count == 0 || clock.Elapsed.TotalSeconds < seconds)
        {
            reset();
            var block = Stopwatch.StartNew();
            frames(BlockFrames);
            blocks.Add(block.Elapsed.TotalMilliseconds / BlockFrames);
            Console.WriteLine($"block {blocks[^1]:0.000} ms");
        }
        blocks.Sort();
        return blocks;
    }

    // Read by the growth run's parent process: invariant digits.
    static string Summary(string label, List<double> sorted) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{label} {sorted[sorted.Count / 2]:0.000} min {sorted[0]:0.000} blocks {sorted.Count}");

    public static ReferenceLoop Reference(App app, BattleCrowd crowd, int enemies, CrowdShape shape)
    {
        var (triggers, bodies) = BattleCrowd.Others(app);
        var (min, max) = Crowd.Area(enemies, shape);
        var target = EngineObject.FindObjectOfType<Tovu.Game.Battle.Enemy>(includeInactive: false)?.Target?.position ?? new Vector3(0f, 0f, 3f);
        return new ReferenceLoop(crowd.Start, min, max, new Vector2(target.X, target.Z), crowd.Speed, crowd.Separation, triggers, bodies);
    }
}

/// <summary>
/// A thousand enemies killed in one frame: the kill frame (death effects, bodies switched off)
/// and, two seconds later, the frame that removes them all, timed frame by frame.
/// </summary>
public static class MassDeath
{
    public readonly record struct Result(double WorstMs, double KillFrameMs, double RemovalFrameMs, double SteadyMs, int Removed);

    /// <summary>Enemies killed before the timed death, and removed, untimed: this many in each of the warm-up rounds.</summary>
    public const int WarmupKills = 30;

    /// <summary>Warm-up rounds of deaths and removals before the timed death; with the frames after them they fill at least the warm-up time.</summary>
    public const int WarmupRounds = 4;

    public static Result Measure(int enemies)
    {
        using var host = HeadlessHost.Start(new TovuGame(), new AppOptions { Seed = 1 });
        host.LoadScene(0);
        host.Frame();
        var untimed = WarmupKills * WarmupRounds;
        var crowd = new BattleCrowd(host.App, untimed + enemies, CrowdShape.SpawnBox);
        // A battle has killed many enemies long before a thousand fall at once. The death and
        // removal paths run a few times first, over at least the warm-up time, so the timed frame
        // pays neither their first compile nor the plain code the runtime starts a method with:
        // it swaps in optimised code only after some calls, and in the background.
        var warm = Stopwatch.StartNew();
        for (var round = 0; round < WarmupRounds; round++)
        {
            crowd.Kill(round * WarmupKills, WarmupKills);
            host.Frames(150);
        }
        while (warm.Elapsed.TotalSeconds < Sampler.WarmupSeconds) host.Frames(10);
        var timed = crowd.Enemies.Skip(untimed).ToList();
        var steady = Sampler.Measure(60, crowd.Reset, host.Frames).MedianMs;
        crowd.Reset();
        host.Frame();

        var clock = Stopwatch.StartNew();
        crowd.Kill(untimed, enemies);
        host.Frame();
        var kill = clock.Elapsed.TotalMilliseconds;
        var worst = kill;
        var removal = 0.0;
        for (var f = 0; f < 180; f++)
        {
            var aliveBefore = timed.Count(EngineObject.IsAlive);
            clock.Restart();
            host.Frame();
            var ms = clock.Elapsed.TotalMilliseconds;
            worst = Math.Max(worst, ms);
            if (aliveBefore > 0 && timed.Count(EngineObject.IsAlive) == 0) removal = ms;
        }
        var removed = timed.Count(e => !EngineObject.IsAlive(e));
        return new Result(worst, kill, removal, steady, removed);
    }
}
