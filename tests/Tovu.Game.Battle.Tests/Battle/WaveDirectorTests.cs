/*
 * Checks the timing, order and level changes of enemy waves by running a battle headless and
 * watching which enemies appear. WatchSpawns turns a stretch of play into a list of times and x
 * positions, which the timing tests compare with a beat of one copy every 2 seconds. The other
 * tests drive QuestManager directly or by key press and read its wave and level counters along
 * with PlayerData. State such as MenuUI.IsGame and TovuPrefs is static, so the class shares a
 * collection with the other battle tests and does not run in parallel with them.
 */
using Tovu.Engine.Input;
using Tovu.Engine.Timing;
using Tovu.Game.Battle;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Battle;

[Collection("app")]
public class WaveDirectorTests
{
    static readonly LevelDef ThreeWaves = new() { waves = new[] { "g1.t0", "g1.t0", "g1.t0" } };

    /// <summary>Every new enemy with the time it appeared and its spawn point's x.</summary>
    static List<(float time, float x)> WatchSpawns(Tovu.Engine.Hosting.HeadlessHost host, float seconds, HashSet<Enemy>? seen = null)
    {
        // A caller that passes the same set to a second call gets only enemies that are new since
        // the first; without one, those already on the field count as spawns.
        seen ??= new HashSet<Enemy>();
        var spawns = new List<(float, float)>();
        var frames = (int)(seconds / host.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            foreach (var e in host.FindAll<Enemy>())
                if (seen.Add(e)) spawns.Add((Time.time, e.transform.position.X));
            host.Frame();
        }
        return spawns;
    }

    [Fact]
    public void Each_wave_comes_twice_two_seconds_apart_at_alternating_points_and_the_level_rises_after_the_last()
    {
        using var host = GameHost.Start(GameHost.WithLevels(ThreeWaves));
        var player = host.Find<PlayerData>();
        var start = Time.time;
        var seen = new HashSet<Enemy>();
        // 10.5 s covers the copies due at 0, 2, 4, 6, 8 and 10 s: three waves, twice each.
        var spawns = WatchSpawns(host, 10.5f, seen);

        Assert.Equal(6, spawns.Count);
        for (var i = 0; i < 6; i++)
        {
            // Lateness may add up, one frame for each copy. For i = 3 the spawn may come from 5.99
            // s to 6.01 s plus four frames.
            Assert.InRange(spawns[i].time - start, 2f * i - 0.01f, 2f * i + (i + 1) * host.FrameSeconds + 0.01f); // a frame at most per copy
            Assert.Equal(i % 2 == 0 ? 6f : -6f, spawns[i].x, 0.5f); // the first spawn uses point 1
        }
        Assert.Equal(1, player.level);

        // The next level's first copy follows when the running 2 s timer expires.
        var next = WatchSpawns(host, 2f, seen);
        Assert.Single(next);
        Assert.InRange(next[0].time - start, 11.99f, 12f + 8 * host.FrameSeconds);
    }

    [Fact]
    public void Spawn_points_rotate_across_level_advances()
    {
        var tables = GameHost.WithLevels(new LevelDef { waves = new[] { "g1.t0" } });
        // Three points against two copies a level: the rotation and the level ends fall out of
        // step, so a restart of the rotation at a new level would show in the order.
        tables = tables with { Battlefield = tables.Battlefield with { spawnPoints = new[] { new[] { -8f, 44f }, new[] { 0f, 44f }, new[] { 8f, 44f } } } };
        using var host = GameHost.Start(tables);
        // Rounds each x to the nearest multiple of 8, the spacing of the points, so small offsets
        // do not matter. The 12.5 s hold seven spawns, at 0 to 12 s.
        var xs = WatchSpawns(host, 12.5f).Select(s => MathF.Round(s.x / 8f) * 8f).ToArray();
        Assert.Equal(new[] { 0f, 8f, -8f, 0f, 8f, -8f, 0f }, xs);
        Assert.True(host.Find<PlayerData>().level >= 3);
    }

    [Fact]
    public void Nothing_spawns_and_the_timer_stands_before_the_battle_starts()
    {
        using var host = GameHost.Start(GameHost.WithLevels(ThreeWaves));
        // Clearing the flag after the start puts the running host back into the state before
        // battle; the timer and the enemy count are then read as baselines.
        MenuUI.IsGame = false;
        var director = host.Find<QuestManager>();
        var timer = director._groupTimer;
        var before = host.FindAll<Enemy>().Length;
        host.Step(5f);
        Assert.Equal(before, host.FindAll<Enemy>().Length);
        Assert.Equal(timer, director._groupTimer);
    }

    [Fact]
    public void Levels_past_the_last_definition_replay_one_drawn_from_index_55_on()
    {
        using var host = GameHost.Start();
        var director = host.Find<QuestManager>();
        var player = host.Find<PlayerData>();
        // Levels 0 to 59 each have their own definition and must map to themselves.
        for (var level = 0; level < 60; level++)
        {
            player.level = level;
            director.CheckWaveLevel();
            Assert.Equal(level, director._waveLevel);
        }
        var drawn = new HashSet<int>();
        // 200 draws give each of the five indices, 55 to 59, many chances to come up, which the
        // final count of 5 relies on.
        for (var i = 0; i < 200; i++)
        {
            player.level = 60 + i;
            director.CheckWaveLevel();
            Assert.InRange(director._waveLevel, 55, 59);
            drawn.Add(director._waveLevel);
        }
        Assert.Equal(5, drawn.Count);
    }

    [Fact]
    public void The_developer_key_skips_to_the_next_level_and_leaves_the_field_as_it_is()
    {
        using var host = GameHost.Start(GameHost.WithLevels(ThreeWaves), dev: true);
        // Lets the copies due at 0 and 2 s out, so there are enemies on the field to keep.
        host.Step(2.1f);
        var enemies = host.FindAll<Enemy>().Length;
        host.PressKey(Key.N);
        host.Frame();
        Assert.Equal(1, host.Find<PlayerData>().level);
        Assert.Equal(0, host.Find<QuestManager>()._tempWave);
        // Not an exact count, because the skipped-to level may spawn during the same frame.
        Assert.True(host.FindAll<Enemy>().Length >= enemies);
    }

    [Fact]
    public void Without_the_developer_option_N_neither_skips_a_level_nor_raises_the_best_level()
    {
        using var host = GameHost.Start(GameHost.WithLevels(ThreeWaves));
        host.Step(1f);
        for (var i = 0; i < 3; i++)
        {
            host.PressKey(Key.N);
            host.Frames(2);
        }
        Assert.Equal(0, host.Find<PlayerData>().level);
        Assert.Equal(0, host.Find<PlayerData>().recordLevel);
    }

    [Fact]
    public void A_continue_replays_the_level_from_its_first_wave_with_a_fresh_base_and_one_more_continue()
    {
        using var host = GameHost.Start(GameHost.WithLevels(ThreeWaves), dev: true);
        // Skips to level 2 first, so that a continue which wrongly fell back to level 0 would be
        // noticed.
        host.PressKey(Key.N);
        host.Frames(2);
        host.PressKey(Key.N);
        host.Frames(2);
        var director = host.Find<QuestManager>();
        Assert.Equal(2, host.Find<PlayerData>().level);
        // Damages the base so that full health afterwards can only come from a fresh one.
        host.Find<MainBuild>().TakeDamage(5);

        director.AdsPlayerContinue();
        host.Frames(2);

        // The continue puts a new QuestManager in place, so it must be looked up again; the old
        // reference would show stale counters.
        var after = host.Find<QuestManager>();
        Assert.NotSame(director, after);
        Assert.Equal(2, host.Find<PlayerData>().level);
        Assert.Equal(2, after._waveLevel);
        Assert.Equal(0, after._tempWave);
        Assert.Equal(1, QuestManager.ContinueCounter);
        Assert.Equal(GameHost.Shipped.Battlefield.baseHealth, host.Find<MainBuild>().health);
        // The keys that carry the level across the restart must be gone afterwards, or a later
        // start would find them.
        Assert.False(TovuPrefs.HasKey(QuestManager.WaveLevelContinueKey));
        Assert.False(TovuPrefs.HasKey(PlayerData.TempLevelKey));
        Assert.True(MenuUI.IsGame);
    }
}
