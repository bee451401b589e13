/*
 * Checks that settings changed on screen take effect at once, reach settings.json and come back at
 * the next start. Each test works in a temporary folder; Load reads the settings from there, and
 * Battle or LoginScreen starts a headless game with them. A restart is played by disposing one
 * host, loading the file again and starting another. The consent tests use the same path and also
 * check that the strip hands the keyboard back to the login form.
 */
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;
using Tovu.Engine.Services;
using Tovu.Engine.UI;
using Tovu.Game.Screens;
using Tovu.Game.State;
using Tovu.Game.Tests.Online;

namespace Tovu.Game.Tests.Screens;

/// <summary>
/// This computer's settings: the settings window reached from the pause window, what it keeps in
/// settings.json and restores at the next start, and the consent strip remembered beside it.
/// </summary>
[Collection("app")]
public sealed class SettingsAndConsentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets an empty folder, and
    /// Dispose removes it with the settings file inside.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tovu-settings");

    string SettingsFile => Path.Combine(_dir.FullName, LocalSettings.FileName);

    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// Also used before any file exists: a missing file must give defaults and no problem, since
    /// the null check runs on the first load too.
    /// </summary>
    LocalSettings Load()
    {
        var s = LocalSettings.Load(SettingsFile, out var problem);
        Assert.Null(problem);
        return s;
    }

    /// <summary>
    /// Without a server address in the settings, scene 0 is the battle itself, so no login is
    /// needed to reach the pause window.
    /// </summary>
    HeadlessHost Battle(LocalSettings local)
    {
        var host = HeadlessHost.Start(new TovuGame { Content = GameHost.Shipped, Settings = new TovuSettings { Local = local } });
        host.LoadScene(0);
        host.Frame();
        return host;
    }

    /// <summary>
    /// The server address is what puts the login at scene 0. Each call gets a fresh credential
    /// store, so a second start remembers no account and only the local settings carry over. The
    /// handler goes in before the scene loads.
    /// </summary>
    HeadlessHost LoginScreen(LocalSettings local, ScriptedServer? server = null)
    {
        var host = HeadlessHost.Start(new TovuGame
        {
            Content = GameHost.Shipped,
            Settings = new TovuSettings { ServerUrl = ScriptedServer.Url, Credentials = new MemoryProtectedStore(), Local = local },
        });
        host.App.Web.UseHandler(server ?? new ScriptedServer(), disposeHandler: false);
        host.LoadScene(0);
        host.Frame();
        return host;
    }

    /// <summary>
    /// Takes the first active match, as names such as "Quieter" occur once per volume row; the
    /// music row comes first.
    /// </summary>
    static Button ButtonNamed(HeadlessHost host, string name) =>
        host.FindAll<Button>().First(b => b.gameObject.name == name && b.isActiveAndEnabled);

    static string TextOf(Button b) => b.GetComponentInChildren<Text>()!.text;

    [Fact]
    public void The_settings_window_opens_from_the_pause_window_and_every_change_applies_at_once_and_is_written_to_this_computer()
    {
        // The host is disposed at the end of this block, before the file is read again, so the
        // second half depends only on what was written.
        using (var host = Battle(Load()))
        {
            host.PressKey(Key.Escape);
            host.Frames(2);
            Assert.Equal("일시 정지", host.FindAll<Text>().Select(t => t.text).First(t => t == "일시 정지"));
            host.Click(ButtonNamed(host, "Settings"));
            var settings = host.Find<SettingsWindow>();
            Assert.True(settings.isOpen);

            host.Click(ButtonNamed(host, "Quieter"));      // the music's "-"
            // Both volume rows have a "Step 3" button; Last picks the one in the effects row.
            host.Click(host.FindAll<Button>().Where(b => b.gameObject.name == "Step 3").Last()); // effects at 3 of 10
            // Music starts at full volume, so one step down gives 0.9, while a numbered step sets
            // the value directly: 3 of 10 is 0.3.
            Assert.Equal(0.9f, SoundGroups.Music.volume, 3);
            Assert.Equal(0.3f, SoundGroups.Effects.volume, 3);

            Assert.False(Screen.fullScreen);
            host.Click(ButtonNamed(host, "Toggle"));
            Assert.True(Screen.fullScreen);
            Assert.Equal("켜짐", TextOf(ButtonNamed(host, "Toggle")));

            // The language buttons are named by their codes. Windows already open must change
            // their texts too, which is why the same buttons are read again after one frame.
            host.Click(ButtonNamed(host, "en"));
            host.Frame();
            Assert.Equal("Close", TextOf(ButtonNamed(host, "Close")));
            Assert.Equal("On", TextOf(ButtonNamed(host, "Toggle")));
            Assert.Equal("Start over", TextOf(ButtonNamed(host, "Restart")));

            // Escape closes the settings first and leaves the game paused.
            host.PressKey(Key.Escape);
            host.Frames(2);
            Assert.False(settings.isOpen);
            // One Escape closes only the topmost window; the pause beneath it stays until it is
            // dismissed itself.
            Assert.True(host.Find<GameUI>().IsPaused);
        }

        // No save is called for in the test, so these values are in the file only because each
        // change wrote it.
        var saved = Load();
        Assert.Equal((0.9f, 0.3f, true, "en"), (saved.musicVolume, saved.effectsVolume, saved.fullscreen, saved.language));
        Assert.DoesNotContain("musicVolume", TovuPrefs.ToJson()); // never in the save document

        // The next start speaks English from the first screen and plays at the saved volumes.
        using var next = LoginScreen(saved);
        Assert.Equal("en", Texts.Language);
        Assert.Contains(next.FindAll<Text>(), t => t.text == "Start with your e-mail account");
        Assert.Contains(next.FindAll<Text>(), t => t.text == "등록"); // the fixed Korean texts stay as they are
        Assert.Equal(0.9f, SoundGroups.Music.volume, 3);
        Assert.Equal(0.3f, SoundGroups.Effects.volume, 3);
    }

    [Fact]
    public void The_battle_speaks_korean_by_default_from_the_hint_to_the_defeat_window()
    {
        using var host = Battle(new LocalSettings());
        // Inactive texts are included because the defeat window exists from the start but stays
        // hidden, so its wording can be checked without losing a battle.
        var shown = host.FindAll<Text>(includeInactive: true).Select(t => t.text).ToHashSet();
        Assert.Contains("성벽에 닿기 전에 적을 클릭하세요", shown);
        Assert.Contains("성벽이 무너졌습니다", shown);
        Assert.Contains("다시 하기", shown);
        Assert.DoesNotContain("Paused", shown);
        Assert.DoesNotContain("Play again", shown);
    }

    /// <summary>
    /// Text that is not JSON is reported as a problem. Valid JSON with values out of range is not:
    /// the volumes 7 and -1 are brought into 0 to 1, a width of 0 becomes null and a blank language
    /// becomes "ko".
    /// </summary>
    [Theory]
    [InlineData("{ not json", true)]
    [InlineData("{\"musicVolume\": 7, \"effectsVolume\": -1, \"windowWidth\": 0, \"language\": \" \"}", false)]
    public void A_broken_or_odd_settings_file_gives_sound_values(string text, bool reported)
    {
        File.WriteAllText(SettingsFile, text);
        var s = LocalSettings.Load(SettingsFile, out var problem);
        Assert.Equal(reported, problem != null);
        // The message has to name the file, so that a user can find it.
        if (reported) Assert.Contains(SettingsFile, problem);
        Assert.InRange(s.musicVolume, 0f, 1f);
        Assert.InRange(s.effectsVolume, 0f, 1f);
        Assert.Null(s.windowWidth);
        Assert.Equal("ko", s.language);
        // Saving must work even after a failed read, and the file it writes must load without a
        // problem.
        Assert.True(s.Save());
        Assert.Null(LocalSettings.Load(SettingsFile, out var again).windowWidth);
        Assert.Null(again);
    }

    [Fact]
    public void Accepting_the_consent_is_remembered_on_this_computer_and_hides_the_strip_at_the_next_start()
    {
        using (var host = LoginScreen(Load()))
        {
            var strip = host.Find<gdpr>();
            Assert.True(strip.gdprWindow!.activeInHierarchy);
            host.Click(ButtonNamed(host, "Accept"));
            Assert.False(strip.gdprWindow.activeInHierarchy);
            // Consent is kept twice: in the game's preferences under ShowWinKey and, as checked
            // below, in this computer's settings file.
            Assert.Equal(1, TovuPrefs.GetInt(gdpr.ShowWinKey));
        }
        Assert.True(Load().consentAccepted);
        // The second start gets its consent from the settings file, which alone is enough to hide
        // the strip.
        using var next = LoginScreen(Load());
        Assert.False(next.Find<gdpr>().gdprWindow!.activeInHierarchy);
    }

    [Fact]
    public void After_a_click_on_the_strip_the_keys_are_back_in_the_form_and_enter_logs_in()
    {
        var server = new ScriptedServer();
        using var host = LoginScreen(Load(), server);
        var login = host.Login();
        login.InputField_acc!.text = "kim@tovu.kr";
        login.InputField_pwd!.text = "pw";
        // With no remembered account the form is in register mode, so the confirmation must match
        // or Enter would send nothing.
        login.InputField_pwd_c!.text = "pw";

        host.Click(ButtonNamed(host, "Terms"));
        Assert.Single(host.Platform.OpenedUrls);
        // A clicked button would normally keep the selection, and Enter would then press it again.
        // The strip passes the selection to the form's main button instead.
        Assert.Same(login.Button_Play, EventSystem.selected);
        host.PressKey(Key.Enter);
        host.Frames(2);
        Assert.Single(host.Platform.OpenedUrls); // Enter did not open the link again
        Assert.True(login.requestUnderWay);
    }

    [Fact]
    public void A_click_on_the_strip_between_its_buttons_also_gives_the_keys_back_to_the_form()
    {
        using var host = LoginScreen(Load());
        var login = host.Login();
        Assert.True(login.InputField_acc!.isFocused);
        var strip = host.Find<gdpr>().gdprWindow!.GetComponent<RectTransform>()!.GetScreenRect();
        // The point is 12 units in from the strip's left edge at half its height, which lies on
        // the strip but on none of its buttons.
        host.PointerDown(new System.Numerics.Vector2(strip.x + 12f, strip.center.Y));
        host.Frame();
        Assert.False(login.InputField_acc.isFocused); // the press took the keys away
        // The focus comes back on release and not on press, so the two are sent in separate frames
        // and checked one after the other.
        host.PointerUp();
        host.Frame();
        Assert.True(login.InputField_acc.isFocused);
    }
}
