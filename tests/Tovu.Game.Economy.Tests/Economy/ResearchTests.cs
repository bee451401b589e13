/*
 * Runs research slots through their whole life in a headless game: buying, counting down,
 * finishing, speeding up, paying with gems, and being restored from saved values. Each test seeds
 * the saved preferences in the callback given to GameHost.Start, since the slots read them while
 * the scene starts, and then acts through the panel's buttons or the slot itself. Preference keys
 * are a prefix joined to the slot's id, so a test that saves a research must use the same id as
 * the table row. Tests about absence also replace the wall clock, because the time away is the
 * difference between it and the saved session stamp.
 */
using System.Globalization;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Economy;

[Collection("app")]
public class ResearchTests
{
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };
    /// <summary>
    /// A fixed moment for both the game's clock and the saved stamp, so the absence comes out as
    /// exactly the seconds a test asks for.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 18, 9, 17, 3);

    /// <summary>
    /// Writes the first-start flag together with the amount, so the wallet opens with exactly this
    /// money. It has to run before the scene does, hence its use in the start callback.
    /// </summary>
    static void Money(float amount)
    {
        TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
        TovuPrefs.SetFloat(Wallet.MoneyKey, amount);
    }

    [Fact]
    public void Money_of_249_9_buys_nothing_at_a_price_of_250_and_250_starts_the_research_and_leaves_0()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => Money(249.9f));
        host.OpenPanel();
        var tap = host.Slot("tapDamage");
        Assert.Equal(250, tap.GetCurrentPrice());
        Assert.Equal("250", tap.priceDisplayText!.text);
        // The block image covers the button while the money is short; the click below goes ahead
        // anyway to show that nothing is bought.
        Assert.True(tap._buttonInfo!._blockImage!.ActiveSelf);
        host.Click(tap.BuyButton());
        Assert.False(tap.IsRunning);
        Assert.Equal(249.9f, host.Find<Wallet>().GetMoneyExact(), 3);

        // SetMoney adds to the balance: 249.9 + 0.1 reaches the price of 250, and the cover goes
        // without the panel being reopened.
        host.Find<Wallet>().SetMoney(0.1f);
        Assert.False(tap._buttonInfo._blockImage.ActiveSelf);
        host.Click(tap.BuyButton());
        Assert.True(tap.IsRunning);
        Assert.Equal(0, host.Find<Wallet>().GetMoney());
        // The second object is the running view and the first the buying view; exactly one of the
        // two may show.
        Assert.True(tap.activeObjects[1]!.ActiveSelf);
        Assert.False(tap.activeObjects[0]!.ActiveSelf);
        Assert.Equal(1, TovuPrefs.GetInt("_isprocess" + tap.Id));
    }

    [Fact]
    public void A_research_runs_its_table_time_then_raises_the_level_and_the_effect()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => Money(1000));
        host.OpenPanel();
        var tap = host.Slot("tapDamage");
        host.Click(tap.BuyButton());
        var time = EconomyUi.Def("tapDamage").timeResearch[0];
        host.Step(time / 2);
        Assert.Equal(UpgradeDetails.FormatTimer(tap.timer), tap.timerDisplayText!.text);
        // Half the time should fill half the bar; the margin of 0.05 allows for time being cut
        // into whole frames.
        Assert.InRange(tap.researchProgressDisplay!.fillAmount, 0.45f, 0.55f);
        host.StepUntil(() => !tap.IsRunning, time);
        Assert.Equal(1, tap.Level);
        Assert.Equal(7, TapDamage.TapDamageValue);
        // Level counts from 0 and the caption from 1, so level 1 reads 2. The damage of 7 is the
        // starting 2 plus 5 for one level.
        Assert.Equal("2", tap.LevelDisplayText!.text);
        Assert.Equal("7", host.Find<TapDamage>().valueText!.text);
        Assert.Equal(EconomyUi.Def("tapDamage").price[1].ToString(CultureInfo.InvariantCulture), tap.priceDisplayText!.text);
    }

    /// <summary>A saved running research at the first level whose full time is longer than the absence.</summary>
    static int LevelLongerThan(string effect, float seconds) =>
        Array.FindIndex(EconomyUi.Def(effect).timeResearch, t => t > seconds);

    /// <summary>
    /// Saves a research as a closed game would have left it: its level, the running flag, the
    /// seconds left and the time of the last session. A negative awaySeconds puts that session in
    /// the future, which stands for a clock that was set back.
    /// </summary>
    static void SavedResearch(int id, int level, float left, double awaySeconds)
    {
        WallClock.Now = () => Now;
        TovuPrefs.SetString(TimeLastSession.Key, TimeLastSession.FormatStamp(Now.AddSeconds(-awaySeconds)));
        TovuPrefs.SetInt("Level" + id, level);
        TovuPrefs.SetInt("_isprocess" + id, 1);
        TovuPrefs.SetFloat("timer" + id, left);
    }

    [Fact]
    public void A_research_saved_with_100_s_left_and_3000_s_away_is_done_on_the_first_frame_and_on_the_receipt()
    {
        using var culture = new CultureScope("en-US");
        var id = EconomyUi.Def("tapDamage").id;
        // The level must take longer than the absence, so that 100 s left is a believable
        // remainder. FindIndex gives -1 when no level is that long, so the table has to hold one.
        var level = LevelLongerThan("tapDamage", 3000);
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () =>
        {
            // Damage is saved apart from the level, so both must agree before the start. At level
            // 3, for example, it is 2 + 5 * 3 = 17, and the finished research makes it 22.
            TovuPrefs.SetInt(TapDamage.Key, 2 + 5 * level);
            SavedResearch(id, level, 100f, 3000);
        });
        // The test steps no frame of its own: the research must already be finished when Start
        // returns.
        var tap = host.Slot("tapDamage");
        Assert.False(tap.IsRunning);
        Assert.Equal(level + 1, tap.Level);
        Assert.Equal(2 + 5 * (level + 1), TapDamage.TapDamageValue);
        Assert.Equal(0, TovuPrefs.GetInt("_isprocess" + id));
        var earn = host.Find<EarnBuild>();
        Assert.True(earn.IsWindowOpen);
        // The finished research raises the level to level + 1, and the receipt shows levels
        // counted from 1, hence level + 2.
        var line = Texts.Format("offline.researchLine", Texts.Get("research.tapDamage"), level + 2);
        Assert.Contains(line, earn._earnResearchDisplayText!.text);
        Assert.True(host.Log.Contains("research finished: " + line), "the receipt is in the log");
    }

    [Fact]
    public void A_shorter_absence_is_taken_off_the_saved_time()
    {
        using var culture = new CultureScope("en-US");
        var def = EconomyUi.Def("goldForKill");
        var level = LevelLongerThan("goldForKill", 5000);
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => SavedResearch(def.id, level, 5000f, 3000));
        var slot = host.Slot("goldForKill");
        Assert.True(slot.IsRunning);
        // 5000 s left less 3000 s away gives 2000 s; the second either way covers the frames of
        // the start.
        Assert.InRange(slot.timer, 1999f, 2001f);
        // tempTimer holds the time already spent, so it and timer together make up the level's
        // full time. Restoring only one of them would leave the progress bar wrong.
        Assert.InRange(slot.tempTimer, def.timeResearch[level] - 2001f, def.timeResearch[level] - 1999f);
        Assert.Equal(Texts.Get("offline.noResearch"), host.Find<EarnBuild>()._earnResearchDisplayText!.text);
    }

    [Fact]
    public void An_absence_of_the_full_time_completes_at_creation_and_a_clock_set_back_does_not_lengthen_the_research()
    {
        using var culture = new CultureScope("en-US");
        var def = EconomyUi.Def("damageBoosts");
        // The time left equals the time away, the boundary case: nothing remains, so the level
        // must rise and not wait at zero.
        using (var host = GameHost.Start(GameHost.WithLevels(Quiet), () => SavedResearch(def.id, 0, def.timeResearch[0], def.timeResearch[0])))
        {
            Assert.Equal(1, host.Slot("damageBoosts").Level);
            Assert.Equal(11, BoostDamage.damage);
        }
        // The last session lies an hour ahead of the clock. Taking off the negative absence as it
        // stands would give 3630 s, while the saved 30 s must be kept.
        using (var host = GameHost.Start(GameHost.WithLevels(Quiet), () => SavedResearch(def.id, 0, 30f, -3600)))
            Assert.Equal(30f, host.Slot("damageBoosts").timer, 1);
    }

    /// <summary>
    /// Fractions are cut off and not rounded, so 59.9 reads 59 and never a full minute. Hours carry
    /// no leading zero: 3725.5 s is 1 h, 2 min and 5 s.
    /// </summary>
    [Theory]
    [InlineData(3725.5f, "1:02:05")]
    [InlineData(59.9f, "0:00:59")]
    [InlineData(36000f, "10:00:00")]
    [InlineData(0.5f, "0:00:00")]
    public void The_time_left_reads_hours_minutes_seconds(float seconds, string shown) =>
        Assert.Equal(shown, UpgradeDetails.FormatTimer(seconds));

    [Fact]
    public void A_running_slot_with_36000_s_left_shows_10_00_00_and_the_speed_up_takes_five_hours()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => Money(1000));
        host.OpenPanel();
        var slot = host.Slot("offlineEarn");
        host.Click(slot.BuyButton());
        // After one frame is taken off, half a frame is left above 36000, which cuts down to
        // 10:00:00. Starting from 36000 exactly would show 9:59:59.
        slot.timer = 36000f + host.FrameSeconds * 1.5f; // the frame takes its time off before it shows the rest
        slot.tempTimer = 0f;
        host.Frame();
        Assert.Equal("10:00:00", slot.timerDisplayText!.text);

        slot.timer = 8 * 3600f;
        host.Click(slot.SpeedUpButton());
        host.Frames(1);
        // Eight hours less five is 10800 s, and the frames run since then bring it just below
        // three hours, so the caption has already dropped to 2:59:59.
        Assert.Equal("2:59:59", slot.timerDisplayText.text);
        // Adds back about the frames spent on the click and the redraw; comparing at whole seconds
        // absorbs what is left.
        Assert.Equal(10800f, slot.timer + 3 * host.FrameSeconds, 0);
    }

    [Fact]
    public void The_gem_button_with_exactly_the_gem_price_finishes_the_research_and_leaves_no_gems()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => Money(1000));
        host.OpenPanel();
        var slot = host.Slot("tapDamage");
        host.Click(slot.BuyButton());
        var wallet = host.Find<Wallet>();
        // SetGems adds, so passing the price less the gems held leaves exactly the price. With a
        // price of 50 and 20 gems held it would add 30.
        wallet.SetGems(EconomyUi.Def("tapDamage").gemPrice[0] - wallet.GetGems());
        host.Click(slot.GemButton());
        Assert.Equal(0, wallet.GetGems());
        // The research ends in a following frame and not inside the click, so it gets up to a
        // second to do so.
        host.StepUntil(() => !slot.IsRunning, 1f);
        Assert.Equal(1, slot.Level);

        // The gems are now spent but money remains, so the second research starts and the gem
        // button has nothing to pay with.
        host.Click(slot.BuyButton());
        host.Click(slot.GemButton());
        Assert.True(slot.IsRunning);
        Assert.True(slot.timer > 1f, "too few gems leave the research running");
    }

    [Fact]
    public void The_free_research_offer_starts_it_without_charging_reports_once_and_rests()
    {
        var analytics = new RecordingAnalytics();
        // Ten coins are far below the price, so a running slot can only come from the free offer,
        // and an unchanged balance shows that nothing was charged.
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => Money(10), analytics);
        host.OpenPanel();
        var slot = host.Slot("goldForKill");
        var free = slot.FreeButton();
        host.Click(free);
        Assert.True(slot.IsRunning);
        Assert.Equal(10, host.Find<Wallet>().GetMoney());
        Assert.Equal(1, analytics.Watches());
        Assert.Equal("get_freeUpgrade_goldForKill", analytics.Last("video_ads_watch")["placement"]);
        Assert.False(free.Offer().IsReady);
    }

    [Fact]
    public void A_slot_past_the_end_of_its_tables_shows_it_is_fully_researched_and_sells_nothing()
    {
        var def = EconomyUi.Def("tapDamage");
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () =>
        {
            Money(100000);
            // The table's length is the first level without an entry: with ten times the last
            // valid level is 9, and level 10 is fully researched.
            TovuPrefs.SetInt("Level" + def.id, def.timeResearch.Length);
        });
        var slot = host.Slot("tapDamage");
        Assert.True(slot.IsMaxed);
        Assert.True(slot.maxedObject!.ActiveSelf);
        Assert.False(slot.activeObjects[0]!.ActiveSelf);
        Assert.Equal("MAX", slot.priceDisplayText!.text);
        // Calls the slot's methods directly, past the hidden buttons, so that the methods
        // themselves must refuse. Reading a price or time at this level would run off the end of
        // the tables.
        slot.Upgrade();
        slot.UseUpgrade();
        Assert.False(slot.IsRunning);
        Assert.Equal(100000, host.Find<Wallet>().GetMoney());
    }

    [Fact]
    public void A_restart_saves_the_time_left_and_the_next_scene_resumes_it()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => Money(1000));
        host.OpenPanel();
        var slot = host.Slot("rampageDuration");
        host.Click(slot.BuyButton());
        host.Step(20f);
        var left = slot.timer;
        host.Find<Tovu.Game.Screens.GameUI>().RestartGame(0);
        host.Frames(2);
        var resumed = host.Slot("rampageDuration");
        // The slot must be a new object; otherwise the time could have survived in memory and the
        // check would say nothing about saving.
        Assert.NotSame(slot, resumed);
        Assert.True(resumed.IsRunning);
        // Loading and the first frames may cost up to 3 s, but the time must not grow beyond float
        // error.
        Assert.InRange(resumed.timer, left - 3f, left + 0.01f);
    }

    [Fact]
    public void Quitting_the_app_keeps_the_research_played_since_the_last_save()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => Money(1000));
        host.OpenPanel();
        var slot = host.Slot("tapDamage");
        host.Click(slot.BuyButton());
        host.Step(30f);
        // No scene change or restart happens here, so only the quit notice can have written the
        // latest time.
        host.App.NotifyQuit();
        Assert.Equal(slot.timer, TovuPrefs.GetFloat("timer" + slot.Id), 2);
    }
}
