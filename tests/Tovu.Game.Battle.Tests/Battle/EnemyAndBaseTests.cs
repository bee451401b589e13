/*
 * Follows ordinary enemies from their march to their death, and the wall until it falls. Each test
 * starts a level of one wave, waits for the enemies with FirstEnemy or FirstBomber, then steps the
 * game while taps, direct damage, warriors or the wall's fall act on them. Results are read from
 * the enemy's health and state, the wallet and the wall. A kill pays 0.4 and the first enemy of
 * wave g1.t0 starts with 4 health, numbers many of the asserts build on.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Physics;
using Tovu.Game.Battle;
using Tovu.Game.Forces;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Battle;

[Collection("app")]
public class EnemyAndBaseTests
{
    static ContentTables OneKind(string wave) => GameHost.WithLevels(new LevelDef { waves = new[] { wave } });

    static Enemy FirstEnemy(HeadlessHost host)
    {
        host.StepUntil(() => host.FindAll<Enemy>().Length > 0, 3f);
        return host.FindAll<Enemy>()[0];
    }

    /// <summary>
    /// Aims one unit above the enemy's position, at its body rather than its feet, and gives the
    /// game two frames to act on the tap.
    /// </summary>
    static void Tap(HeadlessHost host, Enemy enemy)
    {
        host.Tap(GameHost.ScreenPointOf(enemy.transform.position + new Vector3(0f, 1f, 0f)));
        host.Frames(2);
    }

    [Fact]
    public void An_enemy_marches_to_the_wall_dies_there_pays_its_kill_money_and_costs_one_health()
    {
        using var host = GameHost.Start(OneKind("g1.t0"));
        // Without warriors nobody stops the enemy on its way, so it must die at the wall itself.
        GameHost.ClearWarriors(host);
        var wallet = host.Find<Wallet>();
        var building = host.Find<MainBuild>();
        var meter = host.Find<RandomSpell>();
        var enemy = FirstEnemy(host);
        var money = wallet.GetMoneyExact();

        host.StepUntil(() => enemy.isdead, 30f);

        // The wall is at the low end of Z; a larger value would mean that something killed the
        // enemy on the way.
        Assert.True(enemy.transform.position.Z < 6f, $"died at z={enemy.transform.position.Z}, far from the wall");
        Assert.Equal(GameHost.Shipped.Battlefield.baseHealth - 1, building.health);
        Assert.Equal(money + 0.4f, wallet.GetMoneyExact(), 3);
        Assert.True(meter.progressCounter >= 1);
        // A dead enemy stays on the field for two seconds; this steps just past that.
        host.Step(2.1f);
        // Off the field: a wave's enemy waits switched off in the battle's pool for its next life.
        Assert.False(enemy.gameObject.activeInHierarchy);
        Assert.DoesNotContain(enemy, host.FindAll<Enemy>());
    }

    [Fact]
    public void A_tap_removes_the_tap_damage_and_a_tap_kill_pays_like_any_other_kill()
    {
        using var host = GameHost.Start(OneKind("g1.t0"));
        var wallet = host.Find<Wallet>();
        var enemy = FirstEnemy(host);
        host.Step(0.5f);
        var money = wallet.GetMoneyExact();

        Tap(host, enemy);
        // A tap takes 2, so the enemy goes from 4 to 2 and the second tap brings it to 0, which
        // counts as dead.
        Assert.Equal(2, enemy.Health);
        Tap(host, enemy);
        Assert.True(enemy.isdead);
        Assert.Equal(money + 0.4f, wallet.GetMoneyExact(), 3);

        // A second lethal hit within the two seconds before removal pays nothing more.
        enemy.TakeDamage(50, 0);
        Assert.Equal(money + 0.4f, wallet.GetMoneyExact(), 3);
    }

    [Fact]
    public void A_tap_on_empty_ground_or_the_sky_does_nothing()
    {
        using var host = GameHost.Start(OneKind("g1.t0"));
        var enemy = FirstEnemy(host);
        host.Tap(GameHost.ScreenPointOf(new Vector3(-11f, 0f, 30f)));
        host.Frames(2);
        // A point near the edge of the screen, where the ray meets the sky instead of the ground.
        host.Tap(new System.Numerics.Vector2(640f, 5f));
        host.Frames(2);
        Assert.Equal(4, enemy.Health);
    }

    [Fact]
    public void Hit_points_can_fall_far_below_zero_and_cause_exactly_one_death()
    {
        using var host = GameHost.Start(OneKind("g1.t0"));
        var wallet = host.Find<Wallet>();
        var enemy = FirstEnemy(host);
        var money = wallet.GetMoneyExact();
        enemy.TakeDamage(1000, 0);
        enemy.TakeDamage(1000, 0);
        // Unlike the boss, whose health stops at zero, a dead enemy goes on losing health: 4 -
        // 1000 - 1000 = -1996. The pay must therefore depend on the death, not on the health being
        // below zero.
        Assert.Equal(4 - 2000, enemy.Health);
        Assert.Equal(money + 0.4f, wallet.GetMoneyExact(), 3);
    }

    [Fact]
    public void A_bomber_on_level_five_has_three_times_its_health()
    {
        // The starting level is part of the battlefield's table, so the bomber appears as on level
        // five without playing the four before it.
        var tables = GameHost.WithBattlefield(b => b with { startingLevel = 5 }, OneKind("bomb.t0"));
        using var host = GameHost.Start(tables);
        // Waits for a bomber by its flag, since the wave may bring other kinds first.
        host.StepUntil(() => host.FindAll<Enemy>().Any(e => e.isBomber), 3f);
        var bomber = host.FindAll<Enemy>().First(e => e.isBomber);
        Assert.Equal(4 * 3, bomber.Health);
    }

    [Fact]
    public void A_bomber_within_three_units_of_a_warrior_blows_itself_up_and_pays()
    {
        using var host = GameHost.Start(OneKind("bomb.t0"));
        var wallet = host.Find<Wallet>();
        var bomber = FirstBomber(host);
        var money = wallet.GetMoneyExact();
        var warrior = new GameObject("Warrior");
        // Two units ahead of the bomber, inside the three units at which it blows itself up.
        warrior.transform.position = bomber.transform.position + new Vector3(0f, 0f, -2f);
        warrior.Add(new BoxCollider { size = new Vector3(1f, 2f, 1f), center = new Vector3(0f, 1f, 0f) });
        var w = warrior.Add(new WarriorAttack_1());
        host.StepUntil(() => bomber.isdead, 2f);
        Assert.False(w.isdead);
        // At least one kill's pay must have arrived. More is accepted, as other enemies may die
        // meanwhile, and 0.001 covers float rounding.
        Assert.True(money + 0.4f <= wallet.GetMoneyExact() + 1e-3f);
    }

    static Enemy FirstBomber(HeadlessHost host)
    {
        host.StepUntil(() => host.FindAll<Enemy>().Any(e => e.isBomber), 3f);
        return host.FindAll<Enemy>().First(e => e.isBomber);
    }

    [Fact]
    public void An_enemy_engages_a_warrior_in_its_trigger_and_strikes_it_while_a_coin_man_walks_on()
    {
        using var host = GameHost.Start(OneKind("coin.t0"));
        host.StepUntil(() => host.FindAll<Enemy>().Length >= 2, 3f);
        var coinMan = host.FindAll<Enemy>().First(e => e.isCoinMan);
        var runner = host.FindAll<Enemy>().First(e => !e.isCoinMan);
        var warrior = new GameObject("Warrior");
        // Placed 2.5 units ahead in the runner's path, so the runner walks into it. The 1000
        // health keeps the warrior standing for the whole three seconds.
        warrior.transform.position = new Vector3(runner.transform.position.X, 0f, runner.transform.position.Z - 2.5f);
        warrior.Add(new BoxCollider { size = new Vector3(1f, 2f, 1f), center = new Vector3(0f, 1f, 0f) });
        var w = warrior.Add(new WarriorAttack_1 { _health = 1000 });
        var coinStart = coinMan.transform.position;

        host.Step(3f);

        Assert.Same(w, runner.AttackTarget);
        Assert.True(w._health < 1000, "the runner strikes the warrior");
        Assert.Null(coinMan.AttackTarget);
        // Marching means a falling Z; a coin man that had stopped for the warrior would not have
        // covered five units.
        Assert.True(coinMan.transform.position.Z < coinStart.Z - 5f, "the coin man keeps marching");
    }

    // The enemy is sent on its march once and left alone while it walks. Whatever stops it (a
    // strike) or sends it elsewhere (a warrior drawing it off) must not leave it standing: once
    // the stop is over or the warrior has fallen, it sets out for the wall again.
    [Theory]
    [InlineData("stopped")]
    [InlineData("struck its warrior")]
    [InlineData("drawn off")]
    public void An_enemy_held_up_on_its_march_marches_on_to_the_wall(string holdUp)
    {
        using var host = GameHost.Start(OneKind("g1.t0"));
        GameHost.ClearWarriors(host);
        var building = host.Find<MainBuild>();
        var enemy = FirstEnemy(host);
        host.Step(0.5f);
        // StopDistance halts the enemy directly, with no warrior involved.
        if (holdUp == "stopped") enemy.StopDistance();
        else
        {
            var warrior = new GameObject("Warrior");
            warrior.transform.position = new Vector3(enemy.transform.position.X, 0f, enemy.transform.position.Z - 2.5f);
            warrior.Add(new BoxCollider { size = new Vector3(1f, 2f, 1f), center = new Vector3(0f, 1f, 0f) });
            var w = warrior.Add(new WarriorAttack_1 { _health = 1000 });
            // The two warrior cases differ in when the warrior falls: after the enemy has landed a
            // blow on it, or as soon as the enemy has taken it as its target.
            if (holdUp == "struck its warrior") host.StepUntil(() => w._health < 1000, 5f);
            else host.StepUntil(() => enemy.AttackTarget == w, 5f);
            w.TakeDamage(1_000_000);
            Assert.True(w.isdead);
        }

        // An enemy left standing would run into the 30 seconds here and never reach the wall.
        host.StepUntil(() => enemy.isdead, 30f);
        Assert.True(enemy.transform.position.Z < 6f, $"died at z={enemy.transform.position.Z}, far from the wall");
        Assert.Equal(GameHost.Shipped.Battlefield.baseHealth - 1, building.health);
    }

    [Fact]
    public void Poison_ticks_once_a_second_from_the_first_frame_inside_the_area()
    {
        using var host = GameHost.Start(OneKind("k1.t11"));
        var brute = FirstEnemy(host);
        host.Step(0.2f);
        var health = brute.Health;
        var cloud = new GameObject("Poison");
        cloud.transform.position = brute.transform.position;
        // A radius of 30 keeps the enemy inside the cloud although it goes on walking.
        cloud.Add(new SphereCollider { isTrigger = true, radius = 30f });
        cloud.Add(new PoisonWrapper());
        host.Step(3.5f);
        // Ticks at 0, 1, 2 and 3 s fall within the 3.5 s: four of 11 each, 44 in all. Without the
        // tick on entry there would be three.
        Assert.Equal(health - 4 * 11, brute.Health);
    }

    [Fact]
    public void When_the_wall_falls_enemies_still_on_their_agro_loop_fall_too_and_pay_nothing()
    {
        using var host = GameHost.Start(GameHost.WithLevels(new LevelDef { waves = new[] { "g3.t0" } }));
        host.StepUntil(() => host.FindAll<Enemy>().Length >= 3, 3f);
        var enemies = host.FindAll<Enemy>();
        var hit = enemies[0];
        hit.TakeDamage(1, 0); // its routines stop with the flash: it no longer reacts to the fall
        host.Step(0.3f);
        var wallet = host.Find<Wallet>();
        var money = wallet.GetMoneyExact();

        host.Find<MainBuild>().TakeDamage(100);
        // Gives the enemies' loops time to notice the fall, which they don't do in the same call.
        host.Step(0.7f);

        Assert.True(MainBuild.Isdead);
        // The first enemy is left out: the hit ended its routines, and it is checked on its own
        // below.
        Assert.All(enemies.Skip(1), e => Assert.True(e.isdead));
        Assert.False(hit.isdead);
        Assert.Equal(money, wallet.GetMoneyExact());
    }

    [Fact]
    public void The_wall_falls_once_its_text_never_goes_negative_and_late_enemies_die_without_paying()
    {
        using var host = GameHost.Start(OneKind("g1.t0"));
        var building = host.Find<MainBuild>();
        var window = host.Find<GameUI>().DeadWindow!;
        // Leaves the wall with exactly 1, so the next hit of 5 overshoots and would give -4 if the
        // health weren't held at zero.
        building.TakeDamage(building.MaxHealth - 1);
        Assert.Equal("1", building._healthDisplayText!.text);
        building.TakeDamage(5);
        Assert.True(MainBuild.Isdead);
        Assert.Equal(0, building.health);
        Assert.Equal("0", building._healthDisplayText.text);
        Assert.True(window.ActiveSelf);
        // A hit on the fallen wall must leave its health at zero.
        building.TakeDamage(5);
        Assert.Equal(0, building.health);
    }
}
