/*
 * Covers the boss from its announcement to its removal: its values and health bar, its death and
 * pay, its coin, and its damage to the wall and to warriors. Most tests build their tables with
 * BossLevels, start a host and take the boss from SpawnedBoss, which removes the wave's foot
 * soldiers. Later waves keep coming, so long walks go through StepAlone, which clears those as
 * well. Tests then hit the boss through TakeDamage or a tap and read its fields, the wallet or the
 * wall.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Navigation;
using Tovu.Engine.Physics;
using Tovu.Engine.Timing;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Battle;

/// <summary>
/// Test classes that share a collection don't run in parallel. The tests here write and read static
/// state such as IncomeMoney.MoneyForKill, AdsButton.MoneyBonusX and MainBuild.Isdead, which
/// parallel runs would overwrite.
/// </summary>
[Collection("app")]
public class BossTests
{
    static BossDef FirstBoss => GameHost.Shipped.Bosses.bosses[0];

    /// <summary>Every level is a boss level of one wave with the first shipped boss.</summary>
    static ContentTables BossLevels(Func<BattlefieldFile, BattlefieldFile>? field = null)
    {
        var tables = GameHost.WithLevels(new LevelDef { waves = new[] { "g1.t0" }, boss = 1, bossPrefab = FirstBoss.id });
        return field == null ? tables : GameHost.WithBattlefield(field, tables);
    }

    /// <summary>The first boss, started; the foot soldiers of its wave are taken off the field so only the boss acts.</summary>
    static Boss SpawnedBoss(HeadlessHost host, bool alone = true, float within = 3f)
    {
        host.StepUntil(() => host.FindAll<Boss>().Length > 0, within);
        if (alone) ClearEnemies(host);
        host.Frames(1);
        return host.FindAll<Boss>()[0];
    }

    /// <summary>
    /// Takes the enemies off the field at once by destroying their objects, without going through
    /// TakeDamage.
    /// </summary>
    static void ClearEnemies(HeadlessHost host)
    {
        foreach (var e in host.FindAll<Enemy>()) EngineObject.DestroyImmediate(e.gameObject);
    }

    /// <summary>Steps frames with the later waves' foot soldiers taken off the field as they come.</summary>
    static void StepAlone(HeadlessHost host, Func<bool> until, float maxSeconds)
    {
        // The clearing sits inside the condition so that it is repeated whenever StepUntil asks;
        // the caller's own condition is then judged on a field without foot soldiers.
        host.StepUntil(() =>
        {
            ClearEnemies(host);
            return until();
        }, maxSeconds);
    }

    /// <summary>
    /// Steps two frames after the tap so that the game has acted on it before the caller asserts.
    /// </summary>
    static void Tap(HeadlessHost host, Vector3 world)
    {
        host.Tap(GameHost.ScreenPointOf(world));
        host.Frames(2);
    }

    [Fact]
    public void Every_fifth_shipped_level_names_a_boss_and_the_others_none()
    {
        var levels = GameHost.Shipped.Levels.levels;
        // The index starts at zero: index 4 is level 5 and index 9 is level 10, hence the
        // remainder of 4.
        for (var i = 0; i < levels.Length; i++)
            Assert.True((levels[i].boss > 0) == (i % 5 == 4), $"level {i + 1}: boss {levels[i].boss}");
        Assert.All(levels.Where(l => l.boss > 0), l => Assert.Contains(GameHost.Shipped.Bosses.bosses, b => b.id == l.bossPrefab));
    }

    [Fact]
    public void A_boss_level_is_announced_and_its_boss_comes_with_the_last_wave_with_its_values_and_bar()
    {
        var tables = GameHost.WithLevels(
            new LevelDef { waves = new[] { "g1.t0", "g2.t0" }, boss = 1, bossPrefab = FirstBoss.id },
            new LevelDef { waves = new[] { "g1.t0", "g2.t0", "g1.t0" } });
        using var host = GameHost.Start(tables);
        var warning = host.Find<BossWarning>();
        host.Frames(2);
        Assert.True(warning.IsShowing);
        Assert.Equal(1, warning.Warnings);

        // The foot soldiers stay here, and the wait is longer than the default three seconds
        // because the boss comes with the second wave.
        var boss = SpawnedBoss(host, alone: false, within: 6f);
        // The last wave is expected at four seconds; a tenth of a second is allowed for frame
        // steps.
        Assert.True(Time.time >= 4f - 0.1f, $"the boss came at {Time.time} s, before the last wave");
        Assert.Equal((FirstBoss.health, FirstBoss.attack), (boss._health, boss._attack));
        Assert.Equal(NumberText.Exact(FirstBoss.health), boss.healthDisplayText!.text);
        host.Step(3f);
        Assert.False(warning.IsShowing);
    }

    [Fact]
    public void The_bar_follows_the_health_and_keeps_a_nearly_fixed_turn_whatever_way_the_boss_faces()
    {
        using var host = GameHost.Start(BossLevels());
        var boss = SpawnedBoss(host);
        var fill = boss.GetComponent<BossHealthBar>()!.fill!;
        // Half of the maximum health must scale the fill to 0.5; two decimals leave room for a
        // maximum that doesn't halve evenly.
        boss.TakeDamage(boss.MaxHealth / 2, 0);
        host.Frames(1);
        Assert.Equal(0.5f, fill.localScale.X, 2);
        Assert.Equal(NumberText.Exact(boss._health), boss.healthDisplayText!.text);

        // Turned by 90 degrees about the vertical axis, the quaternion's y is sin 45° ≈ 0.707.
        var agent = boss.GetComponent<NavMeshAgent>()!;
        // With the agent on, its steering could turn the boss again before the bar is read.
        agent.enabled = false;
        boss.transform.rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 90f, 0f));
        host.Frames(1);
        var bar = boss.canvasElement!.eulerAngles;
        Assert.Equal(55f, bar.X, 1);
        // 25 - 0.7071 is about 24.3, so a quarter turn of the boss moves the bar by less than one
        // degree.
        Assert.Equal(25f - 0.7071f, bar.Y, 1);
    }

    /// <summary>
    /// The codes 1 and 2 lie on either side of the limit. The death particles must play in every
    /// case; the code decides about the tap-kill effect alone.
    /// </summary>
    [Theory]
    [InlineData(TouchAttack.BossTapCode, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_a_death_with_a_code_of_one_or_less_plays_the_tap_kill_effect(int code, bool played)
    {
        using var host = GameHost.Start(BossLevels());
        var boss = SpawnedBoss(host);
        boss.TakeDamage(boss._health, code);
        Assert.True(boss.isdead);
        Assert.Equal(played, boss.tapParticleDamage!.isPlaying);
        Assert.True(boss._deadParticles!.isPlaying);
    }

    [Fact]
    public void A_tap_kill_hits_the_boss_with_code_five_and_skips_the_tap_kill_effect()
    {
        using var host = GameHost.Start(BossLevels());
        var boss = SpawnedBoss(host);
        host.Step(1f);
        // Leaves exactly one tap's worth of health: h - (h - t) = t, so the single tap below is
        // lethal and the death carries the tap's own code.
        boss.TakeDamage(boss._health - TapDamage.TapDamageValue, 0);
        host.Step(0.35f);
        // Between two body cycles the body is on; wait for it before aiming.
        host.StepUntil(() => boss.GetComponent<BoxCollider>()!.enabled, 1f);
        Tap(host, boss.transform.position + new Vector3(0f, 2f, 0f));
        Assert.True(boss.isdead);
        Assert.False(boss.tapParticleDamage!.isPlaying);
    }

    /// <summary>
    /// The first row is the plain case. The others raise the income, the bonus or both, or let the
    /// wall fall first; a boss paid by income times bonus would give 25 × 3 = 75 in the second row.
    /// </summary>
    public static TheoryData<float, int, bool> Bonuses => new()
    {
        { 0.4f, 1, false },
        { 25f, 3, false },
        { 0.4f, 3, true },
        { 100f, 1, true },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void The_boss_pays_exactly_two_whatever_the_income_the_money_boost_and_the_wall(float moneyForKill, int bonus, bool wallFallen)
    {
        using var host = GameHost.Start(BossLevels());
        var boss = SpawnedBoss(host);
        var wallet = host.Find<Wallet>();
        // Both values are static and are set once the host runs and the boss is on the field, just
        // before the kill they might affect.
        IncomeMoney.MoneyForKill = moneyForKill;
        AdsButton.MoneyBonusX = bonus;
        if (wallFallen) host.Find<MainBuild>().TakeDamage(1000);
        // Read after the wall has fallen, so that the difference checked below holds the boss's
        // death and nothing earlier.
        var money = wallet.GetMoneyExact();

        // The first hit overshoots by 500 and the second strikes a dead boss; neither may change
        // the pay or cause a second one.
        boss.TakeDamage(boss._health + 500, 0);
        boss.TakeDamage(100, 0);

        Assert.Equal(money + Boss.DeathMoney, wallet.GetMoneyExact(), 3);
    }

    [Fact]
    public void A_dead_boss_ignores_every_hit_shows_zero_leaves_its_coin_and_lets_the_next_boss_come()
    {
        using var host = GameHost.Start(BossLevels());
        var director = host.Find<QuestManager>();
        var boss = SpawnedBoss(host);
        // The director's count is one while this boss lives and must drop to zero in the same call
        // that kills it, since that is what frees the place for the next boss.
        Assert.Equal(1, director._tempBoos);
        boss.TakeDamage(boss._health * 3, 0);
        Assert.Equal(0, boss._health);
        Assert.Equal("0", boss.healthDisplayText!.text);
        Assert.Equal(0, director._tempBoos);
        // Longer than a flash, so the lethal hit's material has been put back before the normal
        // one is compared.
        host.Step(0.3f);
        var normal = boss._enemyMaterial[0];
        Assert.Same(normal, boss._renderer!.material);

        boss.TakeDamage(50, 0);
        Assert.Equal(0, boss._health);
        // A hit that still counted would have switched the renderer to the flash material.
        Assert.Same(normal, boss._renderer.material);
        Assert.Single(host.FindAll<PowerUp>());
        host.Step(2f);
        Assert.True(boss.IsDestroyed);
    }

    [Fact]
    public void The_coin_pays_the_amount_drawn_when_it_appeared_when_the_player_taps_it()
    {
        using var host = GameHost.Start(BossLevels());
        var boss = SpawnedBoss(host);
        var wallet = host.Find<Wallet>();
        // Felled on the near field, so its coin lands clear of the bonus buttons along the top.
        GameHost.ClearWarriors(host);
        // The boss walks towards smaller Z; the wait ends once it has come nearer than 24.
        StepAlone(host, () => boss.transform.position.Z < 24f, 30f);
        boss.TakeDamage(boss._health, 0);
        host.Frames(2);
        var coin = host.FindAll<PowerUp>().Single();
        host.Step(1f); // the coin hops out into the field first
        // Read before the tap: the amount is fixed on the coin when it appears, so the wallet must
        // grow by exactly this number.
        var amount = coin.moneyPickUp;
        Assert.InRange(amount, PowerUp.MinMoney, PowerUp.MaxMoneyExclusive - 1);
        var money = wallet.GetMoneyExact();

        Tap(host, coin.transform.position + new Vector3(0f, 1.6f, 0f));

        Assert.Equal(money + amount, wallet.GetMoneyExact(), 2);
        // Off the field: kept for the next boss's drop, switched off and not found.
        Assert.False(coin.gameObject.activeInHierarchy);
        Assert.Empty(host.FindAll<PowerUp>());
    }

    [Fact]
    public void The_body_is_off_for_a_tenth_of_every_nine_tenths_of_a_second_and_the_wall_loses_fifty_per_contact()
    {
        // A wall of 1000 outlasts the contacts this test waits for, so its fall can't end the
        // battle early.
        using var host = GameHost.Start(BossLevels(b => b with { baseHealth = 1000 }));
        GameHost.ClearWarriors(host); // the boss walks to the wall on its own
        var boss = SpawnedBoss(host);
        var body = boss.GetComponent<BoxCollider>()!;
        var building = host.Find<MainBuild>();

        // Off between 0.8 and 0.9 s of each cycle, on for the rest.
        var off = 0;
        // Nine seconds hold ten cycles of 0.9 s, wherever in a cycle the count begins.
        var frames = (int)(9f / host.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            ClearEnemies(host);
            host.Frame();
            if (!body.enabled) off++;
        }
        // Ten cycles with 0.1 s off each give 1 s in total; the range of 0.9 to 1.1 s allows for
        // frame rounding.
        Assert.InRange(off * host.FrameSeconds, 10 * 0.1f - 0.1f, 10 * 0.1f + 0.1f);

        StepAlone(host, () => building.health < 1000, 60f);
        // StepAlone stops at the first loss, so exactly one contact has counted.
        Assert.Equal(1000 - MainBuild.BossContactDamage, building.health);
        var at = Time.time;
        StepAlone(host, () => Time.time - at >= 2f, 3f);
        Assert.Equal(0, (1000 - building.health) % MainBuild.BossContactDamage);
        // If each return of the body makes a new contact, they come 0.9 s apart: at 0, 0.9 and 1.8
        // s, three within the two seconds. One more or fewer is accepted because of frame timing.
        Assert.InRange(1000 - building.health, 2 * MainBuild.BossContactDamage, 4 * MainBuild.BossContactDamage);
    }

    [Fact]
    public void A_boss_that_falls_at_the_gate_costs_the_wall_nothing_more()
    {
        using var host = GameHost.Start(BossLevels(b => b with { baseHealth = 1000 }));
        GameHost.ClearWarriors(host); // the boss walks to the wall on its own
        var boss = SpawnedBoss(host);
        var building = host.Find<MainBuild>();
        StepAlone(host, () => building.health < 1000, 60f);
        boss.TakeDamage(boss._health, 0);
        // Read right after the death, so that a contact made by the fallen boss would show as a
        // difference later.
        var left = building.health;

        // The body cycle goes on until the boss is removed, but the body stays off.
        StepAlone(host, () => boss.IsDestroyed, 3f);
        Assert.Equal(left, building.health);
    }

    [Fact]
    public void A_wall_with_fifty_or_less_falls_to_the_boss()
    {
        // The wall starts with exactly one contact's damage, the limit case: the first contact
        // takes it to zero and it must fall.
        using var host = GameHost.Start(BossLevels(b => b with { baseHealth = MainBuild.BossContactDamage }));
        GameHost.ClearWarriors(host); // the boss walks to the wall on its own
        SpawnedBoss(host);
        StepAlone(host, () => MainBuild.Isdead, 60f);
        Assert.Equal(0, host.Find<MainBuild>().health);
    }

    [Fact]
    public void The_blow_lands_four_tenths_of_a_second_after_the_swing()
    {
        using var host = GameHost.Start(BossLevels());
        var boss = SpawnedBoss(host);
        var warriorObject = new GameObject("Warrior");
        // Two units in front of the boss, on the side it walks towards. The warrior's 10000 health
        // lets it outlive the blow, so the loss can be measured.
        warriorObject.transform.position = boss.transform.position + new Vector3(0f, 0f, -2f);
        warriorObject.Add(new BoxCollider { size = new Vector3(1f, 2f, 1f), center = new Vector3(0f, 1f, 0f) });
        var warrior = warriorObject.Add(new WarriorAttack_1 { _health = 10000 });

        host.StepUntil(() => boss._isAttack, 3f);
        // Waits until the attack timer is within 0.05 s of its full length. The time taken next
        // can thus be slightly before the swing or a frame off, which the range below allows for.
        host.StepUntil(() => boss.currentAttackTimer >= boss._attackTimer - 0.05f, 3f);
        var swing = Time.time;
        host.StepUntil(() => warrior._health < 10000, 2f);

        Assert.InRange(Time.time - swing, 0.4f - 0.05f, 0.4f + 0.1f);
        // A loss of exactly one attack value shows that one blow landed, not several.
        Assert.Equal(10000 - boss._attack, warrior._health);
        Assert.Same(warrior, boss.AttackTarget);
    }
}
