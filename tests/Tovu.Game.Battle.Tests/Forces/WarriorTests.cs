/*
 * Tests single warriors: the timing of their blows, damage and death, rampage, equipment, stored
 * levels and the fight in front of the lines. The timing tests use Duel, which removes the scene's
 * warriors and sets one against a stunned enemy; the others take warriors from the scene itself.
 * CheckStats sets health, attack and attack time, and its last argument is 1 for a revival and 0
 * for a plain update. Blows are seen as drops in the target's health between frames.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Physics;
using Tovu.Engine.Timing;
using Tovu.Game.Battle;
using Tovu.Game.Forces;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Forces;

[Collection("app")]
public class WarriorTests
{
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    /// <summary>A warrior of its own with one blow-counting target in its range, away from the lines.</summary>
    static (WarriorAttack_1 warrior, Enemy target) Duel(HeadlessHost host, bool shoot, float attackTimer)
    {
        GameHost.ClearWarriors(host);
        MenuFreeze();
        var root = new GameObject("Test warrior") { layer = Layers.Warrior };
        root.transform.position = new Vector3(-11f, 0f, 22f);
        // The model is a child object because death hides it through _warriorsUpgrades, while the
        // root with the warrior itself stays active.
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        model.Add(new Animator());
        root.Add(new BoxCollider { size = new Vector3(1f, 2f, 1f), center = new Vector3(0f, 1f, 0f) });
        // This trigger is the attack range. Its radius of 3 takes in the enemy, 1.5 away along z,
        // while the box above is the body, which death switches off.
        root.Add(new CapsuleCollider { isTrigger = true, radius = 3f, height = 8f });
        var warrior = root.Add(new WarriorAttack_1 { id = 90, _shoot = shoot, warriorEnable = 1, _warriorsUpgrades = model });
        // The attack of 7 is the figure that the tests look for in each drop of health.
        warrior.CheckStats(1000, 7, attackTimer, 1);

        var template = host.Find<Enemy>(includeInactive: true).gameObject;
        var enemy = EngineObject.Instantiate(template, new Vector3(-11f, 0f, 23.5f), Quaternion.Identity).GetComponent<Enemy>()!;
        // Enough health to outlast every blow of a test, so the target never dies in the middle of
        // a measurement.
        enemy._health = 1_000_000;
        enemy.isStun = true; // stands still and never strikes back
        return (warrior, enemy);
    }

    static void MenuFreeze() => Tovu.Game.Screens.MenuUI.IsGame = false;

    [Theory]
    [InlineData(false, 0.3f)]
    [InlineData(true, 0.5f)]
    public void A_warrior_lands_its_blows_after_the_swing_delay_once_per_attack_time(bool shoot, float swing)
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var (warrior, enemy) = Duel(host, shoot, 1f);
        var landed = new List<float>();
        // A negative start means that no target has been found yet. Landing times count from the
        // frame in which one appears, not from the start of the scene.
        var start = -1f;
        var health = enemy._health;
        while (landed.Count < 3 && Time.time < 20f)
        {
            host.Frame();
            if (start < 0f && warrior._target != null) start = Time.time;
            if (enemy._health != health)
            {
                landed.Add(Time.time - start);
                // The drop must be one blow exactly, so two blows landing in the same frame would
                // fail here.
                Assert.Equal(health - 7, enemy._health);
                health = enemy._health;
            }
        }
        Assert.Equal(3, landed.Count);
        // The timer is checked once a frame, so each period may run a frame or two long.
        for (var i = 0; i < 3; i++) Assert.InRange(landed[i], swing + i * 1f - 0.02f, swing + i * 1.04f + 0.04f);
    }

    /// <summary>
    /// Each line's fastest and slowest attack time from the shipped table, with the line's swing
    /// delay, and attack times shorter than the delay, down to below one frame: then a swing starts
    /// before the last one's blow has landed, and every blow must still land its delay after its own swing.
    /// </summary>
    public static TheoryData<float, bool, float> AttackTimes()
    {
        // The rows hold attack time, whether the line shoots, and seconds to watch.
        var rows = new TheoryData<float, bool, float>();
        foreach (var line in GameHost.Shipped.Forces.lines)
        {
            rows.Add(line.levels.Min(l => l.attackTimer), line.shoot, 5f);
            rows.Add(line.levels.Max(l => l.attackTimer), line.shoot, 5f);
        }
        // With a delay of 0.5 s, swings start at 0, 0.2 and 0.4 s before the first blow lands, so
        // three are on their way at once.
        rows.Add(0.2f, true, 3f);
        // Here the attack time equals the shooter's delay, so a new swing starts just as the last
        // blow lands.
        rows.Add(0.5f, true, 3f);
        rows.Add(0.1f, false, 3f);
        rows.Add(0.01f, true, 3f);
        return rows;
    }

    [Theory]
    [MemberData(nameof(AttackTimes))]
    public void Every_swing_lands_its_blow_its_delay_later_whatever_the_attack_time(float attackTimer, bool shoot, float seconds)
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var (warrior, enemy) = Duel(host, shoot, attackTimer);
        var delay = shoot ? WarriorAttack_1.ShooterSwing : WarriorAttack_1.FighterSwing;
        var frame = host.FrameSeconds;
        host.StepUntil(() => warrior._target != null, 2f);
        var start = Time.time;
        var landed = new List<float>();
        var health = enemy._health;
        // The half frame of slack keeps rounding in the summed time from adding one frame to the
        // watch.
        while (Time.time - start < seconds - frame / 2f)
        {
            host.Frame();
            if (enemy._health == health) continue;
            Assert.Equal(health - 7, enemy._health);
            health = enemy._health;
            landed.Add(Time.time - start);
        }

        // A swing starts at once, then once the attack time has run out, which the frames make up
        // to two frames longer; each blow lands the swing delay after its swing.
        var most = (int)((seconds - delay) / attackTimer + 1e-4f) + 1;
        // For 0.2 s, a shooter and 3 s, most is (int)(2.5 / 0.2) + 1 = 13; the + 1 is the swing
        // that starts at once. The small term in most keeps a quotient just under a whole number
        // from losing a blow. The lower count allows each period two extra frames.
        var least = (int)((seconds - delay) / (attackTimer + 2 * frame)) + 1;
        Assert.InRange(landed.Count, least, most);
        Assert.InRange(landed[0], delay - frame / 2f, delay + frame * 1.5f);
        // The lower bound asks for little more than separate frames, since surplus blows are
        // already caught by most. The upper bound catches a swing whose blow was lost.
        for (var i = 1; i < landed.Count; i++)
            Assert.InRange(landed[i] - landed[i - 1], Math.Min(attackTimer, frame) - 1e-4f, attackTimer + 2 * frame + 1e-4f);
    }

    [Fact]
    public void An_enemy_and_the_boss_in_range_are_both_hit_by_every_blow_and_the_boss_turns_on_the_striker()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var (warrior, enemy) = Duel(host, shoot: false, 1f);
        var template = host.Find<Boss>(includeInactive: true).gameObject;
        // The boss stands 1.5 behind the warrior and the enemy 1.5 in front, so both are inside
        // the range and neither hides the other.
        var boss = EngineObject.Instantiate(template, new Vector3(-11f, 0f, 20.5f), Quaternion.Identity).GetComponent<Boss>()!;
        boss._health = 1_000_000;
        var enemyHealth = enemy._health;
        host.StepUntil(() => enemy._health < enemyHealth && boss._health < 1_000_000, 3f);
        // With an attack time of 1 s, 1.1 s hold exactly one more blow: two in all, 14 damage to
        // each target.
        host.Step(1.1f);
        Assert.Equal(enemyHealth - 7 * 2, enemy._health);
        Assert.Equal(1_000_000 - 7 * 2, boss._health);
        Assert.Same(warrior, boss.AttackTarget);
    }

    [Fact]
    public void A_warrior_dies_at_exactly_zero_and_further_damage_only_lowers_its_health()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var w = host.FindAll<WarriorAttack_1>()[0];
        // From 100 health, 99 damage leaves 1 and the warrior lives; 1 more makes it 0 and it
        // falls. The 50 after that still counts and gives -50.
        w.CheckStats(100, 15, 1f, 1);
        w.TakeDamage(99);
        Assert.False(w.isdead);
        w.TakeDamage(1);
        Assert.True(w.isdead);
        Assert.False(w._warriorsUpgrades!.ActiveSelf);
        Assert.False(w.GetComponent<BoxCollider>()!.enabled);
        w.TakeDamage(50);
        Assert.Equal(-50f, w._health);
        Assert.True(w.isdead);

        // The last argument is 0, so a fallen warrior is not revived and keeps both its health and
        // its old attack of 15.
        w.CheckStats(300, 30, 0.5f, 0);
        Assert.Equal(-50f, w._health);
        Assert.Equal(15, w._attack);
    }

    [Fact]
    public void A_rampage_multiplies_the_values_of_the_last_revival_whatever_damage_was_taken()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var w = host.FindAll<WarriorAttack_1>()[0];
        w.CheckStats(100, 15, 1f, 1);
        w.TakeDamage(60);
        // The base is the 100 health given by CheckStats, not the 40 left after the damage, so the
        // result is 200. The second call starts from 100 again and gives 150, and its attack of 15
        // * 1.5 = 22.5 is cut to 22.
        w.Rampage(2f);
        Assert.Equal(200f, w._health);
        Assert.Equal(30, w._attack);
        Assert.True(w.IsRaging);
        w.Rampage(1.5f);
        Assert.Equal(150f, w._health);
        Assert.Equal(22, w._attack);

        w.CheckStats(100, 15, 1f, 1);
        Assert.True(w.IsRaging, "a revival keeps the glow");
        // A plain update is what ends the glow, in contrast to the revival just above.
        w.CheckStats(100, 15, 1f, 0);
        Assert.False(w.IsRaging);
    }

    /// <summary>
    /// The pieces step up with the level, and id 33 also keeps the piece before: at level 8 it
    /// shows indexes 1 and 2, where id 34 shows just 2.
    /// </summary>
    [Theory]
    [InlineData(33, 6, new[] { true, true, false, false })]
    [InlineData(34, 6, new[] { false, true, false, false })]
    [InlineData(33, 8, new[] { false, true, true, false })]
    [InlineData(34, 8, new[] { false, false, true, false })]
    [InlineData(33, 10, new[] { false, false, true, true })]
    [InlineData(34, 10, new[] { false, false, false, true })]
    [InlineData(40, 3, new[] { true, false, false, false })]
    public void The_equipment_follows_the_level_and_the_rule_of_the_id(int id, int level, bool[] shown)
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var w = host.FindAll<WarriorAttack_1>()[0];
        // Whatever the scene has put on is hidden first, so the set compared below comes from this
        // call alone.
        foreach (var g in w._warriorAmmunition) g.SetActive(false);
        w.id = id;
        w.warriorLevel = level;
        w.CheckWarriorAmmunition();
        Assert.Equal(shown, w._warriorAmmunition.Select(g => g.ActiveSelf).ToArray());
        // The materials stop at the fifth: level 3 takes index 2, and level 6 or higher takes
        // index 4.
        Assert.Same(w._upgradeMaterials[Math.Min(level, 5) - 1], w._skinMesh!.material);
    }

    [Fact]
    public void A_warrior_at_level_ten_stays_there_but_stores_its_level_again()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var w = host.FindAll<WarriorAttack_1>()[0];
        // The field is set directly and not through an upgrade, so the stored 10 checked below
        // must have been written by UpgradeWarriors.
        w.warriorLevel = 10;
        w.UpgradeWarriors();
        Assert.Equal(10, w.warriorLevel);
        Assert.Equal(10, TovuPrefs.GetInt(WarriorAttack_1.LevelKey + w.id));
        Assert.True(w._particleUpgrade!.isPlaying);
    }

    [Fact]
    public void The_look_level_and_the_enablement_come_back_from_the_store()
    {
        var first = GameHost.Shipped.Forces.lines[0].warriors[0].id;
        // The store is filled in the callback, before the scene is up, because the warrior reads
        // its level and enablement as it starts. Level 7 then means piece 2 and the fifth
        // material.
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () =>
        {
            TovuPrefs.SetInt(WarriorAttack_1.LevelKey + first, 7);
            TovuPrefs.SetInt(WarriorAttack_1.EnableKey + first, 1);
        });
        var w = host.FindAll<WarriorAttack_1>().First(x => x.id == first);
        Assert.Equal(7, w.warriorLevel);
        Assert.True(w._warriorAmmunition[2].ActiveSelf);
        Assert.Same(w._upgradeMaterials[4], w._skinMesh!.material);
    }

    [Fact]
    public void The_lines_stop_the_first_waves_and_a_warrior_struck_by_enemies_falls()
    {
        using var host = GameHost.Start(GameHost.WithLevels(new LevelDef { waves = new[] { "g3.t0", "b1.t0" } }));
        var building = host.Find<MainBuild>();
        host.Step(40f);
        Assert.Equal(building.MaxHealth, building.health);
        // Without this check the test would also pass if no enemy ever reached the lines.
        Assert.True(host.FindAll<WarriorAttack_1>().Any(w => w._health < w._startHealth || w.isdead), "the enemies fought back");
    }

    [Fact]
    public void A_tap_on_an_enemy_fighting_just_in_front_of_the_lines_reaches_it_past_the_warriors()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        // The largest z of all warrior places is the front edge of the lines; the enemy stands 0.9
        // beyond it, close enough for a warrior's collider to lie in the way of the tap.
        var front = GameHost.Shipped.Forces.lines.Max(l => l.warriors.Max(w => w.at[1]));
        var template = host.Find<Enemy>(includeInactive: true).gameObject;
        var enemy = EngineObject.Instantiate(template, new Vector3(0.65f, 0f, front + 0.9f), Quaternion.Identity).GetComponent<Enemy>()!;
        enemy._health = 100_000;
        enemy.isStun = true;
        host.Frame();
        host.Tap(GameHost.ScreenPointOf(enemy.transform.position + new Vector3(0f, 0.6f, 0f)));
        host.Frames(2);
        // Compared with at most, not equality, so other damage in the same frames does not fail
        // the test.
        Assert.True(enemy._health <= 100_000 - Tovu.Game.Economy.TapDamage.TapDamageValue, "the tap was caught by a warrior");
    }
}
