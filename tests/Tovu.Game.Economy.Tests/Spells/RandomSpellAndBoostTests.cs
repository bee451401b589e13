/*
 * Tests the spell wheel and the timed boosts, and that a boss does not set off a mine. The wheel
 * fills by one per kill, spins at 250 or at once through the pop-up, and then grants the drawn
 * spell; the tables here leave it one candidate, so the draw is certain. Boosts are read through
 * static values of AdsButton for game speed and kill money, which outlive a scene and so must be
 * reset by the game itself. Host steps are real time, so while the speed is doubled a boost runs
 * down twice as fast as the steps suggest.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Spells;

[Collection("app")]
public class RandomSpellAndBoostTests
{
    /// <summary>A wheel that can only stop on the meteor, so the spin's cast can be seen.</summary>
    static ContentTables MeteorWheel() => SpellHost.NoCharges(SpellHost.Tables(s => s with { randomSpells = new[] { SpellsWrapper.MeteorId } }));

    /// <summary>
    /// Reports kills straight to the meter, so the count does not depend on enemies spawning or
    /// dying.
    /// </summary>
    static void Kills(RandomSpell meter, int count)
    {
        for (var i = 0; i < count; i++) meter.RandomSpellProgess();
    }

    [Fact]
    public void The_250th_kill_spins_the_wheel_for_3_seconds_kills_meanwhile_are_not_counted_and_the_drawn_spell_is_cast()
    {
        using var host = SpellHost.Start(MeteorWheel(), money: 0);
        var meter = host.Find<RandomSpell>();
        var spells = host.Find<SpellsWrapper>();
        host.Step(1f);
        // Clears whatever the first second of play has counted, so that exactly 250 kills are
        // needed from here.
        meter.progressCounter = 0;

        Kills(meter, 249);
        Assert.False(meter.isActive);
        Kills(meter, 1);
        Assert.True(meter.isActive);
        Assert.Equal(1f, meter.progress!.fillAmount);
        Kills(meter, 40);
        // The forty kills during the spin are dropped, neither added now nor kept for the next
        // round.
        Assert.Equal(250, meter.progressCounter);

        host.Step(2.9f);
        Assert.True(meter.isActive);
        Assert.False(spells.MeteorActive);
        // Still spinning at 2.9 s and finished by 3.1 s: the two steps hold the 3 seconds between
        // them.
        host.StepUntil(() => !meter.isActive, 0.2f);
        Assert.Equal(0, meter.progressCounter);
        Assert.True(spells.MeteorActive, "the drawn spell is granted and cast at once");
        // The charge was granted and used up by the cast, so none is left over.
        Assert.Equal(0, spells.GetSpellQtyId(SpellsWrapper.MeteorId));
        Assert.True(meter.spellImages[0]!.ActiveSelf);
        // The counter is already 0 but the bar stays full until the next kill redraws it, to 1/250
        // = 0.004.
        Assert.Equal(1f, meter.progress.fillAmount);

        Kills(meter, 1);
        Assert.Equal(1f / 250f, meter.progress.fillAmount, 5);
        // By now the drawn spell's picture must have given way to the resting one, with no second
        // picture left showing.
        host.Step(3.1f);
        Assert.True(meter.spellImages[RandomSpell.RestingPicture]!.ActiveSelf);
        Assert.Single(meter.spellImages, p => p!.ActiveSelf);
    }

    [Fact]
    public void The_pop_up_starts_the_wheel_free_once_per_save_store_and_then_through_bonus_offer_33()
    {
        var analytics = new RecordingAnalytics();
        using var host = SpellHost.Start(MeteorWheel(), money: 0, analytics: analytics);
        host.Frame();
        var meter = host.Find<RandomSpell>();
        var window = host.Find<TriggerShow>().target!;
        Button Named(string name) => host.FindAll<Button>().Single(b => b.gameObject.name == name);

        host.Click(Named("Spin now"));
        Assert.True(window.ActiveSelf);
        Assert.False(meter.adsImage!.ActiveSelf);
        host.Click(Named("Spin"));
        Assert.False(window.ActiveSelf);
        Assert.True(meter.isActive);
        // The used free start is written to the saved values, and it must not be reported as a
        // watched ad.
        Assert.True(TovuPrefs.HasKey(RandomSpell.FreeKey));
        Assert.DoesNotContain(analytics.Events, e => e.Name == "video_ads_watch");
        host.StepUntil(() => !meter.isActive, 4f);

        host.Click(Named("Spin now"));
        Assert.True(meter.adsImage.ActiveSelf, "the free start is spent: the ad mark shows");
        host.Click(Named("Spin"));
        Assert.True(meter.isActive);
        // An immediate start leaves the counter at 251, one above what 250 kills reach.
        Assert.Equal(251, meter.progressCounter);
        Assert.False(window.ActiveSelf);
        Assert.Equal("get_random_boost", analytics.Last("video_ads_watch")["placement"]);
    }

    [Fact]
    public void An_immediate_start_while_a_spin_runs_is_lost_and_a_candidate_without_a_spell_only_adds_a_charge()
    {
        using var host = SpellHost.Start(MeteorWheel(), money: 0);
        var meter = host.Find<RandomSpell>();
        var spells = host.Find<SpellsWrapper>();
        // Replaces the wheel's only candidate with id 3, which has no spell to cast, so its charge
        // stays in stock and can be counted.
        meter.spellID = new[] { 3 };
        meter.AdsUpdateSpell();
        host.Step(1f);
        // Comes one second into the spin. It must not begin the 3 seconds again, and the quiet 5
        // seconds further down show that it is not queued either.
        meter.AdsUpdateSpell();
        host.StepUntil(() => !meter.isActive, 3f);
        Assert.Equal(0, meter.progressCounter);
        Assert.Equal(1, spells.GetSpellQtyId(3));
        host.Step(5f);
        Assert.False(meter.isActive);
        Assert.Equal(1, spells.GetSpellQtyId(3));
    }

    [Fact]
    public void Time_x2_doubles_the_speed_restarts_on_a_second_grant_survives_a_pause_and_ends_with_the_base()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 0);
        host.Frame();
        var boosts = host.Find<AdsButton>();
        var ui = host.Find<GameUI>();
        var duration = GameHost.Shipped.Spells.boostSeconds[AdsButton.TimeBoost];
        var time = host.FindAll<Button>().Single(b => b.gameObject.name == "Time bonus");
        var indicator = boosts.spellObjects[AdsButton.TimeBoost]!;

        host.Click(time);
        Assert.Equal(2f, Time.timeScale);
        Assert.Equal(2f, AdsButton.TimeScaleValue);
        Assert.True(indicator.ActiveSelf);
        host.Step(5f); // 10 s of game time
        Assert.Equal(duration - 10f, boosts.TimeLeft(AdsButton.TimeBoost), 0);
        host.Find<MAXReward>().AdsGetReward(1); // the button rests for its cooldown; the grant itself comes again

        // The second grant sets the time back to the full duration and does not add to what was
        // left; likewise the speed stays at 2 and does not become 4.
        Assert.Equal(duration, boosts.TimeLeft(AdsButton.TimeBoost), 0);
        Assert.Equal(2f, Time.timeScale);

        ui.PauseActive();
        Assert.Equal(0f, Time.timeScale);
        var left = boosts.TimeLeft(AdsButton.TimeBoost);
        host.Step(3f);
        // The boost counts in game time, which stands still at a scale of 0, so the value must be
        // exactly equal.
        Assert.Equal(left, boosts.TimeLeft(AdsButton.TimeBoost));
        ui.PauseActive();
        // Leaving the pause must return to the boosted speed and not to the plain 1.
        Assert.Equal(2f, Time.timeScale);

        // Death brings the speed back to 1 although the boost still has time left, and the end of
        // that time must not change it again.
        ui.PlayerDeath();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(indicator.ActiveSelf, "the indicator counts down to its end");
        host.StepUntil(() => !indicator.ActiveSelf, duration + 1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AdsButton.TimeScaleValue);
    }

    [Fact]
    public void Gold_x3_triples_the_kill_money_for_its_duration_and_a_scene_load_ends_it()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 0);
        host.Frame();
        var boosts = host.Find<AdsButton>();
        var wallet = host.Find<Wallet>();
        host.Click(host.FindAll<Button>().Single(b => b.gameObject.name == "Gold bonus"));
        Assert.Equal(3, AdsButton.MoneyBonusX);

        var enemy = SpawnedEnemy(host);
        // Read right before the killing blow, so that the difference is this one kill's money,
        // three times the plain amount.
        var before = wallet.GetMoneyExact();
        enemy.TakeDamage(100000, 0);
        Assert.Equal(before + 3 * IncomeMoney.MoneyForKill, wallet.GetMoneyExact(), 3);

        // The boost is still running at this point, so only the scene load can be what ends it.
        host.Step(10f);
        host.LoadScene(0);
        host.Frame();
        Assert.Equal(1, AdsButton.MoneyBonusX);
        Assert.Equal(1f, AdsButton.TimeScaleValue);
        Assert.False(host.Find<AdsButton>().IsRunning(AdsButton.GoldBoost));
    }

    [Fact]
    public void Gold_x3_ends_on_the_frame_after_its_time_runs_out()
    {
        using var host = SpellHost.Start(SpellHost.NoCharges(), money: 0);
        var boosts = host.Find<AdsButton>();
        boosts.UseAdsSpell(AdsButton.GoldBoost);
        // Half a second before the end the bonus must still hold; it then has one second to go.
        host.Step(GameHost.Shipped.Spells.boostSeconds[AdsButton.GoldBoost] - 0.5f);
        Assert.Equal(3, AdsButton.MoneyBonusX);
        host.StepUntil(() => AdsButton.MoneyBonusX == 1, 1f);
        Assert.False(boosts.spellObjects[AdsButton.GoldBoost]!.ActiveSelf);
    }

    [Fact]
    public void A_boss_walking_over_a_mine_does_not_set_it_off()
    {
        var tables = GameHost.Shipped;
        var bossLevel = tables.Levels.levels.First(l => l.boss > 0);
        // Keeps only the first wave of the first level that has a boss, so the boss arrives within
        // the wait.
        using var host = SpellHost.Start(SpellHost.NoCharges(GameHost.WithLevels(bossLevel with { waves = bossLevel.waves.Take(1).ToArray() })), money: 0);
        host.StepUntil(() => host.FindAll<Boss>().Length > 0, 10f);
        var boss = host.FindAll<Boss>()[0];
        // Removes the ordinary enemies, since one of them stepping on the mine would set it off
        // and spoil the check.
        foreach (var e in host.FindAll<Enemy>()) e.TakeDamage(1000000, 1000000);
        var at = boss.transform.position;
        // Places a copy of the mine right at the boss's position, without the drag, so that
        // contact is certain while the boss walks.
        var mine = EngineObject.Instantiate(host.Find<Mine>().gameObject, new Vector3(at.X, MineController.DragHeight, at.Z), Quaternion.Identity);
        mine.SetActive(true);
        var health = boss._health;
        host.Step(2f);
        // Both must hold: the mine is still there and the boss has lost no health.
        Assert.False(mine.IsDestroyed);
        Assert.Equal(health, boss._health);
    }

    /// <summary>
    /// Enemies arrive with the wave, so this waits up to 5 s for one that is alive before picking
    /// it.
    /// </summary>
    static Enemy SpawnedEnemy(HeadlessHost host)
    {
        host.StepUntil(() => host.FindAll<Enemy>().Any(e => !e.isdead), 5f);
        return host.FindAll<Enemy>().First(e => !e.isdead);
    }
}
