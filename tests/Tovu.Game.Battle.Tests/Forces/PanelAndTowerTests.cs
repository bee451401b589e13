/*
 * Runs the warrior upgrade panel and the tower slots in a headless game and checks counts, money
 * and visibility after each press or stretch of game time. Each test starts its own host, disposed
 * at its end. An action applies to the line or slot opened last, so the tests open a panel before
 * they press, build or remove. Frames are then stepped by hand, because a tower pays, heals and
 * fires as time advances, not inside the build call.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Forces;

[Collection("app")]
public class PanelAndTowerTests
{
    static HeadlessHost StartWith(float money) => ForcesHost.StartWith(money);

    static WarriorsCoreUpgrade Line(HeadlessHost host, int id) => ForcesHost.Line(host, id);

    /// <summary>A point of the battlefield with no interface over it.</summary>
    static System.Numerics.Vector2 OpenField => GameHost.ScreenPointOf(new Vector3(0f, 0f, 30f));

    [Fact]
    public void Five_upgrades_fill_the_count_and_lock_the_offer_a_sixth_still_upgrades_and_the_open_line_decides()
    {
        using var host = StartWith(0f);
        var add = host.Find<AddWarriors>();
        add.ActivateWarriorButtonsWrapper(0);
        var line0 = Line(host, 0);
        for (var i = 0; i < 5; i++) line0.UseUpgrade();
        Assert.Equal(5, add.lineCounter[0]);
        Assert.False(add.adsButton!.interactable);
        line0.UseUpgrade();
        Assert.Equal(5, add.lineCounter[0]);
        Assert.Equal(6, line0.currentLevel);

        Line(host, 1).UseUpgrade();
        Assert.Equal(1, add.lineCounter[1]);
        Assert.False(add.adsButton.interactable, "the button follows the line opened last");
        add.ActivateWarriorButtonsWrapper(1);
        Assert.True(add.adsButton.interactable);

        // The granted warrior leaves both counts as they were, 5 and 1; they moved above through
        // UseUpgrade.
        add.AdsAddWarrior();
        Assert.Equal(new[] { 5, 1 }, add.lineCounter);
    }

    /// <summary>
    /// The touch that opens the panel must not close it again, so a field touch counts only once
    /// 0.15 s have passed. The first tap comes a frame after opening and is ignored; the 0.2 s step
    /// then arms the panel, which isActive reports.
    /// </summary>
    [Fact]
    public void A_touch_on_the_field_closes_the_panel_only_once_it_is_armed_and_never_one_on_the_interface()
    {
        using var host = StartWith(0f);
        var add = host.Find<AddWarriors>();
        var panel = add._mainWarriorButtonsWrapper!;
        add.ActivateWarriorButtonsWrapper(0);
        host.Frame();
        host.Tap(OpenField);
        host.Frame();
        Assert.True(panel.ActiveSelf, "a touch within 0.15 s does not close it");

        host.Step(0.2f);
        Assert.True(add.isActive);
        // The panel is armed by now, so it stays open because the touch lies on the interface, not
        // because it came too early.
        host.Click(add.adsButton!.gameObject.GetComponent<Button>()!);
        host.Frame();
        Assert.True(panel.ActiveSelf, "a touch on the panel never closes it");
        host.Tap(OpenField);
        host.Frame();
        Assert.False(panel.ActiveSelf);
        Assert.False(add.isActive);
    }

    [Fact]
    public void A_fresh_scene_starts_the_counts_at_zero()
    {
        // The first host is disposed before the second starts, so a count that outlived its scene
        // would show as 5 instead of 0 and keep the offer locked.
        using (var host = StartWith(0f))
        {
            var add = host.Find<AddWarriors>();
            for (var i = 0; i < 5; i++) Line(host, 0).UseUpgrade();
            Assert.Equal(5, add.lineCounter[0]);
        }
        using (var host = GameHost.Start(GameHost.WithLevels(ForcesHost.Quiet)))
        {
            var add = host.Find<AddWarriors>();
            add.ActivateWarriorButtonsWrapper(0);
            Assert.Equal(0, add.lineCounter[0]);
            Assert.True(add.adsButton!.interactable);
        }
    }

    /// <summary>What the shipped gold tower pays on each beat.</summary>
    static int Pays => GameHost.Shipped.Forces.towerKinds[Tower.Money].pays;

    /// <summary>
    /// Opening the slot also selects it for the ActivateTower, UseTower or DeleteTower call that
    /// follows. Call this again before acting on a slot that has already been built on.
    /// </summary>
    static (TowerWrapper wrapper, Tower tower) Slot(HeadlessHost host, int slot)
    {
        var wrapper = host.Find<TowerWrapper>();
        wrapper.ActivateTowerButtonsWrapper(slot);
        return (wrapper, wrapper.towers[slot]);
    }

    [Fact]
    public void A_money_tower_pays_at_once_then_every_five_seconds_and_nothing_while_the_base_is_down()
    {
        var price = GameHost.Shipped.Forces.towers.prices[Tower.Money];
        // The money equals the price, so the purchase leaves zero and the later balances are whole
        // multiples of Pays.
        using var host = StartWith(price);
        var wallet = host.Find<Wallet>();
        var (wrapper, tower) = Slot(host, 0);
        wrapper.ActivateTower(Tower.Money);
        Assert.Equal(1, wrapper.towersBusy[0]);
        host.Frame();
        Assert.Equal(Pays, wallet.GetMoney());
        host.Step(5.05f);
        Assert.Equal(2 * Pays, wallet.GetMoney());

        // While the base is down the timer runs on below zero, but no payments pile up: 11 s span
        // two beats, yet the first frame after the return pays once, giving 3 rather than 5 times
        // Pays. The flag is static, so it has to be set back by hand.
        MainBuild.Isdead = true;
        host.Step(11f);
        Assert.Equal(2 * Pays, wallet.GetMoney());
        Assert.True(tower.timer < 0f);
        MainBuild.Isdead = false;
        host.Frame();
        Assert.Equal(3 * Pays, wallet.GetMoney());
    }

    [Fact]
    public void Too_little_money_builds_nothing_and_a_removal_returns_nothing()
    {
        var price = GameHost.Shipped.Forces.towers.prices[Tower.Heal];
        // Half a coin short is enough to refuse the build, since the wallet compares whole coins.
        // SetMoney adds to the balance, so the 0.5 below brings it to exactly the price.
        using var host = StartWith(price - 0.5f);
        var wallet = host.Find<Wallet>();
        var (wrapper, tower) = Slot(host, 1);
        wrapper.ActivateTower(Tower.Heal);
        Assert.False(tower.isActive);
        Assert.True(wrapper._towerButtonInfo[Tower.Heal]!._blockImage!.ActiveSelf);

        wallet.SetMoney(0.5f);
        wrapper.ActivateTower(Tower.Heal);
        Assert.True(tower.isActive);
        Assert.True(tower.towerSpells[Tower.Heal]!.ActiveSelf);
        Assert.False(tower.pickUpParticle!.ActiveSelf);
        Assert.Equal(0, wallet.GetMoney());

        // The same call opens a different panel depending on the slot: index 0 for a free one,
        // index 1 for an occupied one.
        Slot(host, 1);
        Assert.True(wrapper._mainTowerButtonsWrapper[1]!.ActiveSelf, "an occupied slot opens the removal panel");
        wrapper.DeleteTower();
        Assert.Equal(0, wallet.GetMoney());
        Assert.Equal(0, wrapper.towersBusy[1]);
        Assert.True(tower.pickUpParticle.ActiveSelf);
        Assert.All(tower.towerSpells, k => Assert.False(k!.ActiveSelf));
    }

    /// <summary>
    /// The timer belongs to the slot and survives a removal. The money tower pays at once and sets
    /// 5 s; after 2 s about 3 s remain, so the heal tower does nothing for 2.5 s and acts within
    /// the next second. A timer reset by the rebuild would heal straight away.
    /// </summary>
    [Fact]
    public void A_rebuilt_slot_keeps_its_timer_and_a_heal_tower_revives_a_fallen_warrior()
    {
        using var host = StartWith(0f);
        var (wrapper, tower) = Slot(host, 2);
        wrapper.UseTower(Tower.Money);
        host.Step(2f);
        Slot(host, 2);
        wrapper.DeleteTower();
        Slot(host, 2);
        foreach (var line in host.FindAll<WarriorsCoreUpgrade>()) line._warriors[0].TakeDamage(100_000);
        wrapper.UseTower(Tower.Heal);
        host.Step(2.5f);
        var fallen = host.FindAll<WarriorsCoreUpgrade>().Select(l => l._warriors[0]).ToArray();
        Assert.All(fallen, w => Assert.True(w.isdead));
        host.Step(1f);
        // One beat revives one warrior over all lines, not one in each line.
        Assert.Single(fallen, w => !w.isdead);
    }

    [Fact]
    public void A_granted_tower_on_an_occupied_slot_takes_over_and_leaves_the_old_kind_shown()
    {
        // The wallet is empty, so both builds show that UseTower charges nothing, unlike
        // ActivateTower.
        using var host = StartWith(0f);
        var (wrapper, tower) = Slot(host, 3);
        wrapper.UseTower(Tower.Heal);
        wrapper.UseTower(Tower.Attack);
        Assert.Equal(Tower.Attack, tower.activatorId);
        Assert.True(tower.towerSpells[Tower.Heal]!.ActiveSelf);
        Assert.True(tower.towerSpells[Tower.Attack]!.ActiveSelf);
    }

    [Fact]
    public void An_attack_tower_burns_the_enemies_on_the_road()
    {
        using var host = StartWith(0f);
        GameHost.ClearWarriors(host);
        // Only the tower's fireballs may burn the target: the wall's own damage sources stand down.
        foreach (var f in host.FindAll<FiremanCombat>()) f.gameObject.SetActive(false);
        foreach (var c in host.FindAll<Mortira>()) c.gameObject.SetActive(false);
        var (wrapper, _) = Slot(host, 0);
        wrapper.UseTower(Tower.Attack);
        var damage = GameHost.Shipped.Forces.towers.attack.damage + BoostDamage.damage;
        var template = host.Find<Enemy>(includeInactive: true).gameObject;
        var aim = GameHost.Shipped.Forces.towers.attack.aim;
        // The two aim figures are the x and z of the point the fireballs fall on. The enemy is
        // placed there and stunned, so it does not walk away before one lands.
        var enemy = EngineObject.Instantiate(template, new Vector3(aim[0], 0f, aim[1]), Quaternion.Identity).GetComponent<Enemy>()!;
        enemy._health = 100_000;
        enemy.isStun = true;
        host.StepUntil(() => enemy._health < 100_000, 10f);
        Assert.True(enemy._health < 100_000, "no fireball came down on the road");
        // More than one fireball may land in the frame that ends the wait, so the loss has to be a
        // whole multiple of the damage, not equal to it.
        Assert.Equal(0, (100_000 - enemy._health) % damage);
    }

    [Fact]
    public void A_slot_button_pressed_with_the_pointer_opens_the_free_slot_panel_and_a_kind_button_builds()
    {
        var price = GameHost.Shipped.Forces.towers.prices[Tower.Money];
        using var host = StartWith(price + 5);
        var wrapper = host.Find<TowerWrapper>();
        // Button names carry the slot index, so this is towers[1], the second slot. The purchase
        // takes price from price + 5, and the tower's first payment falls in the frame after the
        // click, which gives 5 + Pays.
        host.Click(host.FindAll<Button>().Single(b => b.gameObject.name == "Slot button 1"));
        host.Frame();
        Assert.True(wrapper._mainTowerButtonsWrapper[0]!.ActiveSelf);
        host.Click(wrapper._towerButtonInfo[Tower.Money]!.GetComponent<Button>()!);
        host.Frame();
        Assert.True(wrapper.towers[1].isActive);
        Assert.False(wrapper._mainTowerButtonsWrapper[0]!.ActiveSelf);
        Assert.Equal(5 + Pays, host.Find<Wallet>().GetMoney());
    }
}
