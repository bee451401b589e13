/*
 * Checks the state around a battle: the menu's layers and record texts, the tutorial marker, audio
 * and the catapult's timing. Each test starts a headless host with the same one-wave level,
 * changes preferences or flags, then steps time and reads the components. The static MenuUI.IsGame
 * is the switch shared by the menu, the tutorial and the catapult: while it is false, the battle
 * layer can be shown but the catapult does not fire.
 */
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Services;
using Tovu.Engine.Timing;
using Tovu.Game.Battle;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Screens;

/// <summary>
/// The tests share process-wide state such as MenuUI.IsGame, Time.timeScale and TovuPrefs. Being in
/// one xUnit collection keeps them from running in parallel with each other or with other "app"
/// tests.
/// </summary>
[Collection("app")]
public class MenuAndFlagsTests
{
    static readonly LevelDef Quiet = new() { waves = new[] { "g1.t0" } };

    [Fact]
    public void Every_load_of_the_main_scene_goes_straight_into_a_battle_with_its_start_sound()
    {
        var audio = new RecordingAudioOutput();
        using var host = HeadlessHost.Start(new TovuGame { Content = GameHost.WithLevels(Quiet) });
        // The recorder replaces the audio output before the scene loads; set any later, it would
        // miss the battle's start sound.
        host.Platform.Audio = audio;
        host.LoadScene(0);
        host.Frame();
        var menu = host.Find<MenuUI>();
        Assert.True(MenuUI.IsGame);
        Assert.True(menu.GameUIWrapper!.ActiveSelf);
        Assert.False(menu.MenuUIWrapper!.ActiveSelf);
        Assert.True(menu._pauseButton!.ActiveSelf);
        // Levels are stored from zero and shown from one, so a missing record appears as "1".
        Assert.Equal("1", menu.RecordLevelDisplayText[0]!.text);
        Assert.Equal("UID:0", menu._usernameText!.text);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Contains(audio.Plays, p => p.clip == SoundBank.BattleStart.name);
        // Nothing in this test writes the marker, so the load itself has left it at 1, and with it
        // the battle starts without a tutorial.
        Assert.Equal(1, TovuPrefs.GetInt(Tutorial.Key));
        // The pattern is false for a missing button as well as for an inactive one, so either
        // passes.
        Assert.False(host.Find<Tutorial>()._skipButton is { ActiveSelf: true });
    }

    [Fact]
    public void The_record_texts_follow_the_level_once_the_run_passes_the_record()
    {
        using var host = HeadlessHost.Start(new TovuGame { Content = GameHost.WithLevels(Quiet) });
        // The record has to be in the preferences before the scene loads, because it is read
        // there. A stored 2 is shown as "3".
        TovuPrefs.SetInt(PlayerData.RecordLevelKey, 2);
        host.LoadScene(0);
        host.Frame();
        var menu = host.Find<MenuUI>();
        var player = host.Find<PlayerData>();
        Assert.All(menu.RecordLevelDisplayText, t => Assert.Equal("3", t!.text));

        player.SetLevel(); // level 2 (shown 2): below the record
        Assert.All(menu.RecordLevelDisplayText, t => Assert.Equal("3", t!.text));
        // Each SetLevel moves up one level: three calls from level 1 give level 4. That passes the
        // shown record of 3, so the texts read "4" and the stored record becomes 3.
        player.SetLevel();
        player.SetLevel(); // level 4 passes it
        Assert.All(menu.RecordLevelDisplayText, t => Assert.Equal("4", t!.text));
        Assert.Equal(3, player.recordLevel);
    }

    [Fact]
    public void Without_the_tutorial_marker_the_battle_layer_shows_but_nothing_spawns()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        // The started host is already in battle, so the marker and the flag are both reset before
        // StartGame is called again. Without the marker, StartGame shows the layer but leaves
        // IsGame false.
        TovuPrefs.DeleteKey(Tutorial.Key);
        MenuUI.IsGame = false;
        host.Find<MenuUI>().StartGame();
        Assert.False(MenuUI.IsGame);
        Assert.True(host.Find<MenuUI>().GameUIWrapper!.ActiveSelf);

        var tutorial = host.Find<Tutorial>();
        // Skipping is what finally starts the battle: it sets IsGame and writes the marker, so
        // later starts bypass the tutorial.
        tutorial.SkipTutorial();
        Assert.True(MenuUI.IsGame);
        Assert.Equal(1, TovuPrefs.GetInt(Tutorial.Key));
    }

    [Fact]
    public void Skipping_a_finished_tutorial_changes_nothing()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        // The marker is left in place here, unlike in the test above, so the skip must return
        // without turning the battle back on.
        MenuUI.IsGame = false;
        host.Find<Tutorial>().SkipTutorial();
        Assert.False(MenuUI.IsGame);
    }

    [Fact]
    public void Muting_reaches_the_sources_that_exist_now_only()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var manager = host.Find<AudioManager>();
        manager.MuteAudio(true);
        Assert.All(host.FindAll<AudioSource>(), s => Assert.True(s.mute));
        // Muting sets a flag on each source present at the time and is no global switch, so a
        // source added later starts unmuted.
        var later = new GameObject("Later").AddComponent<AudioSource>();
        Assert.False(later.mute);
    }

    [Fact]
    public void Delayed_music_waits_for_game_time_and_a_sound_effect_restarts_from_its_beginning()
    {
        var audio = new RecordingAudioOutput();
        var tables = GameHost.WithBattlefield(b => b with { musicDelay = 2f }, GameHost.WithLevels(Quiet));
        using var host = HeadlessHost.Start(new TovuGame { Content = tables });
        host.Platform.Audio = audio;
        host.LoadScene(0);
        host.Frame();
        // Five seconds with game time frozen must not use up the 2 s delay; a delay on real time
        // would start the music here.
        Time.timeScale = 0f;
        host.Step(5f);
        Assert.DoesNotContain(audio.Plays, p => p.clip == SoundBank.Music.name);
        Time.timeScale = 1f;
        host.Step(2.1f);
        Assert.Contains(audio.Plays, p => p.clip == SoundBank.Music.name && p.loop);

        // The start sound has already played during the load, so the plays are counted first and
        // compared as a difference.
        var starts = audio.Plays.Count(p => p.clip == SoundBank.BattleStart.name);
        var manager = host.Find<AudioManager>();
        manager.SFXPlay(AudioManager.BattleStart);
        manager.SFXPlay(AudioManager.BattleStart);
        Assert.Equal(starts + 2, audio.Plays.Count(p => p.clip == SoundBank.BattleStart.name));
    }

    [Fact]
    public void The_catapult_fires_first_after_eight_to_ten_seconds_of_battle_and_then_on_its_interval()
    {
        using var host = GameHost.Start(GameHost.WithLevels(Quiet));
        var catapult = host.Find<Mortira>();
        Assert.InRange(catapult._timer, 8f, 10f);
        // The first delay varies between 8 and 10 s, so the test reads it instead of assuming one.
        // With 8.7, for example, 8.6 s brings no shot and 0.2 s more brings the first.
        var first = catapult._timer;
        host.Step(first - 0.1f);
        Assert.Equal(0, catapult.Shots);
        host.Step(0.2f);
        Assert.Equal(1, catapult.Shots);
        // The clock is already about 0.1 s past the first shot, so one full interval is enough to
        // reach the second.
        host.Step(catapult.attackTImer);
        Assert.Equal(2, catapult.Shots);

        // Clearing the flag stops the catapult: 20 s more, time enough for further shots, adds
        // none.
        MenuUI.IsGame = false;
        host.Step(20f);
        Assert.Equal(2, catapult.Shots);
    }
}
