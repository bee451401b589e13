using System.Diagnostics;
using Tovu.Engine;
using Tovu.Engine.Hosting;
using Tovu.Game;
using Tovu.Game.Battle;
using Tovu.Game.Forces;
using Tovu.Game.Screens;

namespace Tovu.Bench.Battle;

/// <summary>The real main scene in the headless host with a crowd of living enemies marching on the base.</summary>
public static class BattleRun
{
    public static Measurement Measure(int enemies, int warmup, int frames)
    {
        using var host = HeadlessHost.Start(new TovuGame(), new AppOptions { Seed = 1 });
        host.LoadScene(0);
        host.Frame();
        MenuUI.IsGame = false; // the director stands still; the crowd below is the load
        // Every slot holds a tower, so their work and the fireballs' hits are part of the load.
        var towers = host.Find<TowerWrapper>();
        int[] kinds = { Tower.Attack, Tower.Heal, Tower.Money, Tower.Attack };
        for (var s = 0; s < towers.towers.Length; s++)
        {
            towers.ActivateTowerButtonsWrapper(s);
            towers.UseTower(kinds[s % kinds.Length]);
        }
        var template = host.Find<Enemy>(includeInactive: true).gameObject;

        var rng = new Random(3);
        for (var i = 0; i < enemies; i++)
        {
            var at = new Vector3(-11f + (float)rng.NextDouble() * 22f, 0f, 16f + (float)rng.NextDouble() * 30f);
            EngineObject.Instantiate(template, at, Quaternion.Identity);
        }
        host.Frames(warmup);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Frames(frames);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        var alive = host.FindAll<Enemy>().Count(e => !e.isdead);
        if (alive < enemies * 0.9) Console.Error.WriteLine($"warning: only {alive} of {enemies} enemies were alive at the end");
        return new Measurement(clock.Elapsed.TotalMilliseconds / frames, bytes / (double)frames);
    }
}
