/*
 * Grants ad rewards by number through MAXReward and checks what the player gets and what analytics
 * hears. The dispatcher pays some rewards itself, such as money and gems, while others act on
 * rampages, warrior lines and towers or run an action registered by an owner. Each test measures a
 * change against a reading taken just before the grant, since the wallet's opening balance is not
 * fixed here. A recording analytics object passed to the host collects the events, and each
 * granted reward should leave one video_ads_watch among them.
 */
using Tovu.Game.Online;
using Tovu.Game.Scenes;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Economy;

[Collection("app")]
public class RewardDispatcherTests
{
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    static int Watches(RecordingAnalytics a) => a.Events.Count(e => e.Name == "video_ads_watch");

    [Fact]
    public void Twelve_free_money_rewards_pay_one_to_eleven_thousand_then_stay_at_eleven()
    {
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), analytics: analytics);
        var rewards = host.Find<MAXReward>();
        var wallet = host.Find<Wallet>();
        var paid = new List<int>();
        var texts = new List<string>();
        // The payment grows by 1000 with each grant and stops at 11000, so twelve rounds reach the
        // limit and then repeat it once.
        for (var i = 0; i < 12; i++)
        {
            var before = wallet.GetMoney();
            rewards.AdsGetReward(3);
            paid.Add(wallet.GetMoney() - before);
            // The caption names the next payment and not the one just made: after the first 1000
            // it reads +2K. Where no text is on screen, the same caption is built from the
            // dispatcher's own number.
            texts.Add(rewards._rewardMoneyDisplayText?.text ?? "+" + rewards.NextFreeMoneyThousands + "K");
        }
        Assert.Equal(new[] { 1000, 2000, 3000, 4000, 5000, 6000, 7000, 8000, 9000, 10000, 11000, 11000 }, paid);
        Assert.Equal("+2K", texts[0]);
        // Entry 9 is read after the tenth payment of 10000, so from there on the next payment is
        // already the highest.
        Assert.All(texts.Skip(9), t => Assert.Equal("+11K", t));
        Assert.Equal(12, Watches(analytics));
        var last = analytics.Last("video_ads_watch");
        Assert.Equal("get_Free_gold", last["placement"]);
        Assert.Equal("rewarded", last["ad_type"]);
        Assert.Equal("watched", last["result"]);
        // The type is checked as well as the value: the parameter must hold an int, and the text
        // "1" would fail.
        Assert.Equal(1, Assert.IsType<int>(last["connection"]));
    }

    [Fact]
    public void A_new_run_of_the_app_pays_the_free_money_from_one_thousand_again()
    {
        // Two grants bring the next payment to 3000. The block disposes this host before the
        // second one starts, so a payment of 1000 afterwards shows that the progress is not
        // carried over.
        using (var first = GameHost.Start(GameHost.WithLevels(Quiet)))
        {
            first.Find<MAXReward>().AdsGetReward(3);
            first.Find<MAXReward>().AdsGetReward(3);
        }
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var wallet = host.Find<Wallet>();
        var before = wallet.GetMoney();
        host.Find<MAXReward>().AdsGetReward(3);
        Assert.Equal(1000, wallet.GetMoney() - before);
    }

    /// <summary>
    /// 0 and 34 lie just outside either end of the valid range, and -1 would fail in a lookup that
    /// tested only the upper bound.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(34)]
    [InlineData(-1)]
    public void An_id_outside_one_to_thirty_three_changes_nothing_and_reports_nothing(int id)
    {
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), analytics: analytics);
        // A snapshot of the saved values catches a change to any of them, without the test having
        // to name each one.
        var before = TovuPrefs.Snapshot();
        host.Find<MAXReward>().AdsGetReward(id);
        Assert.Equal(before, TovuPrefs.Snapshot());
        Assert.Equal(0, Watches(analytics));
    }

    [Fact]
    public void Gems_and_chest_gold_are_granted_at_once_and_the_chest_draws_a_new_amount()
    {
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), analytics: analytics);
        var rewards = host.Find<MAXReward>();
        var wallet = host.Find<Wallet>();
        var gems = wallet.GetGems();
        rewards.AdsGetReward(4);
        Assert.Equal(gems + 10, wallet.GetGems());

        var amounts = new HashSet<int>();
        for (var i = 0; i < 20; i++)
        {
            // The amount is drawn before it is collected, so it can be read first and must be paid
            // exactly; the next draw follows the collect.
            var chest = rewards.RandomChestOfGold;
            Assert.InRange(chest, 800, 2499);
            amounts.Add(chest);
            var before = wallet.GetMoney();
            rewards.AdsGetReward(32);
            Assert.Equal(chest, wallet.GetMoney() - before);
        }
        // With 1700 possible amounts, twenty equal draws are so unlikely that a single value means
        // it was not drawn again.
        Assert.True(amounts.Count > 1, "the chest amount is drawn again after each collect");
        // One report for the gems and twenty for the chests.
        Assert.Equal(21, Watches(analytics));
        Assert.Equal("get_pickUp_ChestOfGold", analytics.Last("video_ads_watch")["placement"]);
    }

    [Fact]
    public void A_reward_granted_by_a_registered_owner_runs_it_once_and_reports_once_and_without_an_owner_nothing()
    {
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), analytics: analytics);
        var rewards = host.Find<MAXReward>();
        var calls = 0;
        rewards.RegisterGrant(33, () => calls++);
        rewards.AdsGetReward(33);
        Assert.Equal(1, calls);
        Assert.Equal(1, Watches(analytics));
        Assert.Equal("get_random_boost", analytics.Last("video_ads_watch")["placement"]);
        // Reward 3 is free money, which the dispatcher pays itself, so an owner for it is refused
        // with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => rewards.RegisterGrant(3, () => { }));
    }
}

/// <summary>
/// Covers rewards whose effect lands in battle components, so each check reads the rampage, line or
/// tower and not the wallet. Places in code count from 0 while the reported names count from 1:
/// rampage 1 is reported as 2ndLine.
/// </summary>
[Collection("app")]
public class ForcesRewardTests
{
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    [Fact]
    public void Rampage_line_upgrade_tower_and_reinforcement_rewards_are_granted_by_the_dispatcher_and_reported_once_each()
    {
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), analytics: analytics);
        var rewards = host.Find<MAXReward>();
        var rampage = host.Find<Tovu.Game.Forces.Rampage>();
        var lines = host.FindAll<Tovu.Game.Economy.WarriorsCoreUpgrade>().OrderBy(l => l.id).ToArray();
        var towers = host.Find<Tovu.Game.Forces.TowerWrapper>();

        rewards.AdsGetReward(13);
        Assert.True(rampage.IsRaging(1));
        var level = lines[0].currentLevel;
        rewards.AdsGetReward(15);
        Assert.Equal(level + 1, lines[0].currentLevel);
        // The tower reward carries no place of its own, so the buttons of place 2 must be opened
        // first; the grant then marks that place as busy.
        towers.ActivateTowerButtonsWrapper(2);
        rewards.AdsGetReward(30);
        Assert.Equal(1, towers.towersBusy[2]);
        rewards.AdsGetReward(31);

        // Comparing the whole sequence checks order and count at once: a missing or doubled report
        // would shift it.
        Assert.Equal(new[] { "get_rampage_2ndLine", "get_freeUpgrade_1stLine", "get_tower_money", "get_add_warrior" },
            analytics.Events.Where(e => e.Name == "video_ads_watch").Select(e => (string)e.Parameters.First(p => p.Key == "placement").Value));
    }

    [Fact]
    public void The_line_panels_free_upgrade_is_reward_15_for_the_first_line_and_then_rests()
    {
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), analytics: analytics);
        var add = host.Find<Tovu.Game.Forces.AddWarriors>();
        var line = host.FindAll<Tovu.Game.Economy.WarriorsCoreUpgrade>().Single(l => l.id == 0);
        add.ActivateWarriorButtonsWrapper(0);
        host.Frames(2);
        var level = line.currentLevel;
        Tovu.Engine.UI.HeadlessHostUIExtensions.Click(host, add.adsButton!);
        Assert.Equal(level + 1, line.currentLevel);
        Assert.Equal("get_freeUpgrade_1stLine", analytics.Last("video_ads_watch")["placement"]);
        Assert.False(add.adsButton!.interactable);
        // Opening the panel refreshes its buttons, which must not make the offer available before
        // its rest is over.
        add.ActivateWarriorButtonsWrapper(0);
        Assert.False(add.adsButton.interactable, "reopening the panel does not wake a resting offer");
    }
}
