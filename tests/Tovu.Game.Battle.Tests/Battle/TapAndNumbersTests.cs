/*
 * Plays short headless battles to check two things: how a touch or tap becomes damage, and how
 * damage becomes the numbers and the flash on screen. Most tests start a host on a one-wave level,
 * wait for an enemy through FirstEnemy, cause a hit by input or by a direct TakeDamage call, step
 * some frames, and then read the results. Counts and balances are compared with a reading taken
 * just before the action, since the battle goes on around the test. Two tests also measure the
 * bytes allocated on the current thread, so they warm up first.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;
using Tovu.Engine.Physics;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Battle;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that because they
/// go through static members such as DamageNumbers.Show and AllocationWatch.Report.
/// </summary>
[Collection("app")]
public class TapAndNumbersTests
{
    static ContentTables Level(string wave) => GameHost.WithLevels(new LevelDef { waves = new[] { wave } });

    /// <summary>
    /// Waits up to 3 seconds for a spawn, then runs one more frame before looking the enemy up
    /// again, so callers get one that has been through a frame.
    /// </summary>
    static Enemy FirstEnemy(HeadlessHost host)
    {
        host.StepUntil(() => host.FindAll<Enemy>().Length > 0, 3f);
        host.Frames(1);
        return host.FindAll<Enemy>()[0];
    }

    [Fact]
    public void A_touch_strikes_like_the_mouse()
    {
        using var host = GameHost.Start(Level("k1.t11"));
        var enemy = FirstEnemy(host);
        var before = enemy.Health;
        // Aims one unit above the enemy's position rather than at the position itself.
        var at = GameHost.ScreenPointOf(enemy.transform.position + new Vector3(0f, 1f, 0f));
        host.Platform.Queue(i => i.AddTouch(new Touch(0, at, TouchPhase.Began)));
        // The queued touch is read during the next frame, so the health can only be checked after
        // it.
        host.Frames(1);
        Assert.Equal(before - TapDamage.TapDamageValue, enemy.Health);

        // A finger that stays down is one tap, not one a frame.
        host.Platform.Queue(i => i.AddTouch(new Touch(0, at, TouchPhase.Stationary)));
        host.Frames(1);
        Assert.Equal(before - TapDamage.TapDamageValue, enemy.Health);
    }

    [Fact]
    public void One_object_that_is_a_boss_and_a_pickup_takes_the_tap_and_pays_in_the_same_touch()
    {
        using var host = GameHost.Start(Level("g1.t0"));
        var wallet = host.Find<Wallet>();
        var thing = new GameObject("Boss with a purse");
        thing.transform.position = new Vector3(6f, 0f, 14f);
        thing.Add(new BoxCollider { size = new Vector3(2f, 3f, 2f), center = new Vector3(0f, 1.5f, 0f) });
        // The health of 100 is set by hand, so the expected value below does not depend on any
        // content table.
        var boss = thing.Add(new Boss { _health = 100 });
        var purse = thing.Add(new PowerUp());
        host.Frames(2);
        var money = wallet.GetMoneyExact();

        host.Tap(GameHost.ScreenPointOf(thing.transform.position + new Vector3(0f, 1.5f, 0f)));
        host.Frames(2);

        Assert.Equal(100 - TapDamage.TapDamageValue, boss._health);
        // Compares to two decimals, because the balance is a fractional amount.
        Assert.Equal(money + purse.moneyPickUp, wallet.GetMoneyExact(), 2);
    }

    [Fact]
    public void Every_hit_on_a_living_enemy_shows_its_amount_and_the_pool_never_grows()
    {
        using var host = GameHost.Start(Level("k1.t11"));
        var numbers = host.Find<DamageNumbers>();
        var enemy = FirstEnemy(host);
        var shown = numbers.Shown;

        host.Tap(GameHost.ScreenPointOf(enemy.transform.position + new Vector3(0f, 1f, 0f)));
        host.Frames(2);
        Assert.Equal(shown + 1, numbers.Shown);
        Assert.Equal(NumberText.Exact(TapDamage.TapDamageValue), numbers.Latest!.text);

        var pool = numbers.values.Length;
        // Three hits for each slot force every slot to be reused. The hits come without a frame
        // between them, so all slots are still showing at the check below.
        for (var i = 0; i < pool * 3; i++) enemy.TakeDamage(1, 0);
        Assert.Equal(pool, numbers.values.Length);
        Assert.Equal(pool, numbers.Showing);
        host.Step(DamageNumbers.Life + 0.1f);
        Assert.Equal(0, numbers.Showing);
        Assert.All(numbers.values, v => Assert.Equal("", v.text));
    }

    [Fact]
    public void Showing_a_number_allocates_nothing_once_its_text_exists()
    {
        using var host = GameHost.Start(Level("k1.t11"));
        var enemy = FirstEnemy(host);
        var at = enemy.transform.position;
        // Warm-up: the amounts run from 1 to 50, four times over, so each text the measured loop
        // needs has already been made.
        for (var i = 0; i < 200; i++) DamageNumbers.Show(at, i % 50 + 1);
        host.Frames(2);

        var before = ThreadAllocations.Mark();
        for (var i = 0; i < 2000; i++) DamageNumbers.Show(at, i % 50 + 1);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }

    [Fact]
    public void An_enemy_finished_off_at_the_wall_shows_no_number_but_a_blow_still_does()
    {
        using var host = GameHost.Start(Level("k1.t11"));
        GameHost.ClearWarriors(host);
        var numbers = host.Find<DamageNumbers>();
        var enemy = FirstEnemy(host);
        var wall = host.Find<MainBuild>();
        // The value also lies below the 50000 whose text is looked for below, so a finishing blow
        // of that size would be enough to kill it.
        enemy._health = 40000; // lives through the gate's weapons, so the wall itself finishes it

        host.StepUntil(() => enemy.isdead, 120f);

        Assert.True(wall.health < wall.MaxHealth);
        Assert.DoesNotContain(numbers.values, v => v.text == NumberText.Short(50000));
        // Proves the silence above belongs to the finishing blow alone: an ordinary hit of 3 on a
        // living enemy still adds one number.
        var shown = numbers.Shown;
        FirstLiving(host).TakeDamage(3, 0);
        Assert.Equal(shown + 1, numbers.Shown);
    }

    static Enemy FirstLiving(HeadlessHost host)
    {
        host.StepUntil(() => host.FindAll<Enemy>().Any(e => !e.isdead), 10f);
        return host.FindAll<Enemy>().First(e => !e.isdead);
    }

    [Fact]
    public void Hits_flash_the_enemy_for_a_fifth_of_a_second_and_allocate_nothing()
    {
        using var host = GameHost.Start(Level("k1.t11"));
        var enemy = FirstEnemy(host);
        // Enough health to outlast the more than 2000 one-point hits that follow; a death would
        // end the flashing under test.
        enemy._health = int.MaxValue / 2;
        enemy.TakeDamage(1, 0);
        Assert.Same(enemy._enemyMaterial[1], enemy._renderer!.material);
        host.Step(0.1f);
        enemy.TakeDamage(1, 0); // a second hit inside the flash does not lengthen it
        // Now 0.25 s after the first hit but only 0.15 s after the second. A flash restarted by
        // the second hit would still be on, so the normal material shows that it was not.
        host.Step(0.15f);
        Assert.Same(enemy._enemyMaterial[0], enemy._renderer.material);

        for (var i = 0; i < 200; i++) enemy.TakeDamage(1, 0);
        host.Frames(2);
        // Where the frames in between allocated, should they: the battle around the enemy goes on.
        var where = new List<string>(16);
        Tovu.Engine.Hosting.AllocationWatch.Report = (phase, owner, bytes) => where.Add($"{bytes} B in {phase} {owner?.Name}");
        long allocated;
        try
        {
            var before = ThreadAllocations.Mark();
            for (var i = 0; i < 2000; i++)
            {
                enemy.TakeDamage(1, 0);
                // Runs a frame at every hundredth hit, 20 in all, so the flash also passes through
                // its per-frame work while being measured.
                if (i % 100 == 0) host.Frames(1);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally { Tovu.Engine.Hosting.AllocationWatch.Report = null; }
        Assert.True(allocated == 0, $"{allocated} B allocated; frames: {string.Join(", ", where)}");
    }

    [Theory]
    [InlineData(7, "7")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(12500, "12.5K")]
    [InlineData(50000, "50K")]
    [InlineData(340123, "340K")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.2M")]
    [InlineData(2000000000, "2B")]
    public void Big_amounts_are_shortened_to_three_figures(int amount, string text)
    {
        Assert.Equal(text, NumberText.Short(amount));
        // Asking twice must return the same string object, not just equal text, which shows that
        // texts are kept and reused.
        Assert.Same(NumberText.Short(amount), NumberText.Short(amount));
    }
}
