/*
 * Runs the battle scene in a headless host and checks the wallet, level, pause, restart and window
 * code against live components, stored preferences and recorded analytics events. A test starts a
 * host with one short level, may seed the preferences through the start callback, then finds
 * components by type and calls them or clicks their buttons. Wallet and level calls show at once
 * in the texts, but a restart replaces the scene some frames later. Tests that reload therefore
 * check the store first, run two frames, and then look the components up again, since the old
 * references belong to the replaced scene.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Input;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Screens;

/// <summary>
/// The tests write process-wide state such as TovuPrefs, Time.timeScale and
/// AdsButton.TimeScaleValue. xUnit runs the tests of one collection one after another, which keeps
/// those values from changing under a running test.
/// </summary>
[Collection("app")]
public class BattleScreenTests
{
    /// <summary>
    /// One instance serves the whole class, so a test that needs other waves should build its own
    /// LevelDef and leave this one unchanged.
    /// </summary>
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    [Fact]
    public void A_new_game_pays_the_starting_grant_and_the_texts_follow_the_wallet_and_the_level()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var ui = host.Find<GameUI>();
        var wallet = host.Find<Wallet>();
        // The store starts without the first-start key, so loading the scene pays 1500 money and
        // 10 gems and sets the key to 1.
        Assert.Equal(1500, wallet.GetMoney());
        Assert.Equal(10, wallet.GetGems());
        Assert.Equal(1, TovuPrefs.GetInt(Wallet.FirstStartKey));
        Assert.Equal("1500", ui._MoneyDisplayText!.text);
        Assert.Equal("10", ui.gemDispalyText!.text);
        Assert.Equal("1", ui._levelDisplayText!.text);

        // SetMoney adds its argument to the balance: 1500 - 0.4 = 1499.6, which the text shows as
        // 1500 where cutting off the fraction would give 1499. SetGems works by difference too, 10
        // - 3 = 7.
        wallet.SetMoney(-0.4f);
        Assert.Equal("1500", ui._MoneyDisplayText.text); // the change text rounds to the nearest whole number
        wallet.SetGems(-3);
        Assert.Equal("7", ui.gemDispalyText.text);
        // SetLevel takes no value and raises the level by one. The field counts from 0 and the
        // text from 1, so level 1 reads "2".
        host.Find<PlayerData>().SetLevel();
        Assert.Equal("2", ui._levelDisplayText.text);
    }

    [Fact]
    public void A_store_that_already_had_its_grant_pays_nothing_and_the_record_grows_only()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () =>
        {
            // The key has to be in the store before the wallet loads. Otherwise the grant would be
            // paid as well and the balance would not be 150.
            TovuPrefs.SetInt(Wallet.FirstStartKey, 1);
            TovuPrefs.SetFloat(Wallet.MoneyKey, 150f);
            TovuPrefs.SetInt(PlayerData.RecordLevelKey, 9);
        });
        var wallet = host.Find<Wallet>();
        Assert.Equal(150, wallet.GetMoney());
        // The balance has no floor at zero: 150 - 200 = -50.
        wallet.SetMoney(-200);
        Assert.Equal(-50, wallet.GetMoney());

        var player = host.Find<PlayerData>();
        // Going from 4 to 5 stays below the record of 9, so the record holds. Going from 9 to 10
        // passes it, and the new record is written to the store at once.
        player.level = 4;
        player.SetLevel();
        Assert.Equal(9, player.recordLevel);
        player.level = 9;
        player.SetLevel();
        Assert.Equal(10, player.recordLevel);
        Assert.Equal(10, TovuPrefs.GetInt(PlayerData.RecordLevelKey));
    }

    [Fact]
    public void The_whole_number_view_truncates_toward_zero()
    {
        // With the grant marked as paid the wallet starts at 0, so the total below comes from the
        // additions alone.
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () => TovuPrefs.SetInt(Wallet.FirstStartKey, 1));
        var wallet = host.Find<Wallet>();
        // 0.4 has no exact float form, and 25 additions end just under 10. The exact view is
        // compared to five decimals, too coarse to tell that sum from 10; the whole-number view
        // does so by giving 9.
        for (var i = 0; i < 25; i++) wallet.SetMoney(0.4f);
        Assert.Equal(9.999999f, wallet.GetMoneyExact(), 5);
        Assert.Equal(9, wallet.GetMoney());
    }

    [Fact]
    public void The_fall_of_the_wall_reports_a_loss_opens_the_defeat_window_and_ends_any_speed_boost()
    {
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), analytics: analytics);
        // Level 6 counts from 0, which is why both the defeat text and max_wave say 7.
        host.Find<PlayerData>().level = 6;
        AdsButton.TimeScaleValue = 2f;
        Time.timeScale = 2f;
        host.Step(1f);

        // The damage is enough to bring the wall down, and the defeat is handled inside this call:
        // the checks follow without another frame.
        host.Find<MainBuild>().TakeDamage(1000);

        var ui = host.Find<GameUI>();
        Assert.Equal("Level 7", ui._levelDeadDisplayText!.text);
        Assert.True(ui.DeadWindow!.ActiveSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AdsButton.TimeScaleValue);
        var finish = analytics.Last("level_finish");
        Assert.Equal("lose", finish["result"]);
        Assert.Equal("7", finish["max_wave"]);
        Assert.Equal("1", finish["level_count"]);
    }

    /// <summary>
    /// Each id selects a side effect: 2 adds one level_finish event, 1 leaves the next-level key in
    /// the store for the coming load, and 0 does neither. The game counter goes from 1 to 2 in all
    /// three cases.
    /// </summary>
    [Theory]
    [InlineData(2, true, false)]
    [InlineData(1, false, true)]
    [InlineData(0, false, false)]
    public void Restart_adds_a_game_and_reloads_scene_zero(int id, bool reportsRestart, bool leavesNextLevel)
    {
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), analytics: analytics);
        var ui = host.Find<GameUI>();
        var before = analytics.Events.Count(e => e.Name == "level_finish");

        ui.RestartGame(id);
        // These checks must come before the frames run, because the key written for id 1 is gone
        // once the new scene has started.
        Assert.Equal(leavesNextLevel, TovuPrefs.HasKey(GameUI.NextLevelKey));
        Assert.Equal(2, TovuPrefs.GetInt(GameUI.GameCounterKey));
        Assert.True(TovuPrefs.HasKey(TimeLastSession.Key));
        host.Frames(2);

        Assert.NotSame(ui, host.Find<GameUI>());
        Assert.Equal(2, GameUI.gameCouner);
        Assert.Equal(reportsRestart ? before + 1 : before, analytics.Events.Count(e => e.Name == "level_finish"));
        Assert.False(TovuPrefs.HasKey(GameUI.NextLevelKey)); // the menu deletes it at its start
        Assert.Equal("2", analytics.Last("level_start")["level_count"]);
    }

    [Fact]
    public void Start_over_in_the_pause_window_asks_first_and_only_its_confirmation_ends_the_run()
    {
        var analytics = new RecordingAnalytics();
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), analytics: analytics);
        var ui = host.Find<GameUI>();
        ui.PauseActive();
        // The confirmation's buttons start out hidden, hence the search through inactive objects.
        // Single throws if two buttons share the name, so these names must stay unique in the
        // scene.
        Button Named(string name) => host.FindAll<Button>(includeInactive: true).Single(b => b.gameObject.name == name);
        var restart = ui.PauseWindow!.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Restart");
        // The confirmation window is reached through the button's enclosing ModalScope, so the
        // test does not depend on the window's own name.
        var ask = Named("Start over").GetComponentInParent<ModalScope>()!.gameObject;

        host.Click(restart);
        host.Frame();
        Assert.True(ask.ActiveSelf);
        host.Click(Named("Keep playing"));
        // Two frames are as many as a reload gets elsewhere in this class, so an unwanted restart
        // would show here as a different GameUI.
        host.Frames(2);
        Assert.False(ask.ActiveSelf);
        Assert.Same(ui, host.Find<GameUI>());
        Assert.DoesNotContain(analytics.Events, e => e.Name == "level_finish");

        host.Click(restart);
        host.Frame();
        host.Click(Named("Start over"));
        host.Frames(2);
        Assert.NotSame(ui, host.Find<GameUI>());
        Assert.Equal("restart", analytics.Last("level_finish")["result"]);
    }

    [Fact]
    public void Pause_stops_game_time_and_resume_returns_to_the_boost_speed()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var ui = host.Find<GameUI>();
        // Just the stored boost is set, not Time.timeScale. The 2 seen after resuming must
        // therefore have been copied from TimeScaleValue by the second PauseActive call, which
        // acts as the toggle's other half.
        AdsButton.TimeScaleValue = 2f;
        ui.PauseActive();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(ui.PauseWindow!.ActiveSelf);
        var timer = ui.GameTimer;
        // A second of host time passes at time scale 0, so the game timer must not move.
        host.Step(1f);
        Assert.Equal(timer, ui.GameTimer);
        ui.PauseActive();
        Assert.Equal(2f, Time.timeScale);
        Assert.False(ui.PauseWindow.ActiveSelf);
    }

    [Fact]
    public void Escape_opens_and_closes_the_pause_window_and_its_buttons_work()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var ui = host.Find<GameUI>();
        host.PressKey(Key.Escape);
        // The key press is handled during a frame, while the click on Resume below takes effect at
        // once.
        host.Frame();
        Assert.True(ui.IsPaused);
        var resume = ui.PauseWindow!.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "Resume");
        host.Click(resume);
        Assert.False(ui.IsPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Next_level_without_a_win_window_pays_nothing_and_raises_the_level_before_the_reload()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var ui = host.Find<GameUI>();
        var wallet = host.Find<Wallet>();
        var money = wallet.GetMoneyExact();
        // PlayerWinner was not called, so no reward is pending and the wallet stays as it was. The
        // level goes from 0 to 1 and the record is stored before the scene is replaced.
        ui.NextLevel();
        Assert.Equal(1, host.Find<PlayerData>().level);
        Assert.Equal(money, wallet.GetMoneyExact());
        Assert.Equal(1, TovuPrefs.GetInt(PlayerData.RecordLevelKey));
        host.Frames(2);
        // The new scene's PlayerData starts at level 0 again; the raised level lived in the old
        // object.
        Assert.Equal(0, host.Find<PlayerData>().level);
    }

    [Fact]
    public void Doubling_the_pending_reward_twice_doubles_it_twice()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var ui = host.Find<GameUI>();
        ui.PlayerWinner(100f, 2);
        // Each call doubles what is pending at that moment: 100, then 200, then 400.
        ui.AdsWinnerX2Money();
        ui.AdsWinnerX2Money();
        Assert.Equal(400f, ui.PendingMoney);
    }

    [Fact]
    public void Emptying_the_store_takes_effect_at_the_next_load_where_the_grant_comes_again()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var ui = host.Find<GameUI>();
        host.Find<Wallet>().SetMoney(-1000);
        // Clearing the store leaves the loaded wallet alone, so it still holds 1500 - 1000 = 500.
        // The reload finds no first-start key and pays the full grant again.
        ui.DeleteAllSaves();
        Assert.Equal(500, host.Find<Wallet>().GetMoney());
        ui.RestartGame(0);
        host.Frames(2);
        Assert.Equal(1500, host.Find<Wallet>().GetMoney());
        Assert.Equal(1, TovuPrefs.GetInt(Tutorial.Key));
    }

    [Fact]
    public void The_upgrade_panel_opens_and_closes_and_a_tab_shows_alone()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        // New objects start active. The panel is switched off first so that the first toggle opens
        // it, while the tabs stay on so that WindowTabs has to hide two of them.
        GameObject Page(string name) => new(name);
        var panel = Page("Panel");
        panel.SetActive(false);
        var tabs = new[] { Page("Tab 0"), Page("Tab 1"), Page("Tab 2") };
        var markers = new[] { Page("Marker 0"), Page("Marker 1"), Page("Marker 2") };
        var windows = new GameObject("Windows").Add(new WindowsUI { globalWindow = panel, UpgradeWindows = tabs, _buttonActive = markers });
        host.Frame();

        windows.UpgradeWindowsShow();
        Assert.True(panel.ActiveSelf);
        windows.UpgradeWindowsShow();
        Assert.False(panel.ActiveSelf);

        // The index counts from 0 and picks the tab and its marker together, so 2 leaves the third
        // of each.
        windows.WindowTabs(2);
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.ActiveSelf));
        Assert.Equal(new[] { false, false, true }, markers.Select(m => m.ActiveSelf));
    }
}
