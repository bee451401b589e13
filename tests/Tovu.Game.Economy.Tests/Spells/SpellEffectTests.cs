/*
 * Checks what the spells do on the battlefield: where dragged mines and poison land, whom they
 * hurt, how often, and when they vanish. Drag tests click or call a spell, move the pointer over
 * ground points and compare the dropped object with the activator's grab offset. Damage tests use
 * the Tanks tables, whose enemies survive many hits, so the health they lose can be compared with
 * the damage figures. Effects are either cast through SpellsWrapper or cloned from their inactive
 * scene objects and switched on.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Physics;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;

namespace Tovu.Game.Tests.Spells;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. These need that, since
/// they share static state such as MenuUI.IsGame.
/// </summary>
[Collection("app")]
public class SpellEffectTests
{
    /// <summary>Two tough enemies, one behind the other, so the spells' damage can be read off their health.</summary>
    static ContentTables Tanks()
    {
        // The tank copies the first shipped kind with its special traits switched off, and its
        // 5000 health outlasts the spells tested. The second tank has an offset of 4 from the
        // first, so the two reach a given spot at different times.
        var s = GameHost.Shipped;
        var tank = s.Enemies.kinds[0] with { id = "tank", health = 5000, hat = null, isBomber = false, isCoinMan = false, deathEffect = "none" };
        var wave = new WaveDef { id = "tanks", enemies = new[] { new WaveEnemyDef { kind = "tank" }, new WaveEnemyDef { kind = "tank", offset = new[] { 0f, 4f } } } };
        var tables = s with
        {
            // The catapult's stones would blur what the spells took off.
            Battlefield = s.Battlefield with { catapultDamage = 0 },
            Enemies = s.Enemies with { kinds = s.Enemies.kinds.Append(tank).ToArray() },
            Waves = new WavesFile { waves = s.Waves.waves.Append(wave).ToArray() },
        };
        // All 60 levels hold just the tanks wave, so the enemies are the same whichever of them
        // the game starts in.
        var all = Enumerable.Repeat(new LevelDef { waves = new[] { "tanks" } }, 60).ToArray();
        return SpellHost.NoCharges(tables with { Levels = new LevelsFile { levels = all } });
    }

    /// <summary>
    /// Waits up to 5 s for the enemies to appear and returns them by rising Z, so index 0 is the
    /// one with the lowest Z.
    /// </summary>
    static Enemy[] Spawned(HeadlessHost host, int count)
    {
        host.StepUntil(() => host.FindAll<Enemy>().Length >= count, 5f);
        return host.FindAll<Enemy>().OrderBy(e => e.transform.position.Z).ToArray();
    }

    [Theory]
    [InlineData(9f, 22f)]     // on the battlefield, off the road
    [InlineData(-20f, 30f)]   // on the grass beside it
    [InlineData(0f, 60f)]     // far beyond the portals
    public void A_dragged_mine_follows_the_pointer_and_lands_under_it_wherever_it_is_let_go(float x, float z)
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 5000);
        host.Frame();
        var spells = host.Find<SpellsWrapper>();
        host.Click(host.Face(SpellsWrapper.Mines));
        var activator = spells.mineActivator!;
        Assert.True(activator.ActiveSelf);
        Assert.Equal(spells.MineHome, activator.transform.position);
        // Remembered so that the end of the test can show that dropping a mine leaves the poison's
        // pending flag as it was.
        var poisonPending = spells.isActivePoison;

        var to = new Vector3(x, 0f, z);
        host.Drag(activator, to);
        var controller = activator.GetComponent<MineController>()!;
        // The controller sets its offset when the activator is grabbed, so it is read only after
        // the drag. With the pointer at (9, 0, 22) the mine must lie within 0.05 of (9 + offset.X,
        // DragHeight, 22 + offset.Z).
        var expected = to + controller.offset;

        var mine = host.FindAll<Mine>().Single();
        Assert.True(Vector3.Distance(new Vector3(expected.X, MineController.DragHeight, expected.Z), mine.transform.position) < 0.05f,
            $"the mine lies at {mine.transform.position}, the pointer pointed at {to} (grab offset {controller.offset})");
        // The offset is part of the expected position, so a large one would hide a bad landing;
        // this limit keeps the check above meaningful.
        Assert.True(controller.offset.Length() < 1f, "the grab keeps the activator under the pointer");
        Assert.False(activator.ActiveSelf);
        Assert.Equal(mine.transform.position, activator.transform.position);
        Assert.False(spells.isActiveMine);
        Assert.Equal(poisonPending, spells.isActivePoison);

        host.Step(60f);
        Assert.Single(host.FindAll<Mine>()); // a mine never expires
    }

    [Fact]
    public void While_dragging_the_activator_stays_under_the_pointer_nearer_and_farther_from_the_camera()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 5000);
        var spells = host.Find<SpellsWrapper>();
        spells.UseMine(1);
        host.Frame();
        var activator = spells.mineActivator!;
        // DragHeight is subtracted to aim the press at the ground below the activator, the same
        // way the later pointer positions are given as ground points.
        var start = GameHost.ScreenPointOf(activator.transform.position + new Vector3(0f, -MineController.DragHeight, 0f));
        host.PointerDown(start);
        host.Frame();
        var offset = activator.GetComponent<MineController>()!.offset;
        // The Z values 30, 4 and 16 change the distance to the camera. The offset is read once,
        // before the moves, so an activator that drifted with depth would leave the 0.05 tolerance
        // at one of these points.
        foreach (var ground in new[] { new Vector3(0f, 0f, 30f), new Vector3(-8f, 0f, 4f), new Vector3(9f, 0f, 16f) })
        {
            host.MovePointer(GameHost.ScreenPointOf(ground));
            host.Frame();
            var p = activator.transform.position;
            Assert.Equal(MineController.DragHeight, p.Y);
            Assert.True(Vector2.Distance(new Vector2(ground.X + offset.X, ground.Z + offset.Z), new Vector2(p.X, p.Z)) < 0.05f, $"at {p} for the pointer over {ground}");
        }
        host.PointerUp();
        host.Frame();
    }

    [Fact]
    public void The_poison_drop_clears_only_its_own_pending_flag_and_the_finished_tutorial_is_left_alone()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 5000);
        host.Frame();
        var spells = host.Find<SpellsWrapper>();
        host.Click(host.Face(SpellsWrapper.Mines));
        host.Click(host.Face(SpellsWrapper.Poison));
        Assert.True(spells.isActiveMine && spells.isActivePoison);
        // Set by hand so that a drop which restarted the tutorial or the game would show up as
        // true in the checks after each drag.
        MenuUI.IsGame = false;

        host.Drag(spells.poisonActivator!, new Vector3(-2f, 0f, 18f));
        Assert.True(spells.isActiveMine);
        Assert.False(spells.isActivePoison);
        Assert.Single(host.FindAll<PoisonWrapper>());
        Assert.Empty(host.FindAll<Mine>());
        Assert.False(MenuUI.IsGame, "with \"TutorialUI\" stored the drop does not touch the tutorial");
        Assert.True(host.Sound(2)!.isPlaying);

        host.Drag(spells.mineActivator!, new Vector3(2f, 0f, 18f));
        Assert.False(spells.isActiveMine);
        Assert.Single(host.FindAll<Mine>());
        Assert.False(MenuUI.IsGame);
    }

    [Fact]
    public void A_mine_blows_up_on_the_first_enemy_only_and_is_gone_for_the_second()
    {
        using var host = SpellHost.Start(Tanks(), money: 0);
        var pair = Spawned(host, 2);
        var first = pair[0];
        var target = host.Find<QuestManager>().Target!.position;
        // Puts the mine 5 units ahead of the first enemy on its straight line to the quest target,
        // so that it walks into the mine by itself.
        var ahead = first.transform.position + Vector3.Normalize(target - first.transform.position) * 5f;
        // Find also reaches the inactive scene object that serves as template, while FindAll skips
        // inactive ones by default. The clone therefore has to be activated, and the template does
        // not count in the Empty check below.
        var template = host.Find<Mine>().gameObject;
        EngineObject.Instantiate(template, new Vector3(ahead.X, MineController.DragHeight, ahead.Z), Quaternion.Identity).SetActive(true);

        host.StepUntil(() => host.FindAll<Enemy>().Any(e => e.Health < 5000), 10f);
        host.Frame();
        var hit = host.FindAll<Enemy>().Where(e => e.Health < 5000).ToArray();
        Assert.Single(hit);
        Assert.Equal(5000 - (BoostDamage.damage + Mine.Damage), hit[0].Health);
        Assert.Empty(host.FindAll<Mine>());
        // Gives the second tank, walking 4 units behind, time to pass the same spot; the number of
        // damaged enemies must stay at one.
        host.Step(6f);
        Assert.Single(host.FindAll<Enemy>(), e => e.Health < 5000);
    }

    [Fact]
    public void The_poison_cloud_ticks_every_second_on_what_stands_in_it_and_leaves_after_40_seconds()
    {
        using var host = SpellHost.Start(Tanks(), money: 0);
        var first = Spawned(host, 2)[0];
        var cloud = host.Find<PoisonWrapper>().gameObject;
        var at = first.transform.position;
        EngineObject.Instantiate(cloud, new Vector3(at.X, MineController.DragHeight, at.Z), Quaternion.Identity).SetActive(true);
        host.StepUntil(() => first.isPoison, 2f);
        // Health is read once the cloud has taken hold, so the ticks are counted from there. In
        // 1.5 s a one-second tick falls once or twice, depending on where in its cycle the window
        // starts: at 0.8 s only, or at 0.2 s and 1.2 s.
        var before = first.Health;
        host.Step(1.5f);
        var ticks = (before - first.Health) / (BoostDamage.damage + 10);
        Assert.InRange(ticks, 1, 2);

        // Together with the 1.5 s already stepped this makes at least 40.5 s, just over the
        // cloud's 40 s.
        host.Step(39f);
        Assert.Empty(host.FindAll<PoisonWrapper>());
    }

    [Fact]
    public void A_striker_holds_one_enemy_strikes_it_every_fifth_of_a_second_and_takes_the_next_once_it_dies()
    {
        using var host = SpellHost.Start(Tanks(), money: 0);
        var strikers = host.FindAll<StunDetected>(includeInactive: true);
        var middle = strikers.Single(s => s.transform.localPosition.X == 0f);
        // Only the middle striker is left on, so all the damage measured below is its own. This is
        // done on the separate objects before the cast shows their common parent.
        foreach (var s in strikers.Where(s => s != middle)) s.gameObject.SetActive(false);
        host.Find<SpellsWrapper>().AdsSpells(SpellsWrapper.Stun);
        Spawned(host, 2);
        host.StepUntil(() => middle.IsActive, 20f);
        var held = middle.Target!;
        var zone = middle.GetComponent<BoxCollider>()!;
        // The zone is closed while an enemy is held, which keeps the striker from taking a second
        // one.
        Assert.False(zone.enabled);
        host.Frame();
        var health = held.Health;
        host.Step(1f);
        // One strike every 0.2 s gives 5 in a second; 4 to 6 allows for a strike falling on either
        // edge of the window.
        Assert.InRange(health - held.Health, 4 * StunDetected.Damage, 6 * StunDetected.Damage);

        // The frame after the death the striker lets go and opens its zone; an enemy already
        // standing in it is taken by that same frame's contacts, else the next one to walk in.
        held.TakeDamage(100000, 0);
        host.Frame();
        Assert.NotSame(held, middle.Target);
        // Holds in both outcomes: the zone is open exactly when the striker has not yet taken
        // another enemy.
        Assert.Equal(!middle.IsActive, zone.enabled);

        host.StepUntil(() => middle.IsActive, 30f);
        Assert.NotSame(held, middle.Target);
        Assert.False(zone.enabled);
    }

    [Fact]
    public void A_bomb_pressed_2_seconds_after_it_lands_explodes_at_once_and_the_others_go_off_after_15_seconds()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 10000);
        host.Find<SpellsWrapper>().UseBomber(1);
        host.StepUntil(() => host.FindAll<BombWrapper>().Length > 0, 10f);
        var bomb = host.FindAll<BombWrapper>()[0];
        host.Step(2f);
        var others = host.FindAll<BombWrapper>().Where(b => b != bomb).ToArray();

        // The tap aims 0.5 above the bomb's position, at its body and not at the ground point
        // under it.
        host.Tap(GameHost.ScreenPointOf(bomb.transform.position + new Vector3(0f, 0.5f, 0f)));
        host.Frame();
        Assert.True(bomb.IsDestroyed);
        var blast = bomb.boolParticle!;
        Assert.True(blast.gameObject.ActiveSelf && !blast.IsDestroyed);
        Assert.Equal(bomb.transform.position.Y + 1.2f, blast.transform.position.Y, 3);
        // The blast outlives its bomb and is gone 6.1 s after the tap. That is 8.1 s after the
        // first landing, so the other bombs must still be there.
        host.Step(6.1f);
        Assert.True(blast.IsDestroyed);

        Assert.All(others, b => Assert.False(b.IsDestroyed));
        // This adds 8.9 s to the 8.1 s already passed, 17 s in all, which covers a bomb that came
        // up to 2 s later and then lasted 15 s.
        host.Step(15f - 8.1f + 2f); // the last bomb came into play less than 2 s after the first

        Assert.All(others, b => Assert.True(b.IsDestroyed));
    }

    [Theory]
    [InlineData(SpellsWrapper.MeteorId)]
    [InlineData(SpellsWrapper.Ice)]
    public void The_meteor_shower_and_the_ice_storm_hurt_the_enemies_they_fall_on(int spell)
    {
        using var host = SpellHost.Start(Tanks(), money: 0);
        var tanks = Spawned(host, 2);
        host.StepUntil(() => tanks.All(t => t.transform.position.Z < 30f), 10f);
        host.Find<SpellsWrapper>().AdsSpells(spell);
        host.StepUntil(() => tanks.Any(t => t.Health < 5000), 10f);
        var table = GameHost.Shipped.Spells;
        var hit = (spell == SpellsWrapper.MeteorId ? table.meteorDamage : table.iceDamage) + BoostDamage.damage;
        // How many hits land is not fixed, so each tank's loss only has to be a whole number of
        // them: 0, hit, 2 * hit and so on. Any other source of damage would leave a remainder.
        Assert.All(tanks, t => Assert.Equal(0, (5000 - t.Health) % hit));
    }
}
