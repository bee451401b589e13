/*
 * Lays out the settings window and wires its controls to a SettingsWindow component. Build adds
 * that component before the rows, because the controls' callbacks are its methods, then stores the
 * created images and texts in its fields. Row places a captioned strip by its index, and VolumeRow
 * fills such a strip with segments between two end buttons. No current setting is read here, so
 * the toggle is built with the "off" text whatever the state.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>The settings window: a centred panel of labelled rows, each control anchored to the row's right edge.</summary>
static class SettingsWindowBuilder
{
    static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    const float RowHeight = 60f, RowGap = 22f, Inset = 40f;

    public static SettingsWindow Build(GameObject canvas)
    {
        var (window, panel) = Ui.Window(canvas, "Settings window", new Vector2(660f, 560f));
        // Opaque, so the pause window under it does not show through.
        panel.GetComponent<Image>()!.color = Ui.Panel.WithAlpha(1f);
        var settings = window.Add(new SettingsWindow { window = window });
        Ui.Label(Ui.Anchored(panel, "Title", Top, new Vector2(0f, -30f), new Vector2(560f, 64f)), "settings.title", 44f, Color.white, TextAnchor.MiddleCenter, true, localized: true);

        // The row number sets the distance from the top: row 3 spans 366 to 426 of the panel's
        // 560, and the close button begins at about 462, so a fifth row needs a taller panel.
        var row = 0;
        settings.musicSegments = VolumeRow(panel, row++, "Music", "settings.music", settings.SetMusic, settings.StepMusic);
        settings.effectsSegments = VolumeRow(panel, row++, "Effects", "settings.effects", settings.SetEffects, settings.StepEffects);

        var full = Row(panel, row++, "Full screen", "settings.fullscreen");
        var toggle = Ui.TextButton(full, "Toggle", Right, Vector2.Zero, new Vector2(180f, 52f), "settings.off", Ui.Panel, settings.ToggleFullscreen, 24f);
        settings.fullscreenBack = (Image)toggle.targetGraphic!;
        settings.fullscreenText = toggle.GetComponentInChildren<Text>();

        var language = Row(panel, row, "Language", "settings.language");
        var languages = Texts.Languages;
        settings.languageCodes = languages.Select(l => l.language).ToArray();
        settings.languageBacks = new Image[languages.Count];
        const float Width = 150f, Gap = 10f;
        for (var i = 0; i < languages.Count; i++)
        {
            // A for loop has one shared variable, so without this copy each button would pass the
            // final count instead of its own index.
            var index = i;
            // Counts back from the right edge so the last language touches it: two languages stand
            // at -160 and 0, taking 310 of the 400 units the caption leaves free.
            var x = -(languages.Count - 1 - i) * (Width + Gap);
            // Each language is offered under its own name, whatever the current language.
            var b = Ui.Button(language, languages[i].language, Right, new Vector2(x, 0f), new Vector2(Width, 52f), languages[i].name, Ui.Panel, () => settings.SetLanguage(index), 22f);
            settings.languageBacks[i] = (Image)b.targetGraphic!;
        }

        Ui.TextButton(panel, "Close", Bottom, new Vector2(0f, 32f), new Vector2(260f, 66f), "settings.close", Ui.Good, settings.Close, 28f);
        return settings;
    }

    /// <summary>A row below the title: its caption on the left, the returned object holds the controls on the right.</summary>
    static GameObject Row(GameObject panel, int index, string name, string captionKey)
    {
        // Stretches with the panel's width, less the inset on both sides: 660 - 80 gives a row of
        // 580.
        var rt = Ui.Rect(panel, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -120f - index * (RowHeight + RowGap)), new Vector2(-2f * Inset, RowHeight), Top);
        Ui.Label(Ui.Rect(rt.gameObject, "Caption", new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(180f, 0f), Left), captionKey, 26f, Color.white, TextAnchor.MiddleLeft, true, localized: true);
        return rt.gameObject;
    }

    /// <summary>− [ten steps] +: a press on a step sets the volume there, the ends step it down and up.</summary>
    static Image[] VolumeRow(GameObject panel, int index, string name, string captionKey, Action<int> set, Action<int> step)
    {
        var row = Row(panel, index, name, captionKey);
        const float Segment = 22f, Gap = 5f, End = 50f;
        var segments = new Image[SettingsWindow.VolumeSteps];
        Ui.Button(row, "Louder", Right, Vector2.Zero, new Vector2(End, End), "+", Ui.Panel, () => step(1), 30f);
        var barRight = -End - 12f;
        for (var i = 0; i < segments.Length; i++)
        {
            // Levels run from 1, so no segment passes 0; being declared inside the loop, each
            // callback keeps its own.
            var level = i + 1;
            var x = barRight - (segments.Length - 1 - i) * (Segment + Gap);
            var rt = Ui.Anchored(row, "Step " + level, Right, new Vector2(x, 0f), new Vector2(Segment, 16f + i * 2.6f));
            segments[i] = Ui.Image(rt, Color.white, radius: 5f);
            rt.gameObject.Add(new Button { targetGraphic = segments[i], highlightedColor = new Color(1f, 1f, 1f, 0.85f) }).onClick.AddListener(() => set(level));
        }
        // Left edge of the first segment: with ten steps, -62 - 270 + 5 = -327. The trailing gap
        // is added back because ten segments have nine gaps.
        var barLeft = barRight - segments.Length * (Segment + Gap) + Gap;
        Ui.Button(row, "Quieter", Right, new Vector2(barLeft - 12f, 0f), new Vector2(End, End), "-", Ui.Panel, () => step(-1), 30f);
        return segments;
    }
}
