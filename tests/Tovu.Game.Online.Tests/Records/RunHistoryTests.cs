/*
 * Plays short runs in a headless game and checks what is left when one ends: the lines of the
 * defeat window, the summary in the stored history and the saved goal progress. KillEnemies and
 * Fall move a run along by damaging enemies and the wall directly. Stored values a test depends on
 * are written in the callback that runs before the game loads, and a frame passes after the wall
 * falls before results are read. Preferences and run counters are static; the class shares the
 * "app" collection, whose classes xUnit runs one after another.
 */
using System.Text.Json;
using Tovu.Engine.Hosting;
using Tovu.Game.Battle;
using Tovu.Game.Forces;
using Tovu.Game.Records;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Records;

/// <summary>What a run leaves behind: its line in the defeat window, its summary in the history, and the goals it moved.</summary>
[Collection("app")]
public class RunHistoryTests
{
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    static HeadlessHost Start(Action? beforeLoad = null) => GameHost.Start(GameHost.WithLevels(Quiet), beforeLoad);

    /// <summary>
    /// Waits for a living enemy on each round and passes over dead ones that can still be found, so
    /// the same enemy is not hit twice. If none is alive when the wait returns, First throws.
    /// </summary>
    static void KillEnemies(HeadlessHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.StepUntil(() => host.FindAll<Enemy>().Any(e => !e.isdead), 20f);
            host.FindAll<Enemy>().First(e => !e.isdead).TakeDamage(1_000_000, 0);
        }
        host.Frame();
    }

    /// <summary>
    /// One more than the remaining health brings the wall down at any health, and the frame lets
    /// the defeat window and the summary follow.
    /// </summary>
    static void Fall(HeadlessHost host)
    {
        var wall = host.Find<MainBuild>();
        wall.TakeDamage(wall.health + 1);
        host.Frame();
    }

    [Fact]
    public void A_defeat_shows_the_run_and_keeps_its_summary_in_the_save_store()
    {
        // A stored 2 stands for level 3, which this run beats by ending at level 5 or higher.
        using var host = Start(() => TovuPrefs.SetInt(PlayerData.RecordLevelKey, 2));
        var player = host.Find<PlayerData>();
        var spells = host.Find<SpellsWrapper>();
        KillEnemies(host, 3);
        spells.BuySpell(100, SpellsWrapper.Heal);
        var towers = host.Find<TowerWrapper>();
        towers.ActivateTowerButtonsWrapper(0);
        towers.ActivateTower(1);
        // The player's level counts from zero and the summary's from one, so four steps up give at
        // least level 5 there.
        for (var i = 0; i < 4; i++) player.SetLevel();
        // The checks on time and kills are lower bounds, because waiting for enemies adds seconds
        // and the game plays on during this step.
        host.Step(65f);
        Fall(host);

        var keeper = host.Find<RecordsKeeper>();
        var run = keeper.lastRun!;
        Assert.Equal(player.level + 1, run.level);
        Assert.True(run.level >= 5);
        Assert.Equal(1, run.from);
        Assert.True(run.kills >= 3, $"{run.kills} kills");
        Assert.Equal(1, run.spells);
        Assert.Equal(RunSummary.Defeat, run.end);
        Assert.True(run.seconds >= 65, $"{run.seconds} s");
        Assert.True(run.earned > 0);
        // The 100 paid for the spell plus the tower's price, which is asked from the wrapper so
        // that a new price does not break the test.
        Assert.Equal(100 + towers.PriceOf(1), run.spent);
        Assert.True(keeper.lastWasRecord);
        Assert.Equal(RecordsFormat.Duration(run.seconds), keeper.defeatTime!.text);
        Assert.Equal(RecordsFormat.Number(run.kills), keeper.defeatKills!.text);
        Assert.Equal(Texts.Get("dead.newRecord"), keeper.defeatRecord!.text);
        Assert.True(host.Find<GameUI>().DeadWindow!.ActiveSelf);

        // The history is one compact JSON array under a key of our own, so the cloud save carries it.
        var stored = TovuPrefs.GetString(RunHistory.Key);
        Assert.StartsWith("[{", stored);
        Assert.DoesNotContain("\n", stored);
        // Compares the run in memory with the one read back, so the summary must survive the round
        // trip through JSON.
        Assert.Equal(run, Assert.Single(RunHistory.Load()));
        Assert.Contains(RunHistory.Key, TovuPrefs.ToJson());

        // Starting over from the defeat window adds nothing more: the run ended once.
        host.Find<GameUI>().RestartGame(2);
        host.Frame();
        Assert.Single(RunHistory.Load());
    }

    [Fact]
    public void A_run_below_the_record_says_so_and_starting_over_counts_as_a_run()
    {
        using var host = Start(() => TovuPrefs.SetInt(PlayerData.RecordLevelKey, 9));
        // One step up makes this a level 2 run, below the stored 9, which reads as level 10.
        host.Find<PlayerData>().SetLevel();
        Fall(host);
        var keeper = host.Find<RecordsKeeper>();
        Assert.False(keeper.lastWasRecord);
        Assert.Equal(Texts.Format("dead.best", 10), keeper.defeatRecord!.text);

        // This run has already ended in defeat, so restarting adds no entry. The second restart
        // interrupts a live run, which is stored as StartOver; the history lists the oldest first.
        host.Find<GameUI>().RestartGame(0);
        host.Frames(3);
        host.Step(2f);
        host.Find<GameUI>().RestartGame(2); // "start over" from the pause window
        host.Frame();
        var runs = RunHistory.Load();
        Assert.Equal(new[] { RunSummary.Defeat, RunSummary.StartOver }, runs.Select(r => r.end));
    }

    [Fact]
    public void The_history_keeps_the_last_fifty_runs()
    {
        // Levels number the entries from oldest to newest. The store is full, so one more run
        // pushes out level 1 and leaves level 2 in front.
        var old = Enumerable.Range(1, RunHistory.MaxRuns).Select(i => new RunSummary { level = i, date = "2026-12-01T00:00:00Z" }).ToArray();
        using var host = Start(() => TovuPrefs.SetString(RunHistory.Key, JsonSerializer.Serialize(old)));
        Fall(host);
        var runs = RunHistory.Load();
        Assert.Equal(RunHistory.MaxRuns, runs.Count);
        Assert.Equal(2, runs[0].level); // the oldest went
        Assert.Equal(RunSummary.Defeat, runs[^1].end);
        // The new run never moved up, so it ends at level 1.
        Assert.Equal(1, runs[^1].level);
    }

    /// <summary>
    /// Pairs a stored text with the number of entries that remain usable. Text that is no array of
    /// run objects gives none. Good entries survive beside bad ones: in the last row the level 4
    /// defeat is kept while the null and the level 0 are dropped. A negative level or an unknown
    /// end such as "won" also rules an entry out.
    /// </summary>
    public static TheoryData<string, int> ForeignHistories => new()
    {
        { "not json at all", 0 },
        { "{\"l\":3}", 0 },
        { "null", 0 },
        { "[1,2,3]", 0 },
        { "[{\"l\":\"3\"}]", 0 },
        { "[{\"l\":-4,\"x\":\"defeat\"}]", 0 },
        { "[{\"l\":4,\"x\":\"won\"}]", 0 },
        { "[{\"l\":4,\"x\":\"defeat\"},null,{\"l\":0}]", 1 },
    };

    [Theory]
    [MemberData(nameof(ForeignHistories))]
    public void A_broken_or_foreign_history_is_ignored_with_a_log_line_and_the_next_run_is_kept(string value, int usable)
    {
        using var host = Start(() =>
        {
            TovuPrefs.SetString(RunHistory.Key, value);
            // The goal progress gets the same text and must come out with zero kills, which the
            // last check covers.
            TovuPrefs.SetString(GoalProgress.Key, value);
        });
        Assert.Equal(usable, RunHistory.Load().Count);
        Assert.True(host.Log.Contains("records: "), string.Join("\n", host.Log.Lines.Select(l => l.Message)));
        Fall(host);
        Assert.Equal(usable + 1, RunHistory.Load().Count);
        Assert.Equal(0, GoalProgress.Load().kills);
    }

    [Fact]
    public void An_enemy_the_wall_destroys_at_its_gate_is_no_kill_and_marks_the_wall_as_hit()
    {
        using var host = Start();
        // With the warriors gone, the enemy lives until it reaches the wall, so a kill counted
        // here would be a wrong one.
        GameHost.ClearWarriors(host);
        host.StepUntil(() => host.FindAll<Enemy>().Length > 0, 10f);
        var enemy = host.FindAll<Enemy>()[0];
        host.StepUntil(() => enemy.isdead, 30f);
        Assert.True(host.Find<MainBuild>().health < GameHost.Shipped.Battlefield.baseHealth);
        Assert.Equal(0, RunStats.kills);
        Assert.True(RunStats.wallDamaged);
    }
}
