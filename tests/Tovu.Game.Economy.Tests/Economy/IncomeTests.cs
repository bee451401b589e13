/*
 * Checks what the player earns while away and while playing, and how the stat and catapult
 * researches save and show their values. A setup action given to GameHost.Start fills TovuPrefs
 * and sets the clock before the game reads them; the tests then work on the live EarnBuild, Wallet
 * and stat components. Away builds that setup for the offline receipt. Saved entries, the clock
 * and several stat values are static, so starting conditions belong in the setup action, not after
 * Start.
 */
using Tovu.Engine.Core;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Economy;

/// <summary>
/// Shares the collection with the other host-driven classes, so that xUnit does not run them at the
/// same time over the same static store and clock.
/// </summary>
[Collection("app")]
public class IncomeTests
{
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };
    static readonly DateTime Now = new(2026, 12, 18, 9, 17, 3);

    /// <summary>
    /// Returns the setup without running it; Start does that. It freezes the clock at Now and
    /// stamps the last session the given number of seconds earlier. An earn level of 0 writes no
    /// entry, leaving the key absent.
    /// </summary>
    static Action Away(double seconds, int earnLevel = 0) => () =>
    {
        WallClock.Now = () => Now;
        TovuPrefs.SetString(TimeLastSession.Key, TimeLastSession.FormatStamp(Now.AddSeconds(-seconds)));
        TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
        if (earnLevel > 0) TovuPrefs.SetInt(EarnBuild.Key, earnLevel);
    };

    /// <summary>
    /// Below 8 hours the amount is the minutes away times (earn level + 1), fraction dropped: 28799
    /// s is 479.98 minutes and gives 479, and 150 minutes at level 2 give 150 × 3 = 450. The cases
    /// of 8 hours and more expect 1000 at either level. Exactly 60 seconds shows no receipt.
    /// </summary>
    [Theory]
    [InlineData(60, 0, false, 0)]
    [InlineData(61, 0, true, 1)]
    [InlineData(90, 0, true, 1)]
    [InlineData(8 * 3600 - 1, 0, true, 479)]
    [InlineData(2.5 * 3600, 2, true, 450)]
    [InlineData(8 * 3600, 9, true, 1000)]
    [InlineData(3 * 86400, 0, true, 1000)]
    public void The_receipt_shows_after_more_than_a_minute_away_with_what_was_earned(double away, int earnLevel, bool shown, int amount)
    {
        using var culture = new CultureScope("en-US");
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), Away(away, earnLevel));
        var earn = host.Find<EarnBuild>();
        Assert.Equal(shown, earn.IsWindowOpen);
        if (!shown) return;
        Assert.Equal(amount, earn.OfflineEarn);
        Assert.Equal("+" + amount, earn._earnOfflineDisplayText!.text);
    }

    [Fact]
    public void Collect_pays_the_amount_collect_x2_pays_twice_through_reward_27_and_close_forfeits()
    {
        using var culture = new CultureScope("en-US");
        var analytics = new RecordingAnalytics();
        // The receipt comes once per run of the app, so each way of leaving it gets a host of its
        // own, disposed before the next one starts.
        using (var host = GameHost.Start(GameHost.WithLevels(Quiet), Away(2.5 * 3600, 2), analytics))
        {
            var wallet = host.Find<Wallet>();
            var before = wallet.GetMoney();
            host.Click(host.ButtonNamed("Collect x2"));
            // 150 minutes at rate 3 earn 450, paid twice.
            Assert.Equal(before + 900, wallet.GetMoney());
            Assert.False(host.Find<EarnBuild>().IsWindowOpen);
            Assert.Equal("get_X2_earnOffline", analytics.Last("video_ads_watch")["placement"]);
            Assert.Equal(1, analytics.Watches());
        }
        using (var host = GameHost.Start(GameHost.WithLevels(Quiet), Away(90)))
        {
            var wallet = host.Find<Wallet>();
            var before = wallet.GetMoney();
            host.Click(host.ButtonNamed("Collect"));
            Assert.Equal(before + 1, wallet.GetMoney());
        }
        using (var host = GameHost.Start(GameHost.WithLevels(Quiet), Away(600)))
        {
            var earn = host.Find<EarnBuild>();
            var before = host.Find<Wallet>().GetMoney();
            earn.Close();
            Assert.Equal(before, host.Find<Wallet>().GetMoney());
            // Closing also clears the pending amount, so nothing is left to collect later.
            Assert.Equal(0, earn.OfflineEarn);
        }
    }

    [Fact]
    public void The_receipt_is_offered_once_per_run_of_the_app()
    {
        using var culture = new CultureScope("en-US");
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), Away(3600));
        Assert.True(host.Find<EarnBuild>().IsWindowOpen);
        // Five hours away would earn a receipt in a new run. Here only the scene is reloaded, in
        // the same app.
        TovuPrefs.SetString(TimeLastSession.Key, TimeLastSession.FormatStamp(Now.AddHours(-5)));
        host.App.Scenes.LoadNow(0);
        host.Frame();
        // Shows that the new stamp was read, so the window stays closed because of the
        // once-per-run rule and not for lack of time away.
        Assert.True(TimeLastSession.ts.TotalHours > 4);
        Assert.False(host.Find<EarnBuild>().IsWindowOpen);
    }

    [Fact]
    public void The_idle_bar_pays_the_rate_once_a_minute_and_two_rate_researches_make_it_three()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => TovuPrefs.SetInt(Wallet.FirstStartKey, 1));
        var earn = host.Find<EarnBuild>();
        var wallet = host.Find<Wallet>();
        // The rate starts at 1 and each research adds 1. The store counts researches (2) while the
        // level in the game is one higher, which is why it reads 3 after the restart below.
        earn.Upgrade();
        earn.Upgrade();
        Assert.Equal(2, TovuPrefs.GetInt(EarnBuild.Key));
        Assert.Equal("+3/min", earn._earnDisplayText!.text);
        // Starts the minute afresh, so the 60.5 seconds stepped below hold exactly one payment.
        earn.timer = 0f;
        var payments = new List<float>();
        var last = wallet.GetMoneyExact();
        // The event hands over the new total, so a payment is the difference from the previous
        // one.
        wallet.MoneyChange!.AddListener(m => { payments.Add(m - last); last = m; });
        host.Step(60.5f);
        Assert.Single(payments, p => Math.Abs(p - 3f) < 0.001f); // kills pay fractions, the idle bar its rate

        host.Find<Tovu.Game.Screens.GameUI>().RestartGame(0);
        host.Frames(2);
        Assert.Equal(3, host.Find<EarnBuild>().level);
    }

    [Fact]
    public void Stat_values_follow_their_research_levels()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => TovuPrefs.SetInt(Wallet.FirstStartKey, 1));
        Assert.Equal("2", TovuPrefs.GetString(TapDamage.Key));
        Assert.Equal("1", TovuPrefs.GetString(BoostDamage.Key));
        // Unlike the two damage stats, this one has no entry in the store before its first
        // research.
        Assert.False(TovuPrefs.HasKey(IncomeMoney.Key));
        // Tap damage gains 5 per research and boost damage 10: 2 + 4 × 5 = 22 and 1 + 4 × 10 = 41.
        for (var i = 0; i < 4; i++)
        {
            host.Find<TapDamage>().Upgrade();
            host.Find<BoostDamage>().Upgrade();
        }
        Assert.Equal(22, TapDamage.TapDamageValue);
        Assert.Equal(41, BoostDamage.damage);
        var income = host.Find<IncomeMoney>();
        for (var i = 0; i < 3; i++) income.Upgrade();
        Assert.Equal("1.3g/kill", income._moneyForKillDisplayText!.text);
        Assert.Equal(1000, income.GetCurrentPrice());
    }

    /// <summary>
    /// Tap damage climbs from 2 in steps of 5 and never meets 31, so seeing 31 shows that the
    /// number comes from the store and is not worked out from a level.
    /// </summary>
    [Theory]
    [InlineData(BoostDamage.Key, 10)]
    [InlineData(TapDamage.Key, 5)]
    public void A_stat_starts_from_the_number_saved_under_its_key_and_saves_each_research_there(string key, int step)
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () =>
        {
            TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
            TovuPrefs.SetInt(key, 31);
        });
        var boost = key == BoostDamage.Key;
        SavedStat stat = boost ? host.Find<BoostDamage>() : host.Find<TapDamage>();
        // A function and not a variable, because the static value is read again after the
        // research.
        int Value() => boost ? BoostDamage.damage : TapDamage.TapDamageValue;
        Assert.Equal(31, Value());
        Assert.Equal("31", stat.valueText!.text);
        stat.Upgrade();
        Assert.Equal(31 + step, Value());
        Assert.Equal(31 + step, TovuPrefs.GetInt(key));
        Assert.Equal((31 + step).ToString(), stat.valueText.text);
    }

    [Fact]
    public void The_money_per_kill_button_shows_its_offer_below_the_price()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () =>
        {
            TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
            TovuPrefs.SetInt(IncomeMoney.LevelKey, 1);
            // One short of the 500 that the next research costs.
            TovuPrefs.SetFloat(Wallet.MoneyKey, 499f);
        });
        var income = host.Find<IncomeMoney>();
        income.adsBlockImage = new GameObject("badge");
        income.priceWrapper = new GameObject("price");
        income.CheckAdsImage();
        Assert.True(income.adsBlockImage.ActiveSelf);
        // Adds 1 and reaches the price exactly, which is enough. CheckAdsImage is not called
        // again, so the button has to follow the money change by itself.
        host.Find<Wallet>().SetMoney(1f);
        Assert.False(income.adsBlockImage.ActiveSelf);
        Assert.True(income.priceWrapper.ActiveSelf);
    }

    [Fact]
    public void The_catapult_counters_wrap_after_five_levels_and_stop_at_cycle_eight()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var catapult = host.Find<UpgradeCatapults>();
        // The level runs from 0 to 5, so the sixth research wraps it to 0 and raises the cycle to
        // 1.
        for (var i = 0; i < 6; i++) catapult.Upgrade();
        Assert.Equal(0, TovuPrefs.GetInt(UpgradeCatapults.LevelKey));
        Assert.Equal(1, TovuPrefs.GetInt(UpgradeCatapults.CycleKey));
        // 54 researches make nine full rounds, yet the cycle stays at 8, and so it does after a
        // tenth.
        for (var i = 6; i < 54; i++) catapult.Upgrade();
        Assert.Equal(8, catapult._cycle);
        for (var i = 0; i < 6; i++) catapult.Upgrade();
        Assert.Equal(8, catapult._cycle);
        // 60 researches end on a wrap, so the level is 0 and the first attack value is shown.
        Assert.Equal(EconomyUi.Def("catapult").attack![0].ToString(), catapult._attackDisplayText!.text);
    }

    [Fact]
    public void A_catapult_research_makes_its_stones_hit_with_the_attack_of_the_new_level()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var attack = EconomyUi.Def("catapult").attack!;
        // Held across the research, so the later check proves that the existing stones change
        // their damage.
        var stones = host.Find<Tovu.Game.Battle.Mortira>().GetComponentInChildren<Tovu.Game.Battle.ParticleCollisionDamage>(includeInactive: true)!;
        Assert.Equal(attack[0], stones.damage);
        var slot = host.Slot("catapult");
        slot.UseUpgrade();
        // Ends the research time at once; the frames after it let the slot notice and apply the
        // level.
        slot.timer = 0f;
        host.Frames(2);
        Assert.Equal(1, slot.Level);
        Assert.Equal(attack[1], stones.damage);
        Assert.Equal(attack[1].ToString(), host.Find<UpgradeCatapults>()._attackDisplayText!.text);
    }
}
