/*
 * Checks in a headless run of the game that tapping a boss and picking up its coin do their work
 * without allocating. Both tests start a level whose boss is the first shipped one, clear the
 * field around it, then drive the game with taps at screen points and stepped frames. For the
 * measured stretch they set AllocationWatch.Report, a static hook, and count the bytes charged to
 * the types under test. A finally puts the hook back to null, so a failed assert inside the
 * stretch can't leave it set for the next test.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;
using Tovu.Game.Scenes;

namespace Tovu.Game.Tests.Battle;

/// <summary>A boss is tapped many times a second: its flash and its health label leave no garbage.</summary>
[Collection("app")]
public class BossHitTests
{
    [Fact]
    public void Taps_on_a_boss_flash_it_for_a_fifth_of_a_second_show_its_health_and_allocate_nothing()
    {
        var first = GameHost.Shipped.Bosses.bosses[0];
        using var host = GameHost.Start(GameHost.WithLevels(new LevelDef { waves = new[] { "g1.t0" }, boss = 1, bossPrefab = first.id }));
        host.StepUntil(() => host.FindAll<Boss>().Length > 0, 3f);
        foreach (var e in host.FindAll<Enemy>()) EngineObject.DestroyImmediate(e.gameObject);
        GameHost.ClearWarriors(host);
        host.Frames(1);
        var boss = host.FindAll<Boss>()[0];
        boss._health = 1_000_000;
        var normal = boss._enemyMaterial[0];
        var at = GameHost.ScreenPointOf(boss.transform.position + new Vector3(0f, 1.5f, 0f));

        void TapAndStep(float seconds)
        {
            host.Tap(at);
            host.Frames(2);
            host.Step(seconds);
        }

        TapAndStep(0.05f);
        Assert.Same(boss._enemyMaterial[1], boss._renderer!.material);
        TapAndStep(0.05f); // inside the flash: it ends as the first one would have
        // At least 0.05 + 0.05 + 0.12 = 0.22 s have now passed since the first tap, just over a
        // fifth of a second; a flash restarted in full by the second tap would end later.
        host.Step(0.12f);
        Assert.Same(normal, boss._renderer.material);

        long bytes = 0;
        var where = new List<string>();
        AllocationWatch.Report = (phase, owner, b) =>
        {
            // Bytes charged to other types are ignored, so the rest of the battle may allocate
            // without failing the test.
            if (owner != typeof(TouchAttack) && owner != typeof(Boss)) return;
            bytes += b;
            where.Add($"{b} B in {phase} {owner.Name}");
        };
        var health = boss._health;
        try
        {
            // Seven of the twenty rounds (i = 0, 3, ... 18) wait 0.3 s, long enough for the flash
            // to end; the others tap again after 0.02 s, while it still runs.
            for (var i = 0; i < 20; i++) TapAndStep(i % 3 == 0 ? 0.3f : 0.02f);
        }
        finally { AllocationWatch.Report = null; }

        // Without this check the test would pass with zero bytes even if no tap had reached the
        // boss.
        Assert.True(boss._health < health, "the taps missed the boss");
        Assert.Equal(NumberText.Exact(boss._health), boss.healthDisplayText!.text);
        Assert.True(bytes == 0, $"{bytes} B allocated: {string.Join(", ", where)}");
    }

    [Fact]
    public void A_picked_up_coin_is_dropped_again_by_the_next_boss_with_a_new_amount_and_its_pickup_allocates_nothing()
    {
        var first = GameHost.Shipped.Bosses.bosses[0];
        using var host = GameHost.Start(GameHost.WithLevels(new LevelDef { waves = new[] { "g1.t0" }, boss = 1, bossPrefab = first.id }));
        host.StepUntil(() => host.FindAll<Boss>().Length > 0, 3f);
        foreach (var e in host.FindAll<Enemy>()) EngineObject.DestroyImmediate(e.gameObject);
        GameHost.ClearWarriors(host);
        host.Frames(1);
        var boss = host.FindAll<Boss>()[0];
        var wallet = host.Find<Tovu.Game.State.Wallet>();
        var waves = host.Find<QuestManager>().Waves;
        boss.TakeDamage(boss._health, 0);
        host.Frames(1);
        var coin = host.FindAll<PowerUp>().Single();

        void PickUp(PowerUp pickup)
        {
            var money = wallet.GetMoneyExact();
            host.Tap(GameHost.ScreenPointOf(pickup.transform.position + new Vector3(0f, 1.6f, 0f)));
            host.Frames(2);
            Assert.Equal(money + pickup.moneyPickUp, wallet.GetMoneyExact(), 0);
            Assert.False(pickup.gameObject.activeInHierarchy);
            Assert.Empty(host.FindAll<PowerUp>());
        }

        PickUp(coin);
        // The wave director holds the collected coin as idle, which is what lets DropCoin hand the
        // same object out again below.
        Assert.Equal(1, waves.IdleCoins);

        // The next boss's coin is the same one, where that boss fell, with an amount of its own.
        var seen = new HashSet<int>();
        for (var i = 0; i < 6; i++)
        {
            var at = new Vector3(4f + i, 0f, 12f);
            Assert.Same(coin.gameObject, waves.DropCoin(boss.coinPickup!, at));
            Assert.True(coin.gameObject.activeInHierarchy);
            Assert.Equal(at, coin.transform.position);
            host.Step(1f); // it hops out of the fallen boss again
            Assert.Equal(at + coin.GetComponentInChildren<CoinSpin>()!.hop, coin.transform.position);
            // The upper limit is exclusive, so the largest amount allowed is one less.
            Assert.InRange(coin.moneyPickUp, PowerUp.MinMoney, PowerUp.MaxMoneyExclusive - 1);
            seen.Add(coin.moneyPickUp);
            long bytes = 0;
            AllocationWatch.Report = (_, owner, b) => { if (owner == typeof(TouchAttack)) bytes += b; };
            try { PickUp(coin); }
            finally { AllocationWatch.Report = null; }
            Assert.Equal(0, bytes);
        }
        Assert.True(seen.Count > 1, "every drop paid the same amount");
        // Seven drops, one by the boss's death and six in the loop, have left a single coin with a
        // keeper. Inactive objects are searched too, because the coin is switched off by now.
        Assert.Single(host.FindAll<PowerUp>(includeInactive: true), p => p._keeper != null);
    }
}
