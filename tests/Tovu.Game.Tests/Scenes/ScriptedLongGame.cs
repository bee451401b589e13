using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Online;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Scenes;

/// <summary>
/// A player of the long game: clicks like <see cref="ScriptedClicker"/> (boss coins first), and
/// once a second spends by a simple rule: the cheapest idle research it can afford, then towers on
/// free slots, a rampage on a crowd, then the cheapest line upgrade. It opens every chest. Taking
/// offers, it also takes every bonus offer that is off its cooldown and useful at that moment (free
/// money, gems, free research, speed-ups, the gold boost and rampages on a crowd, chest gold, the
/// continue after a fall) and finishes long research with gems. After a fall it plays again; the
/// research, the money and the line levels carry over. Game time is also the wall clock, so
/// cooldowns and research run as they would for a player sitting at the game.
/// </summary>
static class ScriptedLongGame
{
    public sealed record Sample(float Minutes, int Level, int Record, int Money, int Gems, int ResearchLevels);

    public sealed record Outcome(IReadOnlyList<Sample> Curve, float LongestWaitSeconds, int Runs, int Researches, int Chests, int Offers)
    {
        public Sample At(float minutes) => Curve.Last(s => s.Minutes <= minutes + 0.01f);
    }

    static readonly int[] TowerOrder = { Tower.Money, Tower.Money, Tower.Heal, Tower.Attack };
    const float CrowdDistance = 9f;
    const int Crowd = 7;

    /// <param name="frameSeconds">The length of a frame: the balance checks step at 1/30 s; a benchmark of the frames at a player's 1/60 s.</param>
    /// <param name="casts">Also uses the spell row, as <see cref="SpellCaster"/> does.</param>
    /// <param name="watch">Called with the fresh host before the scene loads (to set a probe on its frames).</param>
    public static Outcome Play(bool takeOffers, float minutes = 60f, int seed = 1, float frameSeconds = 1f / 30f, bool casts = false, Action<HeadlessHost>? watch = null)
    {
        using var host = HeadlessHost.Start(new TovuGame { Content = GameHost.Shipped }, new AppOptions { Seed = seed });
        var epoch = new DateTime(2026, 12, 18, 9, 0, 0);
        WallClock.Now = () => epoch.AddSeconds(host.App.Clock.unscaledTime);
        host.FrameSeconds = frameSeconds;
        watch?.Invoke(host);
        host.LoadScene(0);
        host.Frame();
        var hand = new ScriptedClicker.Hand(host, 3f);
        var frontZ = GameHost.Shipped.Forces.lines.Max(l => l.warriors.Max(w => w.at[1]));
        var start = host.App.Clock.unscaledTime;
        var curve = new List<Sample>();
        float lastPurchase = 0f, longestWait = 0f, nextLook = 1f, nextSample = 0f;
        int runs = 1, researches = 0, chests = 0, offers = 0, built = 0;
        var caster = casts ? new SpellCaster(host) : null;

        while (true)
        {
            var now = (float)(host.App.Clock.unscaledTime - start);
            if (now >= nextSample)
            {
                curve.Add(SampleOf(host, now));
                nextSample += 60f;
            }
            if (now >= minutes * 60f) break;
            hand.Tick(now);
            // A press whose click does not arrive (a window came over the row, the level changed
            // between press and release) is a player's missed press: the next look tries again.
            if (!MainBuild.Isdead && caster != null)
                try { caster.Think(); }
                catch (InvalidOperationException) { }
            if (now >= nextLook)
            {
                nextLook += 1f;
                if (MainBuild.Isdead)
                {
                    var resume = host.FindAll<BonusOffer>(includeInactive: true).FirstOrDefault(o => o.rewardId == 14);
                    if (takeOffers && resume is { IsReady: true }) { resume.Take(); offers++; }
                    else host.Find<GameUI>().RestartGame(0);
                    host.Frames(2);
                    hand = new ScriptedClicker.Hand(host, 3f);
                    built = 0;
                    runs++;
                    continue;
                }
                var bought = false;
                var wallet = host.Find<Wallet>();
                var crowd = host.FindAll<Enemy>().Count(e => !e.isdead && e.transform.position.Z < frontZ + CrowdDistance);
                var slots = host.FindAll<UpgradeDetails>();

                // Offers first, so what they grant is counted before the money is spent.
                if (takeOffers)
                    foreach (var offer in host.FindAll<BonusOffer>(includeInactive: true))
                    {
                        if (!offer.IsReady || !Useful(offer.rewardId, slots, crowd)) continue;
                        offer.Take();
                        offers++;
                        if (offer.rewardId is >= 17 and <= 25 && offer.rewardId % 2 == 1) { researches++; bought = true; }
                    }
                foreach (var slot in slots)
                    if (slot.IsRunning && !slot.IsMaxed && slot.timer > 600f && wallet.GetGems() >= slot.gemPrice[slot.Level])
                        slot.GemUpgradeProcess();

                var cheapest = slots.Where(s => !s.IsRunning && !s.IsMaxed).OrderBy(s => s.GetCurrentPrice()).FirstOrDefault();
                if (cheapest != null && wallet.GetMoney() >= cheapest.GetCurrentPrice())
                {
                    cheapest.Upgrade();
                    researches++;
                    bought = true;
                }
                var towers = host.Find<TowerWrapper>();
                var free = Array.IndexOf(towers.towersBusy, 0);
                if (free >= 0 && built < TowerOrder.Length && wallet.GetMoney() >= towers.PriceOf(TowerOrder[built]))
                {
                    towers.ActivateTowerButtonsWrapper(free);
                    towers.ActivateTower(TowerOrder[built]);
                    built++;
                    bought = true;
                }
                var rampage = host.Find<Rampage>();
                var lines = host.FindAll<WarriorsCoreUpgrade>().OrderBy(l => l.id).ToArray();
                if (crowd >= Crowd)
                    for (var id = 0; id < lines.Length; id++)
                    {
                        if (rampage.IsRaging(id) || wallet.GetMoney() < rampage.price[id]) continue;
                        rampage.RampageButtonLine(id);
                        bought = true;
                        break;
                    }
                while (lines.Length > 0)
                {
                    var line = lines.MinBy(l => l.GetCurrentPrice())!;
                    if (wallet.GetMoney() < line.GetCurrentPrice()) break;
                    line.Upgrade();
                    bought = true;
                }
                var chest = host.FindAll<ChestPickUp>().FirstOrDefault();
                if (chest != null)
                {
                    var spawner = host.Find<RandomChest>();
                    spawner.OpenChestWindow();
                    EngineObject.Destroy(chest.gameObject);
                    chests++;
                    if (takeOffers) { spawner.AdsGetGold(); offers++; }
                    else spawner.Close();
                }
                if (bought)
                {
                    longestWait = MathF.Max(longestWait, now - lastPurchase);
                    lastPurchase = now;
                }
            }
            host.Frame();
        }
        var end = (float)(host.App.Clock.unscaledTime - start);
        longestWait = MathF.Max(longestWait, end - lastPurchase);
        return new Outcome(curve, longestWait, runs, researches, chests, offers);
    }

    /// <summary>Whether taking the offer now does the player any good.</summary>
    static bool Useful(int id, UpgradeDetails[] slots, int crowd)
    {
        UpgradeDetails? Slot(int i) => slots.FirstOrDefault(s => s.Id == GameHost.Shipped.Economy.Research.slots[i].id);
        return id switch
        {
            3 or 4 => true,
            2 or 12 or 13 => crowd >= Crowd,
            >= 17 and <= 26 when (id - 17) % 2 == 0 => Slot((id - 17) / 2) is { IsRunning: false, IsMaxed: false },
            >= 17 and <= 26 => Slot((id - 17) / 2) is { IsRunning: true } s && s.timer > 60f,
            _ => false,
        };
    }

    static Sample SampleOf(HeadlessHost host, float now)
    {
        var player = host.Find<PlayerData>();
        var wallet = host.Find<Wallet>();
        var research = host.FindAll<UpgradeDetails>().Sum(s => s.Level);
        return new Sample(now / 60f, player.level + 1, player.recordLevel + 1, wallet.GetMoney(), wallet.GetGems(), research);
    }
}
