using System.Diagnostics;
using Tovu.Engine.Hosting;
using Tovu.Engine.Raylib;
using Tovu.Game;
using RL = Raylib_cs.Raylib;

namespace Tovu.Bench.Battle;

/// <summary>
/// The real battle scene drawn in the game's window at 1280×720 with a crowd of enemies, frames
/// uncapped, beside the bare batch of as many six-cube figures in the same window and run. Frames
/// per second after a warm-up; the ratio is the battle's frame time over the batch's.
/// </summary>
public static class RenderRun
{
    const double WarmupSeconds = 2, CappedSeconds = 3;
    static AllocationTicks? _ticks;

    /// <summary>Blocks of each side, alternated: a change in the machine's load then weighs on both sides alike.</summary>
    const int Blocks = 8;
    const double BlockSeconds = 0.5;

    public static void Run(int[] counts)
    {
        using var ticks = Environment.GetEnvironmentVariable("TOVU_BENCH_ALLOC") == "1" ? new AllocationTicks() : null;
        _ticks = ticks;
        using var platform = new RaylibPlatform(new RaylibWindowOptions { TargetFps = 0, Title = "Tovu render benchmark" });
        Console.WriteLine($"Battle drawn at {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, uncapped, {WarmupSeconds} s warm-up, then {Blocks} blocks of {BlockSeconds} s of the battle alternated with {Blocks} of the bare batch (medians)");
        Console.WriteLine();
        Console.WriteLine($"{"enemies",8} | {"battle FPS",10} | {"battle ms",9} | {"triangles",9} | {"bare FPS",8} | {"bare ms",8} | {"battle/bare",11} | {"ratio range",11} | {"60 FPS cap held",15} | {"B/frame",7}");
        Console.WriteLine(new string('-', 114));
        foreach (var n in counts)
        {
            var side = Alternated(platform, n, shot: Environment.GetEnvironmentVariable("TOVU_BENCH_SHOT") is { } dir ? Path.Combine(dir, $"battle-{n}.png") : null);
            var only = Environment.GetEnvironmentVariable("TOVU_BENCH_ONLY");
            var capFps = only == "battle" ? 0 : CappedFps(platform, n);
            if (ticks != null) lock (ticks.ByType) Console.WriteLine(string.Join(", ", ticks.ByType.Select(p => $"{p.Key} x{p.Value}")));
            Console.WriteLine($"{n,8} | {1000 / side.BattleMs,10:0.0} | {side.BattleMs,9:0.00} | {side.Triangles,9} | {1000 / side.BareMs,8:0.0} | {side.BareMs,8:0.00} | {side.Ratio,10:0.00}x | {side.RatioLow,4:0.00}-{side.RatioHigh,4:0.00}x | {capFps,11:0.0} FPS | {side.BytesPerFrame,7:0}");
        }
    }

    sealed record Sides(double BattleMs, double BareMs, double Ratio, double RatioLow, double RatioHigh, int Triangles, double BytesPerFrame);

    /// <summary>
    /// The battle and the bare batch of as many figures in turn, block by block, in the same
    /// window: each side keeps its own clock, so neither sees the other's time pass. Medians of
    /// the blocks' frame times and of each pair's ratio.
    /// </summary>
    static Sides Alternated(RaylibPlatform platform, int enemies, string? shot)
    {
        RL.SetTargetFPS(0);
        using var app = NewBattle(platform, enemies, out var crowd);
        using var batch = new BareBatch(enemies);
        var battleClock = new SideClock(crowd.Reset);
        var bareClock = new SideClock(() => { });
        var bareTime = 0f;

        long allocated = 0;
        var frames = 0;
        double scene = 0, ui = 0, present = 0, total = 0;
        void BattleFrame(float dt)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            app.Frame(dt);
            total += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            scene += platform.Stats.SceneMs;
            ui += platform.Stats.UiMs;
            present += platform.Stats.PresentMs;
            frames++;
        }
        void BareFrame(float dt)
        {
            bareTime += dt;
            batch.Frame(bareTime);
        }

        battleClock.Run(BattleFrame, WarmupSeconds);
        bareClock.Run(BareFrame, WarmupSeconds / 2);
        frames = 0;
        allocated = 0;
        total = scene = ui = present = 0;
        if (_ticks != null) lock (_ticks.ByType) _ticks.ByType.Clear();

        var battleMs = new double[Blocks];
        var bareMs = new double[Blocks];
        var ratios = new double[Blocks];
        for (var b = 0; b < Blocks; b++)
        {
            battleMs[b] = battleClock.Run(BattleFrame, BlockSeconds);
            bareMs[b] = bareClock.Run(BareFrame, BlockSeconds);
            ratios[b] = battleMs[b] / bareMs[b];
        }
        var f = Math.Max(frames, 1);
        Console.WriteLine($"  {enemies} enemies, ms per frame: update {(total - scene - ui - present) / f:0.00}, scene {scene / f:0.00}, canvases {ui / f:0.00}, present {present / f:0.00} ({platform.Stats.Meshes} parts, {platform.Stats.UiElements} UI elements, {platform.Stats.Glyphs} glyphs, {platform.Stats.DrawCalls} draws)");
        var triangles = platform.Stats.Triangles;
        if (shot != null)
        {
            platform.TakeScreenshot(shot);
            app.Frame(1f / 60f);
        }
        Array.Sort(ratios);
        return new Sides(Median(battleMs), Median(bareMs), Median(ratios), ratios[0], ratios[^1], triangles, allocated / (double)f);
    }

    static double Median(double[] values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>One side's own time: frames run on the real clock while the side runs, and its crowd is put back every two seconds of it.</summary>
    sealed class SideClock(Action reset)
    {
        readonly Stopwatch _clock = new();
        double _sinceReset;

        /// <summary>Runs frames for <paramref name="seconds"/> of this side's time; the mean frame time in milliseconds.</summary>
        public double Run(Action<float> frame, double seconds)
        {
            var from = _clock.Elapsed.TotalSeconds;
            var last = from;
            var frames = 0;
            _clock.Start();
            while (true)
            {
                var now = _clock.Elapsed.TotalSeconds;
                var dt = (float)Math.Min(now - last, 0.25);
                last = now;
                _sinceReset += dt;
                if (_sinceReset > 2.0)
                {
                    reset();
                    _sinceReset = 0;
                }
                frame(dt);
                frames++;
                if (_clock.Elapsed.TotalSeconds - from >= seconds) break;
            }
            _clock.Stop();
            return (_clock.Elapsed.TotalSeconds - from) * 1000.0 / frames;
        }
    }

    /// <summary>The battle's frames per second with the window library holding it to 60, after the same warm-up.</summary>
    static double CappedFps(RaylibPlatform platform, int enemies)
    {
        RL.SetTargetFPS(60);
        try
        {
            using var app = NewBattle(platform, enemies, out var crowd);
            var clock = new SideClock(crowd.Reset);
            clock.Run(app.Frame, WarmupSeconds);
            return 1000 / clock.Run(app.Frame, CappedSeconds);
        }
        finally { RL.SetTargetFPS(0); }
    }

    /// <summary>The real battle scene in the window, one frame in, with a crowd of <paramref name="enemies"/>.</summary>
    static App NewBattle(RaylibPlatform platform, int enemies, out BattleCrowd crowd)
    {
        var app = new App(platform, new AppOptions { Seed = 1 }, new QuietLog());
        var game = new TovuGame();
        game.ResetStatics();
        game.RegisterScenes(app.Scenes);
        app.Scenes.LoadNow(0);
        app.Frame(1f / 60f);
        crowd = new BattleCrowd(app, enemies, CrowdShape.SpawnBox);
        return app;
    }

    sealed class QuietLog : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning) Console.Error.WriteLine(message);
        }
    }
}
