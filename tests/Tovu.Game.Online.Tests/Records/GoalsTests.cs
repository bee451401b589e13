/*
 * Plays short headless runs and checks when goals count as reached. Each test seeds saved
 * preferences before the game loads, causes an event through game objects or RunStats, then steps
 * frames so that RecordsKeeper notices it and shows its toast. Progress is the saved totals plus
 * the current run, which is why a goal can be prepared to lie one event away. Preferences and
 * RunStats are static, so the tests share one collection and do not run side by side.
 */
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;
using Tovu.Game.Records;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Records;

/// <summary>The goals: counted over every run, kept in the save, announced once by a toast, granting nothing.</summary>
[Collection("app")]
public class GoalsTests
{
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    /// <summary>
    /// The action runs before the game loads, which is the time to seed preferences: what it writes
    /// is what the keeper starts from.
    /// </summary>
    static HeadlessHost Start(Action? beforeLoad = null) => GameHost.Start(GameHost.WithLevels(Quiet), beforeLoad);

    /// <summary>
    /// Single makes the test fail on an unknown or repeated goal id rather than compare the wrong
    /// title.
    /// </summary>
    static string Title(string id) => Texts.Get(GameHost.Shipped.Achievements.achievements.Single(a => a.id == id).title);

    /// <summary>
    /// Looked up on each call, so after a restart it gives the toast of the keeper that exists
    /// then.
    /// </summary>
    static TipCom Toast(HeadlessHost host) => host.Find<RecordsKeeper>().toast!;

    [Fact]
    public void A_goal_reached_mid_run_is_announced_once_kept_in_the_save_and_not_announced_again()
    {
        // 999 saved kills leave the goal one short, so the single kill below crosses it: 999 + 1 =
        // 1000.
        using var host = Start(() => TovuPrefs.SetString(GoalProgress.Key, "{\"kills\":999}"));
        var keeper = host.Find<RecordsKeeper>();
        Assert.False(keeper.IsReached("kills-1000"));
        var money = host.Find<Wallet>().GetMoneyExact();
        host.StepUntil(() => host.FindAll<Enemy>().Any(e => !e.isdead), 20f);
        host.FindAll<Enemy>().First(e => !e.isdead).TakeDamage(1_000_000, 0);
        host.Frames(2);

        Assert.True(keeper.IsReached("kills-1000"));
        Assert.True(Toast(host).gameObject.ActiveSelf);
        Assert.Equal(Texts.Format("records.goal.reached", Title("kills-1000")), Toast(host).text1!.text);
        Assert.Contains("kills-1000", GoalProgress.Load().reached);
        Assert.True(GoalProgress.Load().kills >= 1000);
        Assert.InRange(host.Find<Wallet>().GetMoneyExact() - money, 0f, 5f); // a kill's money, nothing granted

        // The restarted run reads the goal back as reached. Three seconds without a toast and a
        // single log line show that it was not announced a second time.
        host.Find<GameUI>().RestartGame(2);
        host.Frames(3);
        host.Step(3f);
        Assert.True(host.Find<RecordsKeeper>().IsReached("kills-1000"));
        Assert.False(Toast(host).gameObject.ActiveSelf);
        Assert.Single(host.Log.Lines, l => l.Message.Contains("goal reached: kills-1000"));
    }

    [Fact]
    public void Goals_count_over_every_run_the_record_level_spells_towers_and_bosses()
    {
        // 6 spells of 7 cast in earlier runs, a record of level 24 (0-based 23), a tower kind built.
        using var host = Start(() =>
        {
            TovuPrefs.SetInt(PlayerData.RecordLevelKey, 23);
            // Each set is saved as a bit mask by index. The value 1 for towers marks kind 0 alone,
            // leaving kinds 1 and 2 to be built below.
            TovuPrefs.SetString(GoalProgress.Key, "{\"spells\":" + Goals.MaskOf([0, 1, 2, 4, 6, 7]) + ",\"towers\":1}");
        });
        var keeper = host.Find<RecordsKeeper>();
        var t = keeper.Totals();
        Assert.Equal(24, t.bestLevel);
        Assert.False(keeper.IsReached("level-25"));
        Assert.False(keeper.IsReached("every-spell"));

        // Levels are stored from 0 and shown from 1. SetLevel moves 23 to 24, which is shown as 25
        // and reaches that goal but not the one at 50.
        host.Find<PlayerData>().level = 23;
        host.Find<PlayerData>().SetLevel();
        host.Frame();
        Assert.True(keeper.IsReached("level-25"));
        Assert.False(keeper.IsReached("level-50"));

        host.Find<SpellsWrapper>().BuySpell(10, SpellsWrapper.Ice);
        host.Frame();
        Assert.True(keeper.IsReached("every-spell"));
        Assert.False(keeper.IsReached("every-tower"));

        // Several goals at once: each gets its toast in turn.
        RunStats.TowerBuilt(1);
        RunStats.TowerBuilt(2);
        RunStats.BossKilled();
        host.Frame();
        Assert.True(keeper.IsReached("every-tower"));
        Assert.True(keeper.IsReached("first-boss"));
        // Goals reached in the same frame share one toast, so its text is collected over 480
        // frames. Looking once would find only one of them.
        var seen = new HashSet<string>();
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Frame();
            if (Toast(host).gameObject.ActiveSelf) seen.Add(Toast(host).text1!.text);
        }
        Assert.Contains(Texts.Format("records.goal.reached", Title("every-tower")), seen);
        Assert.Contains(Texts.Format("records.goal.reached", Title("first-boss")), seen);
    }

    /// <summary>
    /// Both cases reach the same level, 18 to 19 and so shown as 20. A single point of damage to
    /// the wall is the whole difference between them.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Level_twenty_with_an_untouched_wall_needs_a_run_without_one_hit(bool hit, bool reached)
    {
        using var host = Start();
        var player = host.Find<PlayerData>();
        if (hit) host.Find<MainBuild>().TakeDamage(1);
        player.level = 18;
        player.SetLevel(); // shown level 20
        host.Frame();
        Assert.Equal(reached, host.Find<RecordsKeeper>().IsReached("clean-wall-20"));
    }

    /// <summary>
    /// The stored 17 is shown level 18, and two level-ups give 20 with no hit taken. The goal stays
    /// open only because the run did not begin at the start.
    /// </summary>
    [Fact]
    public void A_continued_run_does_not_count_for_the_untouched_wall()
    {
        using var host = Start(() => TovuPrefs.SetInt(PlayerData.TempLevelKey, 17));
        var player = host.Find<PlayerData>();
        player.SetLevel();
        player.SetLevel(); // shown level 20, but the run began at 18
        host.Frame();
        Assert.False(host.Find<RecordsKeeper>().IsReached("clean-wall-20"));
    }

    [Fact]
    public void The_shipped_goals_have_titles_in_every_language_and_a_detail_for_their_kind()
    {
        foreach (var table in Tovu.Game.Scenes.TextTables.Load(ContentTables.DefaultFolder).Languages)
            foreach (var goal in GameHost.Shipped.Achievements.achievements)
            {
                Assert.True(table.texts.ContainsKey(goal.title), $"{table.language} lacks {goal.title}");
                Assert.True(table.texts.ContainsKey("records.goal." + goal.kind), $"{table.language} lacks records.goal.{goal.kind}");
            }
        // The fixed count must be changed together with the shipped table when a goal is added or
        // removed.
        Assert.Equal(10, GameHost.Shipped.Achievements.achievements.Length);
    }

    [Fact]
    public void Counting_a_run_and_watching_the_goals_allocate_nothing_in_the_frame_loop()
    {
        // The kill goal is seeded as already reached, so the measured kills do not cross it and
        // set off a save or a toast.
        using var host = Start(() => TovuPrefs.SetString(GoalProgress.Key, "{\"kills\":2000,\"reached\":[\"kills-1000\"]}"));
        var keeper = host.Find<RecordsKeeper>();
        // Ten warm-up rounds let first-call work, such as compiling methods, allocate before the
        // mark is taken.
        for (var i = 0; i < 10; i++)
        {
            RunStats.Kill();
            keeper.Watch();
        }
        var before = ThreadAllocations.Mark();
        for (var i = 0; i < 5000; i++)
        {
            RunStats.Kill();
            RunStats.Money(0.4f);
            RunStats.Money(-3f);
            RunStats.SpellCast(SpellsWrapper.Heal);
            keeper.Watch();
        }
        // Read before the asserts, whose own allocations would otherwise be counted.
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // 10 warm-up kills and 5000 measured ones. The 2000 saved kills are not part of the run's
        // own counter.
        Assert.Equal(5010, RunStats.kills);
    }
}
