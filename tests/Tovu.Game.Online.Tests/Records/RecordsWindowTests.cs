/*
 * Drives the records window through a headless game and checks what its tabs show, how it opens
 * and closes, and whether its layout holds at several screen sizes. Each test starts a host with
 * one small level and seeded preferences, reaches the window by clicks or directly through Open,
 * then reads its members. Seed has to run before the game loads, so the host receives it as a
 * callback. Preferences are static and shared by the process; the class sits in the "app"
 * collection, whose classes xUnit runs one after another.
 */
using System.Text.Json;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;
using Tovu.Engine.UI;
using Tovu.Game.Records;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Records;

/// <summary>The records window: reached with the pointer from the pause and defeat windows, its three tabs filled, laid out at every size.</summary>
[Collection("app")]
public class RecordsWindowTests
{
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    /// <summary>
    /// The expected numbers in the tests are worked out from these runs: kills 40 + 300 + 120 =
    /// 460, time 200 + 900 + 420 = 1520 s or 25:20, earned 8200, spent 6700, spells 15. The highest
    /// level stands in the middle, so a best run picked as the first or the last would show wrong
    /// values. A number changed here must be changed in those expectations too, and in Seed for
    /// kills and bosses.
    /// </summary>
    internal static readonly RunSummary[] ThreeRuns =
    [
        new() { level = 4, seconds = 200, kills = 40, bosses = 0, earned = 900, spent = 700, spells = 2, date = "2026-12-30T10:00:00Z" },
        new() { level = 12, seconds = 900, kills = 300, bosses = 2, earned = 5200, spent = 4000, spells = 9, date = "2026-12-31T10:00:00Z" },
        new() { level = 7, seconds = 420, kills = 120, bosses = 1, earned = 2100, spent = 2000, spells = 4, end = RunSummary.StartOver, date = "2027-01-01T10:00:00Z" },
    ];

    /// <summary>
    /// The kills and bosses in the goal progress equal the sums over ThreeRuns, so the totals agree
    /// whichever of the two they come from. Run count, time, money and spells are left out of it.
    /// </summary>
    internal static void Seed()
    {
        TovuPrefs.SetString(RunHistory.Key, JsonSerializer.Serialize(ThreeRuns));
        // The stored record counts levels from zero: 11 here shows as level 12 in the record label
        // and in the level goal.
        TovuPrefs.SetInt(PlayerData.RecordLevelKey, 11);
        TovuPrefs.SetString(GoalProgress.Key, "{\"kills\":460,\"bosses\":3,\"reached\":[\"first-boss\"]}");
    }

    /// <summary>
    /// The own name lands in the third row whatever rank says, so the two agree only with a rank of
    /// 3 and a count of at least 3. The number beside each name falls from 299.
    /// </summary>
    internal static LeaderboardClient.Result Board(int count, string own, int rank)
    {
        var top = Enumerable.Range(1, count).Select(i => new LeaderboardClient.Entry(i == 3 ? own : "플레이어 " + i, 300 - i)).ToList();
        return new LeaderboardClient.Result("0000", null, new LeaderboardClient.Board(top, own, rank));
    }

    static HeadlessHost Start() => GameHost.Start(GameHost.WithLevels(Quiet), Seed);

    /// <summary>
    /// Inactive buttons are searched too, so finding one does not prove that it can be seen; the
    /// checks after the click do that. A name with no match makes First throw.
    /// </summary>
    static Button ButtonIn(GameObject panel, string name) =>
        panel.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.gameObject.name == name);

    /// <summary>
    /// The window's first child is its panel, which holds the buttons; the defeat window is reached
    /// the same way.
    /// </summary>
    static GameObject PausePanel(HeadlessHost host) => host.Find<GameUI>().PauseWindow!.transform.GetChild(0).gameObject;

    [Fact]
    public void The_pause_window_opens_the_history_with_its_charts_best_run_and_totals()
    {
        using var host = Start();
        host.PressKey(Key.Escape);
        host.Frame();
        host.Click(ButtonIn(PausePanel(host), "Records"));
        host.Frame();
        var records = host.Find<RecordsWindow>();
        Assert.True(records.isOpen);
        Assert.Equal(RecordsWindow.History, records.tab);

        Assert.Equal(3, records.levelLine!.pointCount);
        // Level 12 of a scale up to 20 sits at 0.6 of the chart's height, in the middle slot.
        Assert.Equal(0.6f, records.levelLine.GetPoint(1).Y, 3);
        // With three runs the centre of the second slot is (1 + 0.5) / 3 = 0.5.
        Assert.Equal(0.5f, records.levelLine.GetPoint(1).X, 3);
        // The record line starts at 12 / 20: the stored 11 plus one, on the same scale as the
        // runs.
        Assert.Equal(2, records.recordLine!.pointCount);
        Assert.Equal(12f / 20f, records.recordLine.GetPoint(0).Y, 3);
        Assert.Equal(Texts.Format("records.recordLine", 12), records.recordLabel!.text);
        Assert.Equal("20", records.levelTop!.text);
        Assert.Equal(3, records.bars.Count(b => b.gameObject.ActiveSelf));
        Assert.Equal("10,000", records.moneyTop!.text);
        // Each bar stands under its run's point, as high as its money on the same scale.
        var middle = records.bars[1].rectTransform;
        Assert.Equal(0.5f, (middle.anchorMin.X + middle.anchorMax.X) / 2f, 3);
        // The middle run earned 5200, and over a top of 10,000 that is 0.52.
        Assert.Equal(0.52f, middle.anchorMax.Y, 3);
        // With few runs a slot is wide, so the bar is held to twice MaxBarHalfWidth; 1e-4 leaves
        // room for float rounding.
        Assert.True(middle.anchorMax.X - middle.anchorMin.X <= 2 * RecordsWindow.MaxBarHalfWidth + 1e-4f);
        Assert.Equal(Texts.Format("records.run", 3), records.runsLast!.text);
        Assert.False(records.emptyHistory!.gameObject.ActiveSelf);

        // The best run is the one of level 12; the totals add every run.
        Assert.Equal(new[] { "12", "15:00", "300", "2", "5,200", "9", "2026-12-31" }, records.bestValues.Select(t => t.text));
        // The seeded progress holds no run count, time, money or spells, so those totals have to
        // come from the listed runs themselves.
        Assert.Equal(new[] { "3", "25:20", "460", "3", "8,200", "6,700", "15" }, records.totalValues.Select(t => t.text));

        // Tabs and closing with the pointer; Escape closes the window before the pause.
        host.Click(ButtonIn(records.window!, "Achievements tab"));
        Assert.Equal(RecordsWindow.Achievements, records.tab);
        Assert.True(records.pages[1].ActiveSelf && !records.pages[0].ActiveSelf);
        host.Click(ButtonIn(records.window!, "Close"));
        Assert.False(records.isOpen);
        Assert.True(host.Find<GameUI>().IsPaused);
        // Opened directly this time, on a game that is still paused. One press of Escape must
        // close the records window and leave the pause standing.
        records.Open();
        host.PressKey(Key.Escape);
        host.Frame();
        Assert.False(records.isOpen);
        Assert.True(host.Find<GameUI>().IsPaused);
    }

    [Fact]
    public void The_totals_count_every_finished_run_not_only_the_fifty_kept()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet), () =>
        {
            Seed();
            // Has to follow Seed, which writes the same key. The history still holds three runs,
            // yet the totals expected are these larger figures: 360000 s is 100 hours, and the run
            // count is 120.
            TovuPrefs.SetString(GoalProgress.Key, "{\"kills\":90000,\"bosses\":70,\"runs\":120,\"seconds\":360000,\"earned\":2500000,\"spent\":2400000,\"cast\":800}");
        });
        var records = host.Find<RecordsWindow>();
        records.Open();
        Assert.Equal(new[] { "120", "100:00:00", "90,000", "70", "2,500,000", "2,400,000", "800" }, records.totalValues.Select(t => t.text));

        // A finished run joins them.
        var wall = host.Find<Tovu.Game.Battle.MainBuild>();
        // Damage equal to the remaining health is enough to end the run, and the frame after it
        // lets the defeat be counted before the window is opened again.
        wall.TakeDamage(wall.health);
        host.Frame();
        records.Open();
        Assert.Equal("121", records.totalValues[0].text);
        // The saved progress is checked apart from the label, since the count must reach the store
        // and not only the screen.
        Assert.Equal(121, GoalProgress.Load().runs);
    }

    [Fact]
    public void The_goals_tab_shows_each_goals_progress_and_the_reached_ones_as_done()
    {
        using var host = Start();
        var records = host.Find<RecordsWindow>();
        records.Open();
        records.ShowTab(RecordsWindow.Achievements);
        // The rows follow the order of the shipped achievements, so a goal's index in this array
        // is also the index of its labels and bar. A missing id gives -1, and the lookup throws.
        var goals = GameHost.Shipped.Achievements.achievements;
        Assert.Equal(goals.Length, records.goalRows.Count(r => r.ActiveSelf));
        string ValueOf(string id) => records.goalValues[Array.FindIndex(goals, g => g.id == id)].text;
        float FillOf(string id) => records.goalFills[Array.FindIndex(goals, g => g.id == id)].fillAmount;
        Assert.Equal(Texts.Get("records.goal.done"), ValueOf("first-boss"));
        Assert.Equal("460 / 1,000", ValueOf("kills-1000"));
        // 460 of 1,000 kills fill 0.46 of the bar.
        Assert.Equal(0.46f, FillOf("kills-1000"), 3);
        Assert.Equal("12 / 25", ValueOf("level-25"));
        Assert.Equal("0 / 7", ValueOf("every-spell"));
        Assert.Equal(Texts.Format("records.goal.kills", "10,000"), records.goalDetails[Array.FindIndex(goals, g => g.id == "kills-10000")].text);
    }

    [Fact]
    public void The_defeat_window_opens_it_too_and_the_new_run_joins_the_chart()
    {
        using var host = Start();
        var wall = host.Find<Tovu.Game.Battle.MainBuild>();
        wall.TakeDamage(wall.health);
        host.Frame();
        var dead = host.Find<GameUI>().DeadWindow!.transform.GetChild(0).gameObject;
        host.Click(ButtonIn(dead, "Records"));
        host.Frame();
        var records = host.Find<RecordsWindow>();
        Assert.True(records.isOpen);
        // Seed leaves three runs, so the one this defeat ended makes the fourth point and the
        // fourth bar.
        Assert.Equal(4, records.levelLine!.pointCount);
        Assert.Equal(4, records.bars.Count(b => b.gameObject.ActiveSelf));
        // Escape must take away the records window alone; the defeat window stays, as the run is
        // still over.
        host.PressKey(Key.Escape);
        host.Frame();
        Assert.False(records.isOpen);
        Assert.True(host.Find<GameUI>().DeadWindow!.ActiveSelf);
    }

    [Fact]
    public void The_board_opens_on_the_page_with_the_players_own_row()
    {
        using var host = Start();
        var records = host.Find<RecordsWindow>();
        records.Open();
        // Rank 23 has index 22, which at ten rows to a page is page 2, row 2, both counted from
        // zero.
        var top = Enumerable.Range(1, 25).Select(i => new LeaderboardClient.Entry(i == 23 ? "Me" : "P" + i, 100 - i)).ToList();
        records.OnBoard(new LeaderboardClient.Result("0000", null, new LeaderboardClient.Board(top, "me", 23)));
        Assert.Equal(2, records.page);
        Assert.Equal("23", records.boardRanks[2].text);
        Assert.Equal(records.ownRowColor, records.boardBacks[2].color); // the name matches ignoring case
        // Rank 22, one row above, keeps the plain colour, so the highlight marks the player and
        // not the whole page.
        Assert.Equal(records.rowColor, records.boardBacks[1].color);
    }

    [Fact]
    public void Without_a_login_the_leaderboard_tab_says_how_to_get_there_and_a_bad_name_is_explained()
    {
        using var host = Start();
        var records = host.Find<RecordsWindow>();
        records.Open();
        host.Click(ButtonIn(records.window!, "Leaderboard tab"));
        Assert.Equal(Texts.Get("records.board.offline"), records.boardState!.text);
        Assert.True(records.boardState.gameObject.ActiveSelf);
        // The message is expected right after the click, with no frame in between and no login, so
        // it does not wait for an answer from a server.
        host.Type(records.nameField!, "x!");
        host.Click(records.setNameButton!);
        Assert.Equal(Texts.Get("records.name.badCharacter"), records.nameStatus!.text);
    }

    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 3840, 2160 }, { 640, 360 }, { 720, 1280 } };

    /// <summary>What a player reads or clicks in the window: buttons, fields, labels and the charts' areas.</summary>
    internal static List<LayoutRules.Box> Readable(GameObject window)
    {
        var boxes = new List<LayoutRules.Box>();
        var panel = window.transform.GetChild(0).gameObject;
        foreach (var rt in panel.GetComponentsInChildren<RectTransform>())
        {
            // The panel is left out because it encloses the other boxes and would overlap them.
            if (!rt.gameObject.activeInHierarchy || rt.gameObject == panel) continue;
            // Looks for an ancestor below the panel that is a control or a chart. What lies inside
            // one belongs to it: a button's label would otherwise be reported as overlapping its
            // own button.
            var inside = false;
            for (var t = rt.transform.parent; t != null && t.gameObject != panel; t = t.parent)
                if (t.gameObject.GetComponent<Selectable>() != null || t.gameObject.name.EndsWith(" chart", StringComparison.Ordinal)) inside = true;
            if (inside) continue;
            // Charts are known by object name alone. One renamed without the " chart" ending would
            // lose its own box, and the texts inside it would be checked instead.
            var isControl = rt.GetComponent<Selectable>() != null || rt.gameObject.name.EndsWith(" chart", StringComparison.Ordinal);
            if (isControl || rt.GetComponent<Text>() != null) boxes.Add(new LayoutRules.Box(Path(rt, panel), rt.GetScreenRect()));
        }
        return boxes;
    }

    /// <summary>
    /// Names a box by its way down from the panel, such as "row/label" with the panel itself left
    /// off, so that a fault tells apart objects of the same name.
    /// </summary>
    static string Path(RectTransform rt, GameObject panel)
    {
        var name = rt.gameObject.name;
        for (var t = rt.transform.parent; t != null && t.gameObject != panel; t = t.parent) name = t.gameObject.name + "/" + name;
        return name;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_tab_of_the_records_window_holds_at_every_size(int w, int h)
    {
        using var host = Start();
        // The size changes after the game has started, so two frames pass before the window is
        // opened and measured.
        host.Platform.ScreenWidth = w;
        host.Platform.ScreenHeight = h;
        host.Frames(2);
        var records = host.Find<RecordsWindow>();
        records.Open();
        records.OnBoard(Board(25, "나의 이름", 3));
        // Faults are gathered over the tabs and windows and asserted once at the end, so a failing
        // size lists them together.
        var faults = new List<string>();
        for (var tab = 0; tab < 3; tab++)
        {
            records.ShowTab(tab);
            // The board is given again after the tab is shown, so the layout is measured with 25
            // entries whatever state ShowTab leaves behind.
            if (tab == RecordsWindow.Leaderboard) records.OnBoard(Board(25, "나의 이름", 3));
            host.Frame();
            var boxes = Readable(records.window!);
            // Without a lower bound an empty tab would pass, as no boxes means no overlaps.
            Assert.True(boxes.Count >= 12, $"tab {tab} has {boxes.Count} elements");
            faults.AddRange(LayoutRules.Overlaps(boxes).Select(f => $"tab {tab}: {f}"));
            // Boxes are held inside the panel here and the panel inside the screen below, which
            // together keep the boxes on screen.
            faults.AddRange(LayoutRules.NotInside(boxes, LayoutRules.Panel(records.window!)).Select(f => $"tab {tab}: {f}"));
            faults.AddRange(LayoutRules.Outside(new[] { LayoutRules.Panel(records.window!) }, w, h));
        }
        // The pause and defeat windows with their new buttons and lines.
        foreach (var window in new[] { host.Find<GameUI>().PauseWindow!, host.Find<GameUI>().DeadWindow! })
        {
            // Switched on directly, without pausing or losing, and off again after measuring, so
            // the two windows are not open together.
            window.SetActive(true);
            host.Frame();
            var controls = LayoutRules.WindowControls(window);
            faults.AddRange(LayoutRules.Overlaps(controls));
            faults.AddRange(LayoutRules.NotInside(controls, LayoutRules.Panel(window)));
            window.SetActive(false);
        }
        Assert.True(faults.Count == 0, $"at {w}×{h}:\n" + string.Join("\n", faults));
    }
}
