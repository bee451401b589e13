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
    const double WarmupSeconds = 2, MeasureSeconds = 4;
    static AllocationTicks? _ticks;

    public static void Run(int[] counts)
    {
        using var ticks = Environment.GetEnvironmentVariable("TOVU_BENCH_ALLOC") == "1" ? new AllocationTicks() : null;
        _ticks = ticks;
        using var platform = new RaylibPlatform(new RaylibWindowOptions { TargetFps = 0, Title = "Tovu render benchmark" });
        Console.WriteLine($"Battle drawn at {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, uncapped, {WarmupSeconds} s warm-up, {MeasureSeconds} s measured");
        Console.WriteLine();
        Console.WriteLine($"{"enemies",8} | {"battle FPS",10} | {"battle ms",9} | {"triangles",9} | {"bare FPS",8} | {"bare ms",8} | {"battle/bare",11} | {"60 FPS cap held",15} | {"B/frame",7}");
        Console.WriteLine(new string('-', 100));
        foreach (var n in counts)
        {
            var (battleFps, triangles, bytes) = Battle(platform, n, capped: false, shot: Environment.GetEnvironmentVariable("TOVU_BENCH_SHOT") is { } dir ? Path.Combine(dir, $"battle-{n}.png") : null);
            var only = Environment.GetEnvironmentVariable("TOVU_BENCH_ONLY");
            var (capFps, _, _) = only == "battle" ? (0, 0, 0) : Battle(platform, n, capped: true, shot: null);
            var bareFps = only == "battle" ? 1 : Bare(n);
            if (ticks != null) lock (ticks.ByType) Console.WriteLine(string.Join(", ", ticks.ByType.Select(p => $"{p.Key} x{p.Value}")));
            Console.WriteLine($"{n,8} | {battleFps,10:0.0} | {1000 / battleFps,9:0.00} | {triangles,9} | {bareFps,8:0.0} | {1000 / bareFps,8:0.00} | {bareFps / battleFps,10:0.00}x | {capFps,11:0.0} FPS | {bytes,7:0}");
        }
    }

    static (double fps, int triangles, double bytesPerFrame) Battle(RaylibPlatform platform, int enemies, bool capped, string? shot)
    {
        RL.SetTargetFPS(capped ? 60 : 0);
        using var app = new App(platform, new AppOptions { Seed = 1 }, new QuietLog());
        var game = new TovuGame();
        game.ResetStatics();
        game.RegisterScenes(app.Scenes);
        app.Scenes.LoadNow(0);
        app.Frame(1f / 60f);
        var crowd = new BattleCrowd(app, enemies, CrowdShape.SpawnBox);
        var frames = 0;
        long allocated = 0;
        double total = 0, scene = 0, ui = 0, present = 0;
        var fps = Loop(dt =>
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
        }, crowd.Reset, capped ? 3 : MeasureSeconds, () =>
        {
            frames = 0;
            allocated = 0;
            total = scene = ui = present = 0;
            if (_ticks != null) lock (_ticks.ByType) _ticks.ByType.Clear();
        });
        var triangles = platform.Stats.Triangles;
        if (!capped)
        {
            var f = Math.Max(frames, 1);
            Console.WriteLine($"  {enemies} enemies, ms per frame: update {(total - scene - ui - present) / f:0.00}, scene {scene / f:0.00}, canvases {ui / f:0.00}, present {present / f:0.00} ({platform.Stats.Meshes} parts, {platform.Stats.UiElements} UI elements, {platform.Stats.Glyphs} glyphs, {platform.Stats.DrawCalls} draws)");
        }
        if (shot != null)
        {
            platform.TakeScreenshot(shot);
            app.Frame(1f / 60f);
        }
        RL.SetTargetFPS(0);
        return (fps, triangles, allocated / (double)Math.Max(frames, 1));
    }

    static double Bare(int figures)
    {
        using var batch = new BareBatch(figures);
        var time = 0f;
        return Loop(dt => { time += dt; batch.Frame(time); }, () => time = 0f, MeasureSeconds, () => { });
    }

    /// <summary>Runs frames on the real clock; the crowd is put back every two seconds so it never reaches the wall.</summary>
    static double Loop(Action<float> frame, Action reset, double seconds, Action measuring)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var sinceReset = 0.0;
        var frames = 0;
        double measuredFrom = -1;
        while (true)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)Math.Min(now - last, 0.25);
            last = now;
            sinceReset += dt;
            if (sinceReset > 2.0)
            {
                reset();
                sinceReset = 0;
            }
            frame(dt);
            if (now >= WarmupSeconds)
            {
                if (measuredFrom < 0)
                {
                    measuredFrom = clock.Elapsed.TotalSeconds;
                    measuring();
                }
                else frames++;
                if (clock.Elapsed.TotalSeconds - measuredFrom >= seconds) return frames / (clock.Elapsed.TotalSeconds - measuredFrom);
            }
        }
    }

    sealed class QuietLog : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning) Console.Error.WriteLine(message);
        }
    }
}
