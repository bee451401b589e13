/*
 * Builds the battle canvas in one pass and returns the handles that other builders need. GameUI is
 * created first because the buttons call its methods, but its text and window fields are filled
 * only at the end, once those objects exist. The battle layer, the pause, restart and defeat
 * windows, the settings and the menu are added in that order, and later ones lie over earlier
 * ones. Finally the battle layer is switched off, leaving the menu in front until MenuUI, which
 * holds both layers, changes over.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>The battle screen's canvas: the HUD, the pause and defeat windows, and the menu layer.</summary>
static class HudBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so a negative y offset from a top
    /// anchor moves an element down, and a negative x from the right edge moves it inwards.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    public sealed record Hud(GameUI GameUI, MenuUI Menu, GameObject DeadWindow, GameObject Battle)
    {
        public required GameObject Canvas { get; init; }
        public required GameObject DeadPanel { get; init; }
        public required GameObject PausePanel { get; init; }
    }

    /// <summary>
    /// Also changes its arguments: the building receives the health label to write to, and the
    /// audio manager becomes a component of the canvas.
    /// </summary>
    public static Hud Build(MainBuild building, AudioManager audio)
    {
        var canvas = Ui.Canvas("Battle canvas", 0);
        // Must come before the buttons, since their handlers are bound to this very instance.
        var gameUI = canvas.Add(new GameUI());

        // Battle layer.
        var battle = Ui.Fill(canvas, "Battle layer").gameObject;

        var levelBadge = Ui.Anchored(battle, "Level badge", TopLeft, new Vector2(24f, -20f), new Vector2(210f, 92f));
        Ui.Image(levelBadge, Ui.Panel, radius: 20f, raycast: false);
        // With localized set, the string is a text key; without it, as in the value below, it is
        // shown as it stands.
        Ui.Label(Ui.Rect(levelBadge.gameObject, "Caption", new Vector2(0f, 0.55f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(-28f, 0f)), "hud.level", 20f, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleLeft, true, localized: true);
        // This area covers the left 62% and the best level's starts at 45%, so they overlap in the
        // middle; opposite alignments keep short numbers apart.
        var levelText = Ui.Label(Ui.Rect(levelBadge.gameObject, "Value", new Vector2(0f, 0f), new Vector2(0.62f, 0.62f), Vector2.Zero, new Vector2(-28f, 0f)), "1", 40f, Color.white, TextAnchor.MiddleLeft, bold: true);
        Ui.Label(Ui.Rect(levelBadge.gameObject, "Best caption", new Vector2(0.45f, 0.55f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(-24f, 0f)), "hud.best", 16f, new Color(1f, 0.85f, 0.4f, 0.8f), TextAnchor.MiddleRight, true, localized: true);
        var bestInBattle = Ui.Label(Ui.Rect(levelBadge.gameObject, "Best", new Vector2(0.45f, 0f), new Vector2(1f, 0.62f), Vector2.Zero, new Vector2(-24f, 0f)), "1", 28f, Ui.Accent, TextAnchor.MiddleRight, bold: true);

        // The two pills are 260 units apart and 230 wide, which leaves a gap of 30 in the middle.
        var moneyText = Currency(battle, "Money", new Vector2(-130f, -20f), Ui.Accent);
        var gemText = Currency(battle, "Gems", new Vector2(130f, -20f), Color.FromHex("#b16cf0"));

        var pause = Ui.TextButton(battle, "Pause button", TopRight, new Vector2(-24f, -20f), new Vector2(84f, 84f), "hud.pause", Ui.Panel, gameUI.PauseActive, 34f);
        // Hidden at first; MenuUI receives it as _pauseButton.
        pause.gameObject.SetActive(false);

        // The wall's health sits under the money and gems, clear of the castle's flag, of the enemies
        // at the wall (who must be clicked) and of the bottom row (spells on the left, rage on the right).
        var healthBar = Ui.Anchored(battle, "Base health", Top, new Vector2(0f, -96f), new Vector2(240f, 34f));
        // With raycast off, the bar does not catch clicks meant for the field behind it. The other
        // HUD panels do the same.
        Ui.Image(healthBar, Ui.Panel, radius: 12f, raycast: false);
        var fillRect = Ui.Fill(healthBar.gameObject, "Fill", 6f);
        var fill = Ui.Image(fillRect, Ui.Good, radius: 7f, raycast: false);
        // A filled image shows only a share of itself, so the bar can shrink without its rectangle
        // or the label over it being resized.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        var healthText = Ui.Label(healthBar.gameObject, "Health", "20", 24f, Color.white, bold: true);
        canvas.Add(new BaseHealthBar { building = building, bar = healthBar, fill = fill });
        // The number and the bar have separate writers: the building holds this label, while
        // BaseHealthBar holds the fill.
        building._healthDisplayText = healthText;

        var hint = Ui.Anchored(battle, "Hint", Bottom, new Vector2(0f, 184f), new Vector2(520f, 46f));

        // The frame-rate overlay (F3) goes under the pause button, over the trees.
        Ui.Anchored(battle, "Frame-rate overlay", TopRight, new Vector2(-24f, -116f), new Vector2(190f, 86f)).gameObject.Add(new OverlaySlot());
        Ui.Image(hint, new Color(0.09f, 0.11f, 0.16f, 0.6f), radius: 16f, raycast: false);
        // The label starts empty and takes its words from the bound key.
        Texts.Bind(Ui.Label(hint.gameObject, "Text", "", 22f, new Color(1f, 1f, 1f, 0.9f)), "hud.hint");
        hint.gameObject.Add(new HideAfter { seconds = 12f });

        // Pause window.
        // "Start over" keeps its place under the middle of the window (100 units down), where players and checks find it;
        // the delete-progress button goes along the bottom edge.
        var (pauseWindow, pausePanel) = Ui.Window(canvas, "Pause window", new Vector2(480f, 600f));
        Ui.Label(Ui.Anchored(pausePanel, "Title", Top, new Vector2(0f, -30f), new Vector2(400f, 64f)), "pause.title", 52f, Color.white, TextAnchor.MiddleCenter, true, localized: true);
        // Resume and the pause button share one handler, so PauseActive has to serve for both
        // opening and closing.
        Ui.TextButton(pausePanel, "Resume", Centre, new Vector2(0f, 70f), new Vector2(300f, 70f), "pause.resume", Ui.Good, gameUI.PauseActive);
        // The handler is empty because the settings window does not exist yet; its Open is
        // attached once it is built. Building it here instead would put it under the windows that
        // follow.
        var settingsButton = Ui.TextButton(pausePanel, "Settings", Centre, new Vector2(0f, -16f), new Vector2(300f, 64f), "pause.settings", Ui.Panel, static () => { }, 26f);
        ((Image)settingsButton.targetGraphic!).outlineColor = new Color(1f, 1f, 1f, 0.35f);
        // Built before the button whose handler captures it, and after the pause window so that it
        // opens on top.
        var restartConfirm = RestartConfirmation(canvas, gameUI);
        Ui.TextButton(pausePanel, "Restart", Centre, new Vector2(0f, -100f), new Vector2(300f, 70f), "pause.restart", Ui.Danger, () =>
        {
            // Only opens the question; the restart itself is called from the confirmation window.
            restartConfirm.SetActive(true);
            Debug.Log("pause: asking before starting over");
        }, 26f);

        // Defeat window.
        var (deadWindow, deadPanel) = Ui.Window(canvas, "Defeat window", new Vector2(560f, 560f));
        Ui.Label(Ui.Anchored(deadPanel, "Title", Top, new Vector2(0f, -36f), new Vector2(440f, 80f)), "dead.title", 42f, Ui.Danger, TextAnchor.MiddleCenter, true, localized: true);
        // The "1" is a starting value; the label is later handed to GameUI as
        // _levelDeadDisplayText.
        var deadLevel = Ui.Label(Ui.Anchored(deadPanel, "Level", Top, new Vector2(0f, -120f), new Vector2(440f, 60f)), Texts.Get("dead.level") + "1", 36f, Color.white, bold: true);
        // Restarts without asking, as the run is already lost. It passes 0, where the confirmed
        // restart from the pause window passes 2, so the two paths can be told apart.
        Ui.TextButton(deadPanel, "Restart", Bottom, new Vector2(-128f, 44f), new Vector2(236f, 84f), "dead.restart", Ui.Good, () => gameUI.RestartGame(0), 30f);

        var settings = SettingsWindowBuilder.Build(canvas);
        settingsButton.onClick.AddListener(settings.Open);

        // Menu layer: shown until the battle starts, which is at once.
        var menu = Ui.Fill(canvas, "Menu layer").gameObject;
        Ui.Image(menu.GetComponent<RectTransform>()!, new Color(0.05f, 0.07f, 0.12f, 0.85f));
        Ui.Label(Ui.Anchored(menu, "Title", Centre, new Vector2(0f, 120f), new Vector2(700f, 140f)), "game.title", 110f, Ui.Accent, TextAnchor.MiddleCenter, true, localized: true);
        var menuBadge = Ui.Anchored(menu, "Record badge", Centre, new Vector2(0f, -10f), new Vector2(320f, 70f));
        Ui.Image(menuBadge, Ui.Panel, radius: 18f);
        var bestInMenu = Ui.Label(menuBadge.gameObject, "Record", "1", 30f, Color.white, bold: true);
        var uidRect = Ui.Anchored(menu, "Player id", Centre, new Vector2(0f, -90f), new Vector2(320f, 46f));
        var uidText = Ui.Label(uidRect, "", 22f, new Color(1f, 1f, 1f, 0.75f));
        // An input field that takes no input: it only displays the player id that MenuUI receives
        // through _usernameText.
        var uid = uidRect.gameObject.Add(new InputField { textComponent = uidText, interactable = false });

        canvas.Add(new Tutorial());
        // Both arrays list the menu's element first and the battle's second, so the record appears
        // in both layers.
        var menuUI = canvas.Add(new MenuUI
        {
            _pauseButton = pause.gameObject,
            GameUIWrapper = battle,
            MenuUIWrapper = menu,
            PlayerInfoLevel = new GameObject?[] { menuBadge.gameObject, levelBadge.gameObject },
            RecordLevelDisplayText = new Text?[] { bestInMenu, bestInBattle },
            _usernameText = uid,
        });
        canvas.Add(audio);
        canvas.Add(new PauseKey { gameUI = gameUI, deadWindow = deadWindow, settings = settings });
        // One toast serves both the screenshot key and the offline mark, so it has to be made
        // before either.
        var toast = Toast(canvas);
        canvas.Add(new ScreenshotKey { toast = toast });
        // The mark is a child of the battle layer and disappears with it, while the component sits
        // on the canvas, which stays active.
        canvas.Add(new OfflineMark { mark = OfflineMarkPill(battle), toast = toast });
        // The records window, built later over every other window, joins the key when it exists.

        gameUI._levelDisplayText = levelText;
        // A label missing from this wiring would keep its starting text, so a new GameUI field
        // needs a line here too.
        gameUI._levelDeadDisplayText = deadLevel;
        gameUI._MoneyDisplayText = moneyText;
        gameUI.gemDispalyText = gemText;
        gameUI.DeadWindow = deadWindow;
        gameUI.PauseWindow = pauseWindow;
        // Comes last, when the layer is complete; MenuUI knows it as GameUIWrapper.
        battle.SetActive(false);
        return new Hud(gameUI, menuUI, deadWindow, battle) { Canvas = canvas, DeadPanel = deadPanel, PausePanel = pausePanel };
    }

    /// <summary>The battle's toast (screenshots): it rises from above the middle, over the field, never over a panel.</summary>
    static TipCom Toast(GameObject canvas)
    {
        // The area has no height of its own and only fixes the point, 60 above the middle, that
        // the toast is placed from.
        var area = Ui.Anchored(canvas, "Toast area", Centre, new Vector2(0f, 60f), new Vector2(760f, 0f));
        var rt = Ui.Anchored(area.gameObject, "Toast", Centre, Vector2.Zero, new Vector2(760f, 84f));
        var back = Ui.Image(rt, new Color(0.04f, 0.05f, 0.08f, 0.92f), radius: 20f, raycast: false);
        back.outlineColor = Ui.Accent.WithAlpha(0.55f);
        back.outlineWidth = 2f;
        var text = Ui.Label(rt.gameObject, "Message", "", 22f, Color.white, bold: true);
        rt.gameObject.SetActive(false);
        // TipCom joins an object that is already hidden, so no empty toast shows at the start. Its
        // limits, 320 to 900, replace the 760 above as the range of widths.
        return rt.gameObject.Add(new TipCom { text1 = text, minWidth = 320f, maxWidth = 900f });
    }

    /// <summary>
    /// The "offline, saving on this computer" mark, hidden until uploads fail: at the top, between
    /// the gems and the pause button (the narrowest window leaves about 260 units there), reaching
    /// a little below the bar but above the frame-rate overlay's place. The detail takes two lines.
    /// </summary>
    static GameObject OfflineMarkPill(GameObject battle)
    {
        // The pause button reaches 108 in from the right, so starting at 124 leaves a gap of 16.
        // Downwards the mark ends at 20 + 94 = 114, just above the overlay at 116; a taller mark
        // would cover it.
        var pill = Ui.Anchored(battle, "Offline mark", TopRight, new Vector2(-124f, -20f), new Vector2(204f, 94f));
        var back = Ui.Image(pill, new Color(0.16f, 0.09f, 0.08f, 0.9f), radius: 18f, raycast: false);
        back.outlineColor = Ui.Danger.WithAlpha(0.8f);
        back.outlineWidth = 2f;
        var dot = Ui.Anchored(pill.gameObject, "Icon", new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(16f, 16f));
        Ui.Image(dot, Ui.Danger, radius: 8f, raycast: false);
        // The title takes 8 to 40 from the top, and the detail, 48 high and 6 above the bottom,
        // starts at 94 - 54 = 40, so they meet exactly. Both end 12 short of the right edge: 40 +
        // 152 and 16 + 176 are each 192 of 204.
        Ui.Label(Ui.Rect(pill.gameObject, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(40f, -8f), new Vector2(-52f, 32f), new Vector2(0f, 1f)),
            "hud.offline", 23f, Color.white, TextAnchor.MiddleLeft, true, localized: true);
        Ui.Label(Ui.Rect(pill.gameObject, "Detail", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(16f, 6f), new Vector2(-28f, 48f), new Vector2(0f, 0f)),
            "hud.offlineDetail", 19f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft, false, localized: true);
        pill.gameObject.SetActive(false);
        return pill.gameObject;
    }

    /// <summary>A currency pill with its icon; returns the value text.</summary>
    static Text Currency(GameObject parent, string name, Vector2 position, Color icon)
    {
        var pill = Ui.Anchored(parent, name, Top, position, new Vector2(230f, 64f));
        // A radius of half the height, 32 of 64, gives the pill round ends; the icon's 22 of 44
        // makes it a circle.
        Ui.Image(pill, Ui.Panel, radius: 32f, raycast: false);
        var dot = Ui.Anchored(pill.gameObject, "Icon", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(44f, 44f));
        var img = Ui.Image(dot, icon, radius: 22f, raycast: false);
        img.outlineColor = new Color(1f, 1f, 1f, 0.5f);
        img.outlineWidth = 3f;
        // The text is 64 narrower than the pill and shifted 22 to the right, which leaves the left
        // side to the icon. GameUI later gets this label to write the amount.
        return Ui.Label(Ui.Rect(pill.gameObject, "Value", Vector2.Zero, Vector2.One, new Vector2(22f, 0f), new Vector2(-64f, 0f)), "0", 32f, Color.white, TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>Starting over ends the run, so the pause window's button asks first; keeping on is the default answer.</summary>
    static GameObject RestartConfirmation(GameObject canvas, GameUI gameUI)
    {
        // The first value is the whole window, to be shown or hidden; the second is the panel its
        // contents go on.
        var (confirm, panel) = Ui.Window(canvas, "Start over window", new Vector2(560f, 300f));
        Ui.Label(Ui.Anchored(panel, "Title", Top, new Vector2(0f, -30f), new Vector2(500f, 60f)), "restart.title", 38f, Color.white, TextAnchor.MiddleCenter, true, localized: true);
        Ui.Label(Ui.Anchored(panel, "Caption", Top, new Vector2(0f, -92f), new Vector2(500f, 60f)),
            "restart.caption", 21f, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleCenter, false, localized: true);
        // Hides only this question, so the pause window underneath stays as it was.
        Ui.TextButton(panel, "Keep playing", Bottom, new Vector2(-120f, 30f), new Vector2(210f, 70f), "restart.keep", Ui.Good, () => confirm.SetActive(false), 26f);
        Ui.TextButton(panel, "Start over", Bottom, new Vector2(120f, 30f), new Vector2(210f, 70f), "restart.confirm", Ui.Danger, () =>
        {
            // Closed before the restart, so the question is not left standing over the new run.
            confirm.SetActive(false);
            gameUI.RestartGame(2);
        }, 26f);
        return confirm;
    }
}
