using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.Services;
using Tovu.Engine.UI;
using Tovu.Game.State;

namespace Tovu.Game.Screens;

/// <summary>
/// The settings window, opened from the pause window: music and effects volume (ten steps each),
/// full screen and the language. Every change applies at once and is written to this computer's
/// settings file (never to the save document).
/// </summary>
public sealed class SettingsWindow : Behaviour
{
    public const int VolumeSteps = 10;

    public GameObject? window;

    /// <summary>The segments of the two volume bars, quietest first.</summary>
    public Image[] musicSegments = Array.Empty<Image>();
    public Image[] effectsSegments = Array.Empty<Image>();
    public Text? fullscreenText;
    public Image? fullscreenBack;

    /// <summary>One button per language, in the order of <see cref="languageCodes"/>.</summary>
    public Image[] languageBacks = Array.Empty<Image>();
    public string[] languageCodes = Array.Empty<string>();

    public Color on = Color.FromHex("#3fbf6b");
    public Color off = new(1f, 1f, 1f, 0.14f);

    bool _shownFullscreen;

    public bool isOpen => window is { ActiveSelf: true };

    public void Open()
    {
        window?.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        window?.SetActive(false);
        // F11 may have changed it since; the window remembers what the player sees.
        Remember(s => s.fullscreen = Screen.fullScreen);
    }

    public void SetMusic(int step) => SetVolume(step, music: true);

    public void SetEffects(int step) => SetVolume(step, music: false);

    public void StepMusic(int by) => SetMusic(Step(LocalSettings.Current.musicVolume) + by);

    public void StepEffects(int by) => SetEffects(Step(LocalSettings.Current.effectsVolume) + by);

    void SetVolume(int step, bool music)
    {
        var v = Math.Clamp(step, 0, VolumeSteps) / (float)VolumeSteps;
        Remember(s =>
        {
            if (music) s.musicVolume = v;
            else s.effectsVolume = v;
        });
        SoundGroups.Apply(LocalSettings.Current);
        Refresh();
    }

    public void ToggleFullscreen()
    {
        var next = !Screen.fullScreen;
        Screen.fullScreen = next;
        Remember(s => s.fullscreen = next);
        Refresh(next);
    }

    public void SetLanguage(int index)
    {
        if (index < 0 || index >= languageCodes.Length || !Texts.SetLanguage(languageCodes[index])) return;
        Remember(s => s.language = languageCodes[index]);
        Refresh();
    }

    static int Step(float volume) => (int)MathF.Round(volume * VolumeSteps);

    static void Remember(Action<LocalSettings> change)
    {
        change(LocalSettings.Current);
        LocalSettings.Current.Save();
    }

    protected override void Update()
    {
        if (isOpen && Screen.fullScreen != _shownFullscreen) Refresh();
    }

    void Refresh() => Refresh(Screen.fullScreen);

    void Refresh(bool fullscreen)
    {
        var s = LocalSettings.Current;
        Paint(musicSegments, Step(s.musicVolume));
        Paint(effectsSegments, Step(s.effectsVolume));
        _shownFullscreen = fullscreen;
        if (fullscreenText != null) Texts.Bind(fullscreenText, fullscreen ? "settings.on" : "settings.off");
        if (fullscreenBack != null) fullscreenBack.color = fullscreen ? on : off;
        for (var i = 0; i < languageBacks.Length && i < languageCodes.Length; i++)
            languageBacks[i].color = languageCodes[i] == Texts.Language ? on : off;
    }

    void Paint(Image[] segments, int lit)
    {
        for (var i = 0; i < segments.Length; i++) segments[i].color = i < lit ? on : off;
    }
}
