using Tovu.Engine;
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Scenes;

/// <summary>
/// A player who clicks like <see cref="ScriptedClicker"/> and spends by a simple rule, looked at
/// once a second: free slots get towers (two money towers, then a heal tower, then an attack
/// tower), a line rages when a crowd stands before it, and what is left buys the cheapest line
/// upgrade, as many as the money allows. Plays a fresh run until the wall falls or time runs out.
/// </summary>
internal static class ScriptedSpender
{
    public sealed record Outcome(int LevelShown, float Seconds, bool Fell, int Upgrades, int Towers, int Rampages,
        float LongestWaitSeconds, IReadOnlyList<(float Seconds, int Money, int Level)> MoneyCurve);

    static readonly int[] TowerOrder = { Tower.Money, Tower.Money, Tower.Heal, Tower.Attack };

    /// <summary>Enemies this close to the lines (metres from the fighters' row) make a crowd.</summary>
    const float CrowdDistance = 9f;
    const int Crowd = 7;

    public static Outcome Play(float clicksPerSecond = 3f, float maxSeconds = 1500f, int seed = 1)
    {
        using var host = HeadlessHost.Start(new TovuGame { Content = GameHost.Shipped }, new AppOptions { Seed = seed });
        host.FrameSeconds = 1f / 30f;
        host.LoadScene(0);
        host.Frame();
        var player = host.Find<PlayerData>();
        var wallet = host.Find<Wallet>();
        var lines = host.FindAll<WarriorsCoreUpgrade>().OrderBy(l => l.id).ToArray();
        var towers = host.Find<TowerWrapper>();
        var rampage = host.Find<Rampage>();
        var frontZ = GameHost.Shipped.Forces.lines.Max(l => l.warriors.Max(w => w.at[1]));
        var clicker = new ScriptedClicker.Hand(host, clicksPerSecond);

        var curve = new List<(float, int, int)>();
        int upgrades = 0, built = 0, rages = 0;
        var start = Time.time;
        var lastPurchase = 0f;
        var longestWait = 0f;
        var nextLook = 1f;
        var nextSample = 0f;
        while (!MainBuild.Isdead && Time.time - start < maxSeconds)
        {
            var now = Time.time - start;
            clicker.Tick(now);
            if (now >= nextSample)
            {
                curve.Add((now, wallet.GetMoney(), player.level + 1));
                nextSample += 60f;
            }
            if (now >= nextLook)
            {
                nextLook += 1f;
                var bought = false;
                var slot = Array.IndexOf(towers.towersBusy, 0);
                if (slot >= 0 && slot < TowerOrder.Length && wallet.GetMoney() >= towers.PriceOf(TowerOrder[built]))
                {
                    towers.ActivateTowerButtonsWrapper(slot);
                    towers.ActivateTower(TowerOrder[built]);
                    built++;
                    bought = true;
                }
                var crowd = 0;
                foreach (var e in host.FindAll<Enemy>())
                    if (!e.isdead && e.transform.position.Z < frontZ + CrowdDistance) crowd++;
                if (crowd >= Crowd)
                {
                    for (var id = 0; id < lines.Length; id++)
                    {
                        if (rampage.IsRaging(id) || wallet.GetMoney() < rampage.price[id]) continue;
                        rampage.RampageButtonLine(id);
                        rages++;
                        bought = true;
                        break;
                    }
                }
                while (true)
                {
                    var cheapest = lines.MinBy(l => l.GetCurrentPrice())!;
                    if (wallet.GetMoney() < cheapest.GetCurrentPrice()) break;
                    cheapest.Upgrade();
                    upgrades++;
                    bought = true;
                }
                if (bought)
                {
                    longestWait = MathF.Max(longestWait, now - lastPurchase);
                    lastPurchase = now;
                }
            }
            host.Frame();
        }
        var end = Time.time - start;
        longestWait = MathF.Max(longestWait, end - lastPurchase);
        curve.Add((end, wallet.GetMoney(), player.level + 1));
        return new Outcome(player.level + 1, end, MainBuild.Isdead, upgrades, built, rages, longestWait, curve);
    }
}
