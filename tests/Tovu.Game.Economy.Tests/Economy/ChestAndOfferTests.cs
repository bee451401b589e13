/*
 * Plays the chest, boss-row, bonus-offer, defeat and delete-progress flows in a headless game and
 * checks money, windows and analytics reports. A test starts a host, looks up live components with
 * Find or FindAll, acts through taps, clicks or direct calls, and steps simulated time before
 * asserting. Chest tests go through WaitForChest and then TapChest, in that order. Cooldown tests
 * replace WallClock.Now with a captured variable, so wall time moves only when the test reassigns
 * it. After a restart the components are looked up again, not reused.
 */
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Economy;

/// <summary>
/// xUnit runs the classes of one collection one after another. The tests write static state such as
/// WallClock.Now and TovuPrefs, which classes running in parallel would overwrite for each other.
/// </summary>
[Collection("app")]
public class ChestAndOfferTests
{
    /// <summary>
    /// Passed to WithLevels in place of the shipped levels, so tests that use it don't hang on
    /// shipped level content.
    /// </summary>
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    /// <summary>A wall that outlasts the minutes a chest takes to come.</summary>
    static ContentTables Standing => GameHost.WithBattlefield(b => b with { baseHealth = 1_000_000 }, GameHost.WithLevels(Quiet));

    /// <summary>
    /// Waits up to 130 simulated seconds, a little over the longest gap of 119. A chest still on
    /// the field satisfies the wait too, so the earlier one has to be gone before this is called
    /// for the next.
    /// </summary>
    static ChestPickUp WaitForChest(Tovu.Engine.Hosting.HeadlessHost host)
    {
        host.StepUntil(() => host.FindAll<ChestPickUp>().Length > 0, 130f);
        return host.FindAll<ChestPickUp>()[0];
    }

    /// <summary>The pointer goes to the chest first, as a player's mouse does, then presses.</summary>
    static void TapChest(Tovu.Engine.Hosting.HeadlessHost host, ChestPickUp chest)
    {
        // Aims 0.6 above the chest's origin and converts to screen coordinates, which is what the
        // pointer and the tap take.
        var at = GameHost.ScreenPointOf(chest.transform.position + new Vector3(0f, 0.6f, 0f));
        host.MovePointer(at);
        host.Frame();
        host.Tap(at);
    }

    [Fact]
    public void A_chest_appears_at_a_chest_point_ten_seconds_into_the_battle_and_then_every_50_to_119_s()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        // Half a second short of the ten at which the first chest is due.
        host.Step(9.5f);
        Assert.Empty(host.FindAll<ChestPickUp>());
        var chest = WaitForChest(host);
        var points = GameHost.Shipped.Economy.Chests.points;
        // A point is an [x, z] pair, so the height is not compared; 0.01 absorbs float error.
        Assert.Contains(points, p => Math.Abs(p[0] - chest.transform.position.X) < 0.01f && Math.Abs(p[1] - chest.transform.position.Z) < 0.01f);
        // Read once the first chest is out, when the timer concerns the second. Both ends of the
        // range pass, and one run checks a single delay.
        var delay = host.Find<RandomChest>()._timer;
        Assert.InRange(delay, 50, 119);
    }

    [Fact]
    public void Chest_points_keep_clear_of_where_the_mine_and_the_poison_wait()
    {
        // The poison's puddle is 6.4 across, a chest about 2.4: closer than this, one hides the other
        // and a click meant for the chest lands on the spell.
        const float clearance = 3.2f + 1.3f;
        foreach (var p in GameHost.Shipped.Economy.Chests.points)
            foreach (var home in new[] { SpellEffectsBuilder.MineHome, SpellEffectsBuilder.PoisonHome })
            {
                // Distance between centres on the ground plane, height left out. The limit is 3.2
                // + 1.3 = 4.5: a point 4 aside and 3 ahead of a spell is 5 away and passes, one 3
                // aside and 3 ahead is about 4.2 away and fails.
                var apart = MathF.Sqrt((p[0] - home.X) * (p[0] - home.X) + (p[1] - home.Z) * (p[1] - home.Z));
                Assert.True(apart >= clearance, $"the chest point ({p[0]}, {p[1]}) is {apart:0.0} from a spell waiting at ({home.X}, {home.Z})");
            }
    }

    [Fact]
    public void Tapping_a_chest_opens_its_window_collect_pays_the_amount_shown_and_close_pays_nothing()
    {
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(Standing, analytics: analytics);
        var rewards = host.Find<MAXReward>();
        var wallet = host.Find<Wallet>();
        var chestWindow = host.Find<RandomChest>().ChestWindowUI!;

        var chest = WaitForChest(host);
        // The amount is settled before the chest is tapped, so the window text and the payment can
        // be compared with this one reading.
        var shown = rewards.RandomChestOfGold;
        TapChest(host, chest);
        host.Step(chestWindow.popSeconds + 0.05f); // the window pops in before it is pressed
        Assert.True(chestWindow.IsShown);
        // The tap itself removes the chest, whatever is pressed in the window afterwards. The
        // second WaitForChest below relies on that.
        Assert.True(chest.IsDestroyed);
        Assert.Equal($"<color=#ffdc30>+{shown} gold</color>", host.Find<RandomChest>()._displayMoneyText!.text);
        host.Click(chestWindow.gameObject.Named("Close"));
        Assert.False(chestWindow.IsShown);
        // Closing keeps the amount, so the second chest is expected to show the same number.
        Assert.Equal(shown, rewards.RandomChestOfGold);
        Assert.Equal(0, analytics.Watches());

        var second = WaitForChest(host);
        TapChest(host, second);
        host.Step(chestWindow.popSeconds + 0.05f);
        Assert.True(chestWindow.IsShown);
        Assert.Contains($"+{shown} gold", host.Find<RandomChest>()._displayMoneyText!.text);
        // Read right before the click, so that money earned while waiting for the second chest
        // does not blur the exact comparison.
        var before = wallet.GetMoney();
        host.Click(chestWindow.gameObject.Named("Collect gold"));
        Assert.Equal(before + shown, wallet.GetMoney());
        Assert.False(chestWindow.IsShown);
        Assert.Equal(1, analytics.Watches());
        Assert.Equal("get_pickUp_ChestOfGold", analytics.Last("video_ads_watch")["placement"]);
        // Checks only that the amount after collecting lies in 800 to 2499, both included; it is
        // not compared with the amount just paid.
        Assert.InRange(rewards.RandomChestOfGold, 800, 2499);
    }

    [Fact]
    public void Every_battle_start_starts_a_chain_of_chests_of_its_own()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var chests = host.Find<RandomChest>();
        // The battle begun by Start already has one chain running, and this call adds a second
        // without cancelling it. Both are past their ten seconds at 10.5, hence two chests.
        chests.StartChestTimer();
        host.Step(10.5f);
        Assert.Equal(2, host.FindAll<ChestPickUp>().Length);
    }

    /// <summary>
    /// Each item stands for five levels counted from 0. Level 4 is still the first boss's own
    /// level, so nothing is ticked and item 0 is revealed; level 12 gives 12 / 5 = 2, so items 0
    /// and 1 are ticked and item 2 is revealed.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(12, 2, 2)]
    public void The_boss_row_marks_the_passed_bosses_and_reveals_the_current_one(int level, int marked, int revealed)
    {
        using var host = GameHost.Start(); // the shipped levels, whose bosses give the items their looks
        // Set before the panel opens, so the row shows this level without a SetLevel call.
        host.Find<PlayerData>().level = level;
        host.OpenPanel();
        host.Click(host.ButtonNamed("Bosses tab"));
        host.Frame();
        var items = host.FindAll<BossItem>(includeInactive: true);
        Assert.Equal(GameHost.Shipped.Economy.Chests.bossItems, items.Length);
        // The count and the check of the first items work together: with exactly that many ticks,
        // and those on the leading items, no later item can carry one.
        Assert.Equal(marked, items.Count(i => i.checker!.ActiveSelf));
        Assert.All(items.Take(marked), i => Assert.True(i.checker!.ActiveSelf));
        Assert.False(items[revealed].cover!.ActiveSelf);
        Assert.False(items[revealed].checker!.ActiveSelf);
        Assert.True(items[revealed + 1].cover!.ActiveSelf);
        Assert.True(items[revealed].title!.ActiveSelf);
        Assert.False(items[revealed + 1].title!.ActiveSelf); // an unknown boss keeps its name and crown to itself
        Assert.False(items[revealed + 1].crown!.ActiveSelf);
    }

    [Fact]
    public void Each_boss_item_shows_the_name_and_colours_of_the_boss_that_ends_its_levels()
    {
        using var host = GameHost.Start(); // the shipped levels name the bosses
        host.OpenPanel();
        host.Click(host.ButtonNamed("Bosses tab"));
        host.Frame();
        var player = host.Find<PlayerData>();
        player.level = 200;
        // The row is already open here, so SetLevel has to announce the new level.
        player.SetLevel(); // every item revealed
        host.Frame();
        var items = host.FindAll<BossItem>(includeInactive: true);
        var shipped = GameHost.Shipped;
        var names = new List<string>();
        for (var i = 0; i < items.Length; i++)
        {
            // The last level of each group of five names the boss: item 0 reads index 4, item 1
            // index 9.
            var level = shipped.Levels.levels[i * 5 + 4];
            // Single throws when the id is missing from the boss table or listed twice, so either
            // fails the test.
            var boss = shipped.Bosses.bosses.Single(b => b.id == level.bossPrefab);
            var name = items[i].title!.GetComponent<Text>()!.text;
            Assert.Equal(Texts.Get(UpgradePanelBuilder.BossNameKey(boss.id)), name);
            Assert.Equal(Color.FromHex(boss.color), items[i].avatar!.outlineColor);
            names.Add(name);
        }
        Assert.Equal(names.Count, names.Distinct().Count());
        var tables = TextTables.Load(ContentTables.DefaultFolder);
        // Goes through the whole boss table, not only the bosses shown by an item, so a new boss
        // needs a name in each language.
        foreach (var table in tables.Languages)
            foreach (var boss in shipped.Bosses.bosses)
                Assert.True(table.texts.ContainsKey(UpgradePanelBuilder.BossNameKey(boss.id)), $"no name for the boss \"{boss.id}\" in {table.language}");
    }

    [Fact]
    public void Past_the_last_boss_item_every_item_is_ticked_and_the_row_says_so_and_it_follows_the_level()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        host.OpenPanel();
        host.Click(host.ButtonNamed("Bosses tab"));
        host.Frame();
        var wrapper = host.Find<BossItemsWrapper>();
        var player = host.Find<PlayerData>();
        // Two levels beyond the last item's group: with 10 items this would be level 52, and 52 /
        // 5 = 10 passes them all.
        player.level = GameHost.Shipped.Economy.Chests.bossItems * 5 + 2;
        player.SetLevel();
        Assert.All(host.FindAll<BossItem>(includeInactive: true), i => Assert.True(i.checker!.ActiveSelf));
        Assert.True(wrapper.beyondText!.gameObject.ActiveSelf);
        // Levels count from 0 inside the game and from 1 on screen, hence the added one.
        Assert.Contains((player.level + 1).ToString(), wrapper.beyondText.text);
    }

    [Fact]
    public void A_bonus_offer_taken_rests_for_its_cooldown_with_a_countdown_then_is_offered_again()
    {
        var analytics = new RecordingAnalytics();
        var now = new DateTime(2026, 12, 18, 9, 0, 0);
        // The lambda captures the variable, so assigning to it later moves the game's clock
        // without stepping any frames.
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => WallClock.Now = () => now, analytics);
        var offer = host.ButtonNamed("Free money");
        var wallet = host.Find<Wallet>();
        var before = wallet.GetMoney();
        host.Click(offer);
        Assert.Equal(before + 1000, wallet.GetMoney());
        // The first take pays 1000 and the button then announces the next reward, 2000. The final
        // check of 3000 is the sum of both.
        Assert.Equal("+2K", host.Find<MAXReward>()._rewardMoneyDisplayText!.text);
        var cooldown = GameHost.Shipped.Economy.Offers.CooldownOf(3);
        Assert.False(offer.interactable);
        Assert.Equal(BonusOffer.Countdown((int)cooldown), offer.Offer().caption!.text);

        // Leaves 61 seconds of the cooldown, which the countdown writes as 1:01.
        now = now.AddSeconds(cooldown - 61);
        host.Frame();
        Assert.Equal("1:01", offer.Offer().caption!.text);
        // Take is called directly, past the disabled button, to show that the offer itself refuses
        // while resting: the report count stays at 1.
        offer.Offer().Take();
        Assert.Equal(1, analytics.Watches());

        // Lands exactly on the end of the cooldown, at which the offer has to be ready.
        now = now.AddSeconds(61);
        host.Frame();
        Assert.True(offer.interactable);
        host.Click(offer);
        Assert.Equal(2, analytics.Watches());
        Assert.Equal(before + 3000, wallet.GetMoney());
    }

    [Fact]
    public void A_resting_offer_keeps_resting_after_a_restart()
    {
        var now = new DateTime(2026, 12, 18, 9, 0, 0);
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => WallClock.Now = () => now);
        host.Click(host.ButtonNamed("Free gems"));
        // The clock stands still throughout, so the cooldown cannot run out during the restart and
        // readiness depends on what was kept.
        host.Find<GameUI>().RestartGame(0);
        host.Frames(2);
        Assert.False(host.ButtonNamed("Free gems").Offer().IsReady);
    }

    [Fact]
    public void Every_bonus_button_of_the_scene_sends_exactly_one_report_per_reward_granted()
    {
        using var culture = new CultureScope("en-US");
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => TovuPrefs.SetFloat(Wallet.MoneyKey, 0f), analytics);
        var offers = host.FindAll<BonusOffer>(includeInactive: true);
        var granted = 0;
        // Reward 14 continues a lost game and has a test of its own below.
        foreach (var offer in offers.Where(o => o.rewardId != 14))
        {
            var reports = analytics.Watches();
            // Whether a grant exists decides the expectation: with one, Take adds exactly one
            // report; without one, it adds none.
            var owned = host.Find<MAXReward>().HasGrant(offer.rewardId);
            offer.Take();
            if (owned) granted++;
            Assert.Equal(owned ? reports + 1 : reports, analytics.Watches());
            var placement = host.Find<MAXReward>().PlacementOf(offer.rewardId);
            Assert.Equal(placement, owned ? analytics.Last("video_ads_watch")["placement"] : placement);
        }
        Assert.Equal(granted, analytics.Watches());
        // Keeps the loop from passing when few or no offers have a grant.
        Assert.True(granted >= 14, $"only {granted} bonus buttons granted a reward");
    }

    [Fact]
    public void The_continue_in_the_defeat_window_replays_the_lost_level_through_reward_14()
    {
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), analytics: analytics);
        host.Find<PlayerData>().level = 3;
        host.Find<MainBuild>().TakeDamage(1000);
        var dead = host.Find<GameUI>().DeadWindow!;
        Assert.True(dead.ActiveSelf);
        host.Click(dead.Named("Continue"));
        Assert.Equal("get_continueGame", analytics.Last("video_ads_watch")["placement"]);
        // Gives the restart time to finish; the level and the window are then read from freshly
        // found components.
        host.Frames(2);
        Assert.Equal(1, QuestManager.ContinueCounter);
        Assert.Equal(3, host.Find<PlayerData>().level);
        Assert.False(host.Find<GameUI>().DeadWindow!.ActiveSelf);
    }

    [Fact]
    public void Delete_all_progress_asks_first_then_empties_the_store_and_starts_a_new_game()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        host.Find<Wallet>().SetMoney(5000);
        host.Find<TapDamage>().Upgrade();
        host.Find<GameUI>().PauseActive();
        host.Click(host.ButtonNamed("Delete progress"));
        host.Click(host.ButtonNamed("Keep"));
        // SetMoney adds to the balance: the starting 1500 plus 5000 gives 6500. Calling Upgrade
        // directly cost nothing, and Keep left the money untouched.
        Assert.Equal(6500, host.Find<Wallet>().GetMoney());
        host.Click(host.ButtonNamed("Delete progress"));
        host.Click(host.ButtonNamed("Delete"));
        host.Frames(2);
        // Back to the starting money and the starting tap damage, so both the saved entries and
        // the static value were reset.
        Assert.Equal(1500, host.Find<Wallet>().GetMoney());
        Assert.Equal(2, TapDamage.TapDamageValue);
    }
}
