using Tovu.Engine;
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Scenes;

/// <summary>
/// A player who only clicks: a fixed number of clicks a second, each on a boss's coin, else on a
/// living boss, else on the living enemy nearest the wall, aimed at its chest. Plays a fresh run until the wall falls.
/// </summary>
internal static class ScriptedClicker
{
    public sealed record Outcome(int LevelShown, float Seconds, int Kills, bool Fell);

    public static Outcome Play(float clicksPerSecond, float maxSeconds = 900f, int seed = 1)
    {
        using var host = HeadlessHost.Start(new TovuGame { Content = GameHost.Shipped }, new AppOptions { Seed = seed });
        host.FrameSeconds = 1f / 30f;
        host.LoadScene(0);
        host.Frame();
        var player = host.Find<PlayerData>();
        var meter = host.Find<Tovu.Game.Spells.RandomSpell>();
        var interval = clicksPerSecond > 0 ? 1f / clicksPerSecond : float.PositiveInfinity;
        var nextClick = interval;
        var start = Time.time;
        while (!MainBuild.Isdead && Time.time - start < maxSeconds)
        {
            if (Time.time - start >= nextClick)
            {
                nextClick += interval;
                // A coin left by a boss is picked up first, then a living boss is struck, then the enemy nearest the wall.
                Vector3? aim = null;
                foreach (var coin in host.FindAll<PowerUp>()) aim = coin.transform.position + new Vector3(0f, 1.6f, 0f);
                if (aim == null)
                    foreach (var boss in host.FindAll<Boss>())
                        if (!boss.isdead && boss.transform.position.Z < 40f) aim = boss.transform.position + new Vector3(0f, 2f, 0f);
                if (aim == null)
                {
                    Enemy? target = null;
                    foreach (var e in host.FindAll<Enemy>())
                        if (!e.isdead && e.transform.position.Z < 40f && (target == null || e.transform.position.Z < target.transform.position.Z))
                            target = e;
                    if (target != null) aim = target.transform.position + new Vector3(0f, 1.1f, 0f);
                }
                if (aim is { } point)
                {
                    host.Tap(GameHost.ScreenPointOf(point));
                    host.Frame();
                }
            }
            host.Frame();
        }
        return new Outcome(player.level + 1, Time.time - start, meter.progressCounter, MainBuild.Isdead);
    }
}
