/*
 * Builds the lines' battle controls in code and wires them to the objects that run them. Build
 * makes one hidden panel, has Page fill it with a page for each line, then adds the reinforcement
 * row and a field button for each line. Page also writes its labels, images and progress objects
 * into the WarriorsCoreUpgrade it was given, so the lines must exist before Build runs. A click on
 * a field button picks the page, lays out the panel and passes the line's index to AddWarriors.
 * That index is the shared key: lines, buttonsAt, pages and buttons must all keep the same order.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>
/// The lines' on-field buttons and their shared action panel: one page per line (its level, its
/// upgrade with price, badge and progress marker), the reinforcement count and the free-upgrade
/// offer. The panel opens just above the pressed button.
/// </summary>
static class LinePanelBuilder
{
    /// <summary>
    /// Index 0 yields the objects "Fighters page" and "Fighters button". Keep the order in step
    /// with LineKeys, which is read with the same index.
    /// </summary>
    public static readonly string[] LineNames = { "Fighters", "Archers" };
    public const string UpgradeCaption = "Upgrade";
    public const string FreeUpgradeCaption = "Free upgrade";
    public const string ReinforcementsCaption = "Reinforcements ";
    public const string ReadyCaption = "Every upgrade revives the line";
    public const string BusyCaption = "Upgrading";
    public const string ShortCaption = "Not enough gold";

    /// <summary>The texts of the lines' names; <see cref="LineNames"/> names their objects.</summary>
    static readonly string[] LineKeys = { "line.fighters", "line.archers" };

    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    /// <summary>
    /// Needs a position in buttonsAt for each line; a shorter array throws in the button loop. The
    /// returned AddWarriors sits on the "Line panels" object, not on the panel itself, which is
    /// switched off here.
    /// </summary>
    public static AddWarriors Build(GameObject buttonLayer, GameObject panelLayer, WarriorsCoreUpgrade[] lines, Vector3[] buttonsAt)
    {
        var pins = Ui.Fill(buttonLayer, "Line buttons").gameObject;
        var panels = Ui.Fill(panelLayer, "Line panels").gameObject;
        // The negative pivot lies below the panel's bottom edge by 12% of its height. At a height
        // of 300 the panel's bottom is 36 units above the point it is placed at, which leaves room
        // for the button there.
        var panel = Ui.Rect(panels, "Line panel", Centre, Centre, Vector2.Zero, new Vector2(380f, 0f), new Vector2(0.5f, -0.12f));
        var panelImage = Ui.Image(panel, Ui.Panel, radius: 22f);
        panelImage.outlineColor = new Color(1f, 1f, 1f, 0.18f);
        panelImage.outlineWidth = 2f;
        panel.gameObject.Add(new FormColumn { paddingTop = 18f, paddingBottom = 18f, spacing = 10f });

        var pages = new GameObject[lines.Length];
        // Math.Min lets lines beyond the named ones reuse the last name and key: a third line (i =
        // 2) reads index 1 and becomes another "Archers page".
        for (var i = 0; i < lines.Length; i++) pages[i] = Page(panel.gameObject, lines[i], LineNames[Math.Min(i, LineNames.Length - 1)], LineKeys[Math.Min(i, LineKeys.Length - 1)]);

        var reinforcementRow = Ui.Rect(panel.gameObject, "Reinforcements", Top, Top, Vector2.Zero, new Vector2(340f, 56f));
        // The count takes the left 45% of the row, 153 of 340 units. The 180-unit button at the
        // right edge starts at 160, so the two stay 7 units apart.
        var countText = Ui.Label(Ui.Rect(reinforcementRow.gameObject, "Count", new Vector2(0f, 0f), new Vector2(0.45f, 1f), Vector2.Zero, Vector2.Zero), Texts.Format("line.reinforcements", 0, AddWarriors.MaxReinforcements), 18f, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleLeft);
        // Created before the free-upgrade button because that button's click handler calls it;
        // adsButton is then filled in once the button exists.
        var addWarriors = panels.Add(new AddWarriors { _mainWarriorButtonsWrapper = panel.gameObject, warriors = lines, _reinforcementText = countText });
        var ads = Ui.TextButton(reinforcementRow.gameObject, "Free upgrade", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(180f, 50f), "line.freeUpgrade", Color.FromHex("#8e44ad"),
            () => addWarriors.AdsFreeUpgrade(), 20f);
        ads.GetComponent<RectTransform>()!.pivot = new Vector2(1f, 0.5f);
        addWarriors.adsButton = ads;
        panel.gameObject.SetActive(false);

        var buttons = new RectTransform?[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            // A for loop's variable is shared by all closures made in it. Without this copy each
            // handler would see i after the loop, equal to lines.Length, and no page would match.
            var line = i;
            var button = Ui.TextButton(pins, LineNames[Math.Min(i, LineNames.Length - 1)] + " button", Centre, Vector2.Zero, new Vector2(136f, 46f),
                LineKeys[Math.Min(i, LineKeys.Length - 1)], i == 0 ? Color.FromHex("#2e6fbf") : Color.FromHex("#2f8f46"), () =>
                {
                    // Exactly one page is left active before Arrange runs, so the column is laid
                    // out for the chosen line before AddWarriors takes over.
                    for (var p = 0; p < pages.Length; p++) pages[p].SetActive(p == line);
                    panel.gameObject.GetComponent<FormColumn>()!.Arrange();
                    addWarriors.ActivateWarriorButtonsWrapper(line);
                }, 22f);
            // LayoutRules.FieldButtons finds the field buttons by this component and reports them
            // by object name.
            button.gameObject.Add(new WorldPin { world = buttonsAt[i] });
            var badge = Ui.Anchored(button.gameObject, "Affordable", new Vector2(1f, 1f), new Vector2(10f, 12f), new Vector2(30f, 30f));
            // A radius of half the 30-unit side makes a disc. Raycasts are off so the dot does not
            // take clicks meant for the button.
            var dot = Ui.Image(badge, Ui.Accent, radius: 15f, raycast: false);
            dot.outlineColor = new Color(1f, 1f, 1f, 0.9f);
            dot.outlineWidth = 3f;
            Ui.Label(badge.gameObject, "Mark", "!", 22f, Ui.Ink, bold: true);
            button.gameObject.Add(new AffordableBadge { line = lines[i], badge = badge.gameObject });
            // The button reaches away from its line's end so it never hides a warrior (screen left is the field's +x).
            var rect = button.GetComponent<RectTransform>()!;
            // At X = -4, on the right of the screen, the left edge is pinned and the 136 units run
            // further right. At X = 4 the right edge is pinned and they run left; X = 0 counts as
            // the latter.
            rect.pivot = buttonsAt[i].X < 0f ? new Vector2(0f, 0.5f) : new Vector2(1f, 0.5f);
            buttons[i] = rect;
        }
        addWarriors._buttons = buttons;
        return addWarriors;
    }

    /// <summary>
    /// Changes the line as well as building the page: the assignments at the end replace whatever
    /// widgets the line held. The name goes into object names, while nameKey is the text key shown
    /// to the player.
    /// </summary>
    static GameObject Page(GameObject panel, WarriorsCoreUpgrade line, string name, string nameKey)
    {
        var page = Ui.Rect(panel, name + " page", Top, Top, Vector2.Zero, new Vector2(340f, 0f));
        page.gameObject.Add(new FormColumn { paddingTop = 0f, paddingBottom = 0f, spacing = 8f });

        var header = Ui.Rect(page.gameObject, "Header", Top, Top, Vector2.Zero, new Vector2(340f, 44f));
        Ui.Label(Ui.Rect(header.gameObject, "Name", Vector2.Zero, new Vector2(0.6f, 1f), Vector2.Zero, Vector2.Zero), nameKey, 30f, Color.white, TextAnchor.MiddleLeft, true, localized: true);
        var level = Ui.Label(Ui.Rect(header.gameObject, "Level", new Vector2(0.5f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero), WarriorsCoreUpgrade.LevelCaption + "1", 26f, Ui.Accent, TextAnchor.MiddleRight, bold: true);

        var stats = Ui.Label(Ui.Rect(page.gameObject, "Stats", Top, Top, Vector2.Zero, new Vector2(340f, 28f)), "", 19f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft);
        page.gameObject.Add(new LineStatsText { line = line, text = stats });

        var buttonRect = Ui.Rect(page.gameObject, "Upgrade", Top, Top, Vector2.Zero, new Vector2(340f, 78f));
        var buttonImage = Ui.Image(buttonRect, Ui.Good, radius: 22f);
        buttonImage.outlineColor = new Color(0f, 0f, 0f, 0.35f);
        buttonImage.outlineWidth = 3f;
        var button = buttonRect.gameObject.Add(new Button { targetGraphic = buttonImage });
        button.onClick.AddListener(line.Upgrade);
        var caption = Ui.Label(Ui.Rect(buttonRect.gameObject, "Caption", Vector2.Zero, new Vector2(0.55f, 1f), new Vector2(18f, 0f), Vector2.Zero), "line.upgrade", 30f, Color.white, TextAnchor.MiddleLeft, true, localized: true);
        var priceWrapper = Ui.Rect(buttonRect.gameObject, "Price", new Vector2(0.5f, 0f), Vector2.One, new Vector2(-14f, 0f), Vector2.Zero);
        var coin = Ui.Anchored(priceWrapper.gameObject, "Coin", new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(30f, 30f));
        Ui.Image(coin, Ui.Accent, radius: 15f, raycast: false);
        var price = Ui.Label(Ui.Rect(priceWrapper.gameObject, "Value", Vector2.Zero, Vector2.One, new Vector2(20f, 0f), new Vector2(-40f, 0f)), "100", 30f, Color.white, TextAnchor.MiddleRight, bold: true);

        // Added after the caption and price so that it is drawn over them.
        var block = Ui.Fill(buttonRect.gameObject, "Block");
        Ui.Image(block, new Color(0.05f, 0.06f, 0.09f, 0.72f), radius: 22f);
        var blockPrice = Ui.Label(Ui.Rect(block.gameObject, "Need", new Vector2(0.5f, 0f), Vector2.One, new Vector2(-14f, 0f), Vector2.Zero), "100", 30f, new Color(1f, 0.6f, 0.55f), TextAnchor.MiddleRight, bold: true);
        Ui.Label(Ui.Rect(block.gameObject, "Caption", Vector2.Zero, new Vector2(0.6f, 1f), new Vector2(18f, 0f), Vector2.Zero), "line.short", 20f, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleLeft, false, localized: true);
        // The block is translucent (alpha 0.72), so the caption and price would show through
        // beneath its own texts, which LayoutRules.UnderOverlay reports. ButtonInfo is therefore
        // given both labels along with the block.
        var info = buttonRect.gameObject.Add(new ButtonInfo { _blockImage = block.gameObject, _priceDisplayText = blockPrice, _coveredLabels = [caption, price] });
        // After the block, so it is drawn over it: the badge reaches out of the button.
        var adsBadge = Ui.Anchored(buttonRect.gameObject, "Ad badge", new Vector2(1f, 1f), new Vector2(8f, 10f), new Vector2(48f, 28f));
        Ui.Image(adsBadge, Color.FromHex("#8e44ad"), radius: 10f, raycast: false);
        Texts.Bind(Ui.Label(adsBadge.gameObject, "Text", "", 16f, Color.white, bold: true), "ad.badge");

        var ready = Ui.Label(Ui.Rect(page.gameObject, "Ready", Top, Top, Vector2.Zero, new Vector2(340f, 24f)), "line.ready", 17f, new Color(1f, 1f, 1f, 0.6f), TextAnchor.MiddleCenter, false, localized: true);
        var busy = Ui.Label(Ui.Rect(page.gameObject, "Busy", Top, Top, Vector2.Zero, new Vector2(340f, 24f)), "line.busy", 17f, Ui.Accent, TextAnchor.MiddleCenter, false, localized: true);
        busy.gameObject.SetActive(false);

        line.levelDisplayText = level;
        // The price has two labels, one on the plain button and one on the block, and the line
        // holds both.
        line.priceDisplayText = new Text?[] { price, blockPrice };
        line._buttonInfo = info;
        line.adsBlockImage = adsBadge.gameObject;
        line.priceWrapper = priceWrapper.gameObject;
        line.button = buttonImage;
        // Index 0 is the colour the button image is built with, so the first state matches the
        // line's palette.
        line.buttonSprite = new[] { Ui.Good, Color.FromHex("#6c6f7a") };
        // Order matters: index 0 is the ready text, shown at first, and index 1 the busy text,
        // hidden above.
        line.progressObjects = new GameObject?[] { ready.gameObject, busy.gameObject };
        return page.gameObject;
    }
}
