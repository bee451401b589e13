/*
 * Builds the upgrade window's widgets and hands them over for other code to update. Build comes
 * first: it makes the controller, the window, both tabs with their pages and the button that opens
 * the window. Slot then adds one research row per call to the research page, and BossRow fills the
 * boss page. The window's height is fixed in Build from the row count, so that count has to cover
 * the rows later added through Slot. The row constants link Height, MaxRows and Slot.
 */
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>
/// The upgrade panel: a window with two tabs, the research slots (one row each, the window as
/// tall as they need) and the boss progress row. Its controller <see cref="WindowsUI"/>
/// opens and closes it and switches the tabs.
/// </summary>
static class UpgradePanelBuilder
{
    /// <summary>
    /// Ui.Anchored uses such a point as both anchor and pivot, so positions are measured from that
    /// edge or corner. As y grows upward, offsets from the top are negative, and so are x offsets
    /// from the right.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Left = new(0f, 0.5f), Centre = new(0.5f, 0.5f);
    static readonly Color Muted = new(1f, 1f, 1f, 0.6f);
    static readonly Color Gem = Color.FromHex("#b16cf0");
    static readonly Color Row = new(1f, 1f, 1f, 0.06f);

    /// <summary>
    /// The step exceeds the height by 8 units, the gap between rows. With these figures MaxRows is
    /// 7: (700 - 24 - 36 - 146) / 80 is 6.175, cut to 6, plus the first row. Changing one of them
    /// also changes which research tables are accepted.
    /// </summary>
    public const float RowHeight = 72f, RowStep = 80f, FirstRowY = -146f;
    /// <summary>
    /// The window's height: at least the boss page's, at most what the 720 units of the screen leave; under
    /// the last research row the room it had with six rows, or less down to <see cref="LeastFootRoom"/>.
    /// </summary>
    const float MinHeight = 660f, MaxHeight = 700f, FootRoom = 78f, LeastFootRoom = 24f;

    /// <summary>The research rows the window holds (the research table is checked against it).</summary>
    public const int MaxRows = (int)((MaxHeight - LeastFootRoom - RowHeight / 2f + FirstRowY) / RowStep) + 1;

    /// <summary>The window's height for <paramref name="rows"/> research rows (at most <see cref="MaxRows"/>).</summary>
    public static float Height(int rows)
    {
        // For six rows this is 146 + 400 + 36 = 582, for seven 662.
        var rowsEnd = -FirstRowY + (rows - 1) * RowStep + RowHeight / 2f;
        // Six rows give 582 + 78 = 660, the minimum, which fewer rows get too. Seven would want
        // 740 but are held to 700, since 662 + 24 = 686 still fits. Eight would give 766, beyond
        // the maximum, which is why callers must respect MaxRows.
        return MathF.Max(MinHeight, MathF.Min(rowsEnd + FootRoom, MathF.Max(MaxHeight, rowsEnd + LeastFootRoom)));
    }

    /// <summary>The widgets of one research row that its slot drives.</summary>
    public sealed record SlotRow(GameObject Root, GameObject Idle, GameObject Running, GameObject Maxed, Text Price, Text GemPrice, Text Level,
        Text Timer, Image Progress, Text Value, ButtonInfo BuyStatus, Button Buy, Button Gem, BonusOffer? Free, BonusOffer? SpeedUp);

    /// <summary>
    /// ResearchTab and BossTab are the pages that Slot and BossRow fill, not the tab buttons.
    /// </summary>
    public sealed record Panel(WindowsUI Controller, GameObject Window, GameObject ResearchTab, GameObject BossTab, Button OpenButton);

    public static Panel Build(GameObject canvas, GameObject battleLayer, int researchRows)
    {
        // The controller and its sound sit beside the window, not in it. Ui.Window returns the
        // window inactive, and hiding it must not switch off the object that opens it again.
        var controllerObject = new GameObject("Upgrade panel controller");
        controllerObject.transform.SetParent(canvas.transform, false);
        controllerObject.Add(new RectTransform());
        controllerObject.Add(new AudioSource { clip = ClickSound.Clip, volume = 0.6f });
        var controller = controllerObject.Add(new WindowsUI());

        var (window, panel) = Ui.Window(canvas, "Upgrade panel", new Vector2(1080f, Height(researchRows)));
        Ui.Label(Ui.Anchored(panel, "Title", TopLeft, new Vector2(36f, -22f), new Vector2(400f, 56f)), "upgrades.title", 40f, Color.white, TextAnchor.MiddleLeft, true, localized: true);
        // Closing and opening share one handler, UpgradeWindowsShow, so it must act according to
        // the window's current state.
        Ui.Button(panel, "Close", TopRight, new Vector2(-20f, -20f), new Vector2(60f, 60f), "X", Ui.Danger, controller.UpgradeWindowsShow, 28f);

        // The index in these arrays is the tab's id: it goes to WindowTabs and selects the page
        // and the marker. The names here label objects, while tabKeys holds the keys of the
        // visible captions.
        var tabs = new[] { "Research", "Bosses" };
        var tabKeys = new[] { "upgrades.tabResearch", "upgrades.tabBosses" };
        var pages = new GameObject[tabs.Length];
        var markers = new GameObject[tabs.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            // A copy for the handler; the shared i would be 2 by the time of a click.
            var id = i;
            var tab = Ui.TextButton(panel, tabs[i] + " tab", TopLeft, new Vector2(470f + i * 190f, -24f), new Vector2(176f, 52f), tabKeys[i], new Color(1f, 1f, 1f, 0.1f), () => controller.WindowTabs(id), 24f);
            var marker = Ui.Rect(tab.gameObject, "Marker", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, -6f), new Vector2(-20f, 5f), new Vector2(0.5f, 1f));
            Ui.Image(marker, Ui.Accent, radius: 2f, raycast: false);
            markers[i] = marker.gameObject;
            // The page covers the whole panel, title included, so its contents have to start far
            // enough down to clear the title and the tabs.
            var page = Ui.Rect(panel, tabs[i] + " page", Vector2.Zero, Vector2.One, new Vector2(0f, 0f), Vector2.Zero).gameObject;
            pages[i] = page;
            // Marker and page start in the same state, with the research tab shown.
            marker.gameObject.SetActive(i == 0);
            page.SetActive(i == 0);
        }
        // The header begins 30 units from the left of the 1080 wide panel. The centred 1020 wide
        // rows begin there too, so the captions' x values are those of the columns in Slot, such
        // as 276 for the level and 372 for the time.
        var header = Ui.Anchored(pages[0], "Column captions", TopLeft, new Vector2(30f, -92f), new Vector2(1020f, 30f));
        Caption(header.gameObject, "Research", "upgrades.colResearch", 18f, 240f);
        Caption(header.gameObject, "Level", "upgrades.colLevel", 276f, 80f);
        Caption(header.gameObject, "Time", "upgrades.colTime", 372f, 150f);
        Caption(header.gameObject, "Start", "upgrades.colStart", 534f, 220f);
        Caption(header.gameObject, "Bonus offer", "upgrades.colOffer", 770f, 230f);

        // The handlers above already hold the controller, but it gets its window, pages and
        // markers only here, so no click may be handled before this point.
        controller.globalWindow = window;
        controller.UpgradeWindows = pages;
        controller._buttonActive = markers;

        var open = Ui.TextButton(battleLayer, "Upgrades button", TopLeft, new Vector2(24f, -172f), new Vector2(210f, 62f), "upgrades.title", Ui.Accent, controller.UpgradeWindowsShow, 28f);
        return new Panel(controller, window, pages[0], pages[1], open);
    }

    static void Caption(GameObject parent, string name, string key, float x, float width) =>
        Ui.Label(Ui.Anchored(parent, name, Left, new Vector2(x, 0f), new Vector2(width, 30f)), key, 17f, Muted, TextAnchor.MiddleLeft, true, localized: true);

    /// <summary>Row <paramref name="index"/> of the research page; the buttons call the slot.</summary>
    public static SlotRow Slot(GameObject page, int index, ResearchSlotDef def, UpgradeDetails slot, string valueCaption, int freeReward, int speedUpReward, OffersFile offers)
    {
        // The pivot is the top edge, so y is where the row begins: index 2 gives -146 - 160 =
        // -306.
        var row = Ui.Anchored(page, "Slot " + def.title, Top, new Vector2(0f, FirstRowY - index * RowStep), new Vector2(1020f, RowHeight));
        Ui.Image(row, Row, radius: 16f, raycast: false);
        var r = row.gameObject;
        // The visible title comes from the effect's text key; def.title only names the object.
        Ui.Label(Ui.Anchored(r, "Title", Left, new Vector2(18f, 14f), new Vector2(250f, 32f)), "research." + def.effect, 24f, Color.white, TextAnchor.MiddleLeft, true, localized: true);
        Ui.Label(Ui.Anchored(r, "Value caption", Left, new Vector2(18f, -16f), new Vector2(120f, 26f)), valueCaption, 18f, Muted, TextAnchor.MiddleLeft, false, localized: true);
        var value = Ui.Label(Ui.Anchored(r, "Value", Left, new Vector2(138f, -16f), new Vector2(130f, 26f)), "", 20f, Ui.Accent, TextAnchor.MiddleLeft, bold: true);

        var badge = Ui.Anchored(r, "Level", Left, new Vector2(276f, 0f), new Vector2(78f, 56f));
        Ui.Image(badge, new Color(1f, 1f, 1f, 0.1f), radius: 14f, raycast: false);
        Ui.Label(Ui.Rect(badge.gameObject, "Caption", new Vector2(0f, 0.6f), Vector2.One, Vector2.Zero, Vector2.Zero), "upgrades.lv", 14f, Muted, TextAnchor.MiddleCenter, true, localized: true);
        var level = Ui.Label(Ui.Rect(badge.gameObject, "Value", Vector2.Zero, new Vector2(1f, 0.7f), Vector2.Zero, Vector2.Zero), "1", 26f, Color.white, bold: true);

        var timerBox = Ui.Anchored(r, "Time", Left, new Vector2(372f, 0f), new Vector2(150f, 56f));
        Ui.Image(timerBox, new Color(0f, 0f, 0f, 0.28f), radius: 14f, raycast: false);
        // The progress runs along the box's foot, under the digits rather than behind them, so its edge never cuts one.
        var progressRect = Ui.Rect(timerBox.gameObject, "Progress", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 5f), new Vector2(-16f, 7f), new Vector2(0.5f, 0f));
        var progress = Ui.Image(progressRect, new Color(0.25f, 0.75f, 0.42f, 1f), radius: 3.5f, raycast: false);
        progress.type = Image.Type.Filled;
        progress.fillMethod = Image.FillMethod.Horizontal;
        progress.fillAmount = 0f;
        // Raised by 6 and shortened by 12, the text takes the box from 12 units above its foot to
        // the top. The progress bar covers 5 to 12, so the two meet without overlapping.
        var timer = Ui.Label(Ui.Rect(timerBox.gameObject, "Text", Vector2.Zero, Vector2.One, new Vector2(0f, 6f), new Vector2(0f, -12f)), "0:00:00", 24f, Color.white, bold: true);

        // Idle, Running and Maxed share one place in the row, so only one of them should be active
        // at a time. A row starts as idle.
        var idle = Ui.Anchored(r, "Idle", Left, new Vector2(534f, 0f), new Vector2(470f, 60f)).gameObject;
        // The button's own caption stays empty because PricedCaption adds a verb, a coin and an
        // amount instead.
        var buy = Ui.Button(idle, "Buy", Left, Vector2.Zero, new Vector2(220f, 56f), "", Ui.Good, slot.Upgrade);
        var price = PricedCaption(buy.gameObject, "upgrades.buy", Ui.Accent);
        // With raycast off the dimmer changes only the look: a click still lands on the button and
        // calls slot.Upgrade.
        var block = Ui.Fill(buy.gameObject, "Not enough money");
        Ui.Image(block, new Color(0.05f, 0.06f, 0.09f, 0.55f), radius: 16f, raycast: false);
        block.gameObject.SetActive(false);
        var status = buy.gameObject.Add(new ButtonInfo { price = 250, _blockImage = block.gameObject });
        // A reward id of 0 or less builds no offer, so Free in the result can be null. The offer
        // starts at 236, 16 units right of the 220 wide buy button, under the "Bonus offer"
        // caption (534 + 236 = 770).
        var free = freeReward > 0
            ? OfferButtons.Build(idle, "Free research", Left, new Vector2(236f, 0f), new Vector2(220f, 56f), freeReward, "upgrades.freeResearch", offers)
            : null;

        var running = Ui.Anchored(r, "Running", Left, new Vector2(534f, 0f), new Vector2(470f, 60f)).gameObject;
        var gem = Ui.Button(running, "Finish with gems", Left, Vector2.Zero, new Vector2(220f, 56f), "", Gem, slot.GemUpgradeProcess);
        var gemPrice = PricedCaption(gem.gameObject, "upgrades.finish", Color.FromHex("#e7d2ff"));
        // Null under the same rule as the free offer. Its parent is the running group, so it is
        // hidden together with it.
        var speedUp = speedUpReward > 0
            ? OfferButtons.Build(running, "Speed up", Left, new Vector2(236f, 0f), new Vector2(220f, 56f), speedUpReward, "upgrades.speedUp", offers)
            : null;
        running.SetActive(false);

        var maxed = Ui.Anchored(r, "Maxed", Left, new Vector2(534f, 0f), new Vector2(470f, 56f)).gameObject;
        Texts.Bind(Ui.Label(maxed, "Text", "", 24f, Ui.Good, TextAnchor.MiddleLeft, bold: true), "upgrades.maxed");
        maxed.SetActive(false);

        return new SlotRow(r, idle, running, maxed, price, gemPrice, level, timer, progress, value, status, buy, gem, free, speedUp);
    }

    /// <summary>"Verb" on the left, a coin and the amount on the right; returns the amount text.</summary>
    static Text PricedCaption(GameObject button, string verb, Color coin)
    {
        // Inside the 220 wide button the verb takes 16 to 106, the coin 106 to 130 and the amount
        // 136 to 212; a longer verb or amount needs these shifted together.
        Ui.Label(Ui.Anchored(button, "Verb", Left, new Vector2(16f, 0f), new Vector2(90f, 40f)), verb, 22f, Color.white, TextAnchor.MiddleLeft, true, localized: true);
        var dot = Ui.Anchored(button, "Coin", Left, new Vector2(106f, 0f), new Vector2(24f, 24f));
        var img = Ui.Image(dot, coin, radius: 12f, raycast: false);
        img.outlineColor = new Color(1f, 1f, 1f, 0.6f);
        img.outlineWidth = 2f;
        return Ui.Label(Ui.Anchored(button, "Amount", Left, new Vector2(136f, 0f), new Vector2(76f, 40f)), "0", 24f, Color.white, TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>The text key of a boss's name: "boss.name." and its id in the bosses table.</summary>
    public static string BossNameKey(string id) => "boss.name." + id;

    /// <summary>
    /// The boss progress page: one item per five levels in rows of six, each with the face, crown and
    /// name of the boss that ends its levels; the face and the name stay covered until it is revealed.
    /// </summary>
    public static BossItemsWrapper BossRow(GameObject page, BossDef?[] bosses)
    {
        Ui.Label(Ui.Anchored(page, "Caption", Top, new Vector2(0f, -100f), new Vector2(980f, 40f)),
            "bosses.caption", 22f, Muted, TextAnchor.MiddleCenter, false, localized: true);
        var row = Ui.Anchored(page, "Boss items", Top, new Vector2(0f, -150f), new Vector2(980f, 400f));
        const int perRow = 6;
        for (var i = 0; i < bosses.Length; i++)
        {
            var boss = bosses[i];
            // Columns are centred on the row: column 0 lies at -2.5 × 150 = -375 and column 5 at
            // 375.
            var x = (i % perRow - (perRow - 1) / 2f) * 150f;
            var y = -(i / perRow) * 196f;
            var cell = Ui.Rect(row.gameObject, "Boss " + (i + 1), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(136f, 184f), new Vector2(0.5f, 1f));
            Ui.Image(cell, new Color(1f, 1f, 1f, 0.06f), radius: 18f, raycast: false);
            var face = Ui.Anchored(cell.gameObject, "Avatar", Top, new Vector2(0f, -22f), new Vector2(86f, 86f));
            var avatar = Ui.Image(face, new Color(0.2f, 0.22f, 0.28f, 1f), radius: 43f, raycast: false);
            // An entry without a boss gets neutral colours here and no crown or name below.
            avatar.outlineColor = boss != null ? Color.FromHex(boss.color) : Muted;
            avatar.outlineWidth = 6f;
            // The inset leaves 86 - 28 = 58 units, so the radius of 29 makes a circle.
            var look = Ui.Fill(face.gameObject, "Face", 14f);
            Ui.Image(look, boss != null ? Color.FromHex(boss.skin) : Color.FromHex("#c2413b"), radius: 29f, raycast: false);
            foreach (var side in new[] { -1f, 1f })
                Ui.Image(Ui.Anchored(look.gameObject, side < 0f ? "Left eye" : "Right eye", new Vector2(0.5f, 0.5f), new Vector2(side * 10f, 5f), new Vector2(11f, 11f)),
                    new Color(0.08f, 0.08f, 0.1f, 0.9f), radius: 5.5f, raycast: false);
            GameObject? crown = null;
            if (boss != null)
            {
                var crownRect = Ui.Anchored(face.gameObject, "Crown", Top, new Vector2(0f, 14f), new Vector2(46f, 20f));
                var crownImage = Ui.Image(crownRect, Color.FromHex(boss.crown), radius: 5f, raycast: false);
                crownImage.outlineColor = new Color(0f, 0f, 0f, 0.35f);
                crownImage.outlineWidth = 2f;
                crown = crownRect.gameObject;
                // The crown rises 14 units above the face but the cover only 8, so it would stick
                // out over the cover if it were active from the start.
                crown.SetActive(false);
            }
            // A negative inset makes the cover larger than the face, 102 units against 86, so that
            // it hides the coloured outline too.
            var cover = Ui.Fill(face.gameObject, "Unknown", -8f);
            Ui.Image(cover, new Color(0.16f, 0.18f, 0.24f, 1f), radius: 50f, raycast: false);
            Ui.Label(cover.gameObject, "Mark", "?", 40f, Muted, bold: true);
            // Without a boss there is no key to look up, so the label is built as plain empty
            // text.
            var name = Ui.Label(Ui.Anchored(cell.gameObject, "Name", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(132f, 30f)),
                boss != null ? BossNameKey(boss.id) : "", 16f, Ui.Accent, TextAnchor.MiddleCenter, true, localized: boss != null);
            name.gameObject.SetActive(false);
            // Item 0 shows levels 1 to 5, item 2 shows 11 to 15.
            Texts.Bind(Ui.Label(Ui.Anchored(cell.gameObject, "Levels", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(128f, 30f)), "", 18f, Color.white, bold: true),
                "bosses.levels", i * 5 + 1, i * 5 + 5);
            var check = Ui.Anchored(cell.gameObject, "Check", TopRight, new Vector2(-4f, -4f), new Vector2(40f, 40f));
            Ui.Image(check, Ui.Good, radius: 20f, raycast: false);
            Texts.Bind(Ui.Label(check.gameObject, "Mark", "", 15f, Color.white, bold: true), "bosses.passed");
            check.gameObject.SetActive(false);
            // The crown is null for an entry without a boss, so code using it must allow for that.
            cell.gameObject.Add(new BossItem { avatar = avatar, checker = check.gameObject, cover = cover.gameObject, title = name.gameObject, crown = crown });
        }
        var beyond = Ui.Label(Ui.Anchored(page, "Beyond", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(980f, 40f)), "", 24f, Ui.Accent, bold: true);
        beyond.gameObject.SetActive(false);
        // The wrapper gets only the text for the levels beyond the table; the items hang under its
        // own object as cells, in the order of the bosses array.
        return row.gameObject.Add(new BossItemsWrapper { beyondText = beyond });
    }
}
