/*
 * Builds the records screens and connects them to two components on the battle canvas: a
 * RecordsKeeper, which gets the rules and the defeat window's texts, and a RecordsWindow, which
 * gets the tabs, pages and widgets. Build creates both components before the parts that refer to
 * them, then calls a method for each page. The page methods mostly make blank or hidden widgets
 * and store them in the RecordsWindow's fields, so array order is the contract between this layout
 * and the code that fills it. Positions are fixed numbers that depend on PanelSize.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Records;
using Tovu.Game.Screens;

namespace Tovu.Game.Scenes;

/// <summary>
/// The records: the keeper on the battle canvas, the run's lines in the defeat window, a "Records"
/// button in the pause and defeat windows, and the records window with its three tabs.
/// </summary>
static class RecordsWindowBuilder
{
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f),
        Left = new(0f, 0.5f), Right = new(1f, 0.5f), BottomLeft = new(0f, 0f);

    static readonly Color Muted = new(1f, 1f, 1f, 0.7f);
    static readonly Color PlotBack = new(0f, 0f, 0f, 0.22f);

    /// <summary>
    /// The page layouts below are worked out by hand for this size, which leaves a page of 1140 by
    /// 560. Changing it means revisiting their positions and the 560 in GoalsPage.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1180f, 680f);

    /// <summary>
    /// Needs a finished HUD, as it adds to its canvas, pause panel and defeat panel. The caller
    /// stores the returned window in the canvas's PauseKey, so that component must be able to reach
    /// it too.
    /// </summary>
    public static RecordsWindow Build(HudBuilder.Hud hud, ContentTables content, TipCom toast)
    {
        var canvas = hud.Canvas;
        // towerKinds gets one set bit per entry of the tower price list: 3 prices give (1 << 3) -
        // 1 = 7, binary 111. The list must stay below 32 entries, because an int shift by 32 wraps
        // to a shift by 0 and the mask would become 0.
        var keeper = canvas.Add(new RecordsKeeper
        {
            achievements = content.Achievements.achievements,
            spellIds = Goals.MaskOf(content.Spells.spells.Select(s => s.id)),
            towerKinds = (1 << content.Forces.towers.prices.Length) - 1,
            startingLevel = content.Battlefield.startingLevel,
            toast = toast,
        });
        DefeatLines(hud.DeadPanel, keeper);

        var (window, panel) = Ui.Window(canvas, "Records window", PanelSize);
        // Charts and tables read better over a solid panel than over the battle.
        panel.GetComponent<Image>()!.color = Ui.Panel.WithAlpha(0.98f);
        // Added before the tabs and pages, because they read its colours while being built and
        // their click handlers call its methods.
        var records = canvas.Add(new RecordsWindow { window = window, keeper = keeper });
        Ui.Label(Ui.Anchored(panel, "Title", TopLeft, new Vector2(36f, -24f), new Vector2(300f, 56f)), "records.title", 40f, Color.white, TextAnchor.MiddleLeft, true, localized: true);
        string[] tabKeys = ["records.tab.history", "records.tab.goals", "records.tab.board"];
        string[] tabNames = ["History tab", "Achievements tab", "Leaderboard tab"];
        var backs = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // A copy for the click handler, which would otherwise see i after the loop and ask for
            // tab 3.
            var id = i;
            // The tabs' centres stand at -130, 90 and 310 from the panel's middle, so they span
            // -235 to 415 with gaps of 10. The title ends at -254 and the close button starts at
            // 446, which leaves little room for wider tabs or a fourth one.
            var b = Ui.TextButton(panel, tabNames[i], Top, new Vector2(-130f + 220f * i, -24f), new Vector2(210f, 56f), tabKeys[i], records.tabOff, () => records.ShowTab(id), 24f);
            // The cast relies on TextButton using an Image as its target graphic. The backs are
            // kept so that the window can recolour the tabs, which are all built in the tabOff
            // colour.
            backs[i] = (Image)b.targetGraphic!;
        }
        records.tabBacks = backs;
        Ui.TextButton(panel, "Close", TopRight, new Vector2(-24f, -24f), new Vector2(120f, 56f), "records.close", Ui.Danger, records.Close, 24f);

        // The order must match tabKeys above, since a tab passes its index to ShowTab: 0 is the
        // history, 1 the achievements, 2 the leaderboard.
        records.pages = [HistoryPage(panel, records), GoalsPage(panel, records, content.Achievements.achievements.Length), BoardPage(panel, records)];

        // This button and the one in the defeat panel open the same window, so both places share
        // one set of pages.
        Ui.TextButton(hud.PausePanel, "Records", Centre, new Vector2(0f, 152f), new Vector2(300f, 60f), "records.open", new Color(0.2f, 0.34f, 0.62f, 1f), records.Open, 26f);
        Ui.TextButton(hud.DeadPanel, "Records", Bottom, new Vector2(0f, 136f), new Vector2(300f, 52f), "records.open", new Color(0.2f, 0.34f, 0.62f, 1f), records.Open, 24f);
        return records;
    }

    /// <summary>The run's time, kills and money under the level in the defeat window, and whether it is a new record.</summary>
    static void DefeatLines(GameObject deadPanel, RecordsKeeper keeper)
    {
        // The order matters: the values are handed to the keeper by index below, so moving a key
        // without moving its assignment would put a number beside the wrong caption.
        string[] keys = ["dead.time", "dead.kills", "dead.money"];
        var values = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            // Rows start 184, 220 and 256 below the top and are 34 tall, so the last ends at 290,
            // just above the record line at 300.
            var row = Ui.Anchored(deadPanel, "Run line " + i, Top, new Vector2(0f, -184f - 36f * i), new Vector2(440f, 34f));
            Ui.Label(Ui.Rect(row.gameObject, "Caption", Vector2.Zero, new Vector2(0.6f, 1f), Vector2.Zero, Vector2.Zero), keys[i], 24f, Muted, TextAnchor.MiddleLeft, false, localized: true);
            values[i] = Ui.Label(Ui.Rect(row.gameObject, "Value", new Vector2(0.6f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero), "0", 26f, Color.white, TextAnchor.MiddleRight, bold: true);
        }
        keeper.defeatTime = values[0];
        keeper.defeatKills = values[1];
        keeper.defeatMoney = values[2];
        keeper.defeatRecord = Ui.Label(Ui.Anchored(deadPanel, "Record line", Top, new Vector2(0f, -300f), new Vector2(440f, 40f)), "", 28f, Ui.Accent, bold: true);
    }

    /// <summary>
    /// Pages share one area of the panel and start hidden. They are switched on through
    /// records.pages, so a page left out of that array would stay invisible.
    /// </summary>
    static GameObject Page(GameObject panel, string name)
    {
        // Stretches with the panel, less 40 in width and 120 in height, and moves its centre 40
        // down. With a panel of 1180 by 680 that gives 1140 by 560, with 100 free above for the
        // title and tabs and 20 below. Positions on a page count from its centre, so y runs from
        // 280 to -280.
        var page = Ui.Rect(panel, name, Vector2.Zero, Vector2.One, new Vector2(0f, -40f), new Vector2(-40f, -120f)).gameObject;
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// For fixed wording: key is a text key, resolved through localized: true, not the words to
    /// show. Position is the offset from the page's centre.
    /// </summary>
    static Text Caption(GameObject parent, string name, Vector2 position, Vector2 size, string key, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = true) =>
        Ui.Label(Ui.Anchored(parent, name, Centre, position, size), key, fontSize, color, align, bold, localized: true);

    /// <summary>
    /// For text filled in later, so it starts empty and takes no key. Color is nullable because
    /// Color.white is not a compile-time constant and cannot be a default argument; null means
    /// white.
    /// </summary>
    static Text Value(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor align, Color? color = null, bool bold = false) =>
        Ui.Label(Ui.Anchored(parent, name, anchor, position, size), "", fontSize, color ?? Color.white, align, bold);

    // ---- History -------------------------------------------------------------------------------

    static GameObject HistoryPage(GameObject panel, RecordsWindow records)
    {
        var page = Page(panel, "History page");
        Caption(page, "Level chart caption", new Vector2(-200f, 262f), new Vector2(740f, 32f), "records.levelChart", 24f, Color.white);
        // Covers x from -500 to 170 and y from 26 to 236. The axis labels end at -506, beside its
        // left edge, and their middle one shares its centre at 131. Moving or resizing the plot
        // means moving the labels and run numbers with it.
        var levelPlot = Plot(page, "Level chart", new Vector2(-165f, 131f), new Vector2(670f, 210f));
        records.levelLine = levelPlot.gameObject.Add(new Polyline { color = Color.FromHex("#5fb3ff"), thickness = 3f, markerSize = 8f });
        // The record line gets a child object of its own, stretched over the plot, so it is a
        // separate Polyline with its own colour and thickness beside the level line.
        var ruleRect = Ui.Fill(levelPlot.gameObject, "Record rule");
        records.recordLine = ruleRect.gameObject.Add(new Polyline { color = Ui.Accent, thickness = 2f });
        var label = Ui.Rect(levelPlot.gameObject, "Record label", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-8f, 13f), new Vector2(-16f, 24f));
        records.recordLabel = Ui.Label(label, "", 18f, Ui.Accent, TextAnchor.MiddleRight, bold: true);
        records.levelTop = Value(page, "Level axis top", Centre, new Vector2(-537f, 226f), new Vector2(62f, 24f), 18f, TextAnchor.MiddleRight, Muted);
        records.levelMiddle = Value(page, "Level axis middle", Centre, new Vector2(-537f, 131f), new Vector2(62f, 24f), 18f, TextAnchor.MiddleRight, Muted);
        records.levelBottom = Value(page, "Level axis bottom", Centre, new Vector2(-537f, 36f), new Vector2(62f, 24f), 18f, TextAnchor.MiddleRight, Muted);
        records.runsFirst = Value(page, "Level runs first", Centre, new Vector2(-440f, 12f), new Vector2(200f, 22f), 17f, TextAnchor.MiddleLeft, Muted);
        records.runsLast = Value(page, "Level runs last", Centre, new Vector2(70f, 12f), new Vector2(200f, 22f), 17f, TextAnchor.MiddleRight, Muted);

        Caption(page, "Money chart caption", new Vector2(-200f, -36f), new Vector2(740f, 32f), "records.moneyChart", 24f, Color.white);
        var moneyPlot = Plot(page, "Money chart", new Vector2(-165f, -145f), new Vector2(670f, 180f));
        // One bar is made in advance for each run the history can hold, and all start hidden, so
        // the window has only to show and size those it needs.
        var bars = new Image[RunHistory.MaxRuns];
        for (var i = 0; i < bars.Length; i++)
        {
            // Anchors are fractions of the plot, so a bar placed through them follows the plot's
            // size. The pivot at the middle of the bottom edge makes it stand on the axis and grow
            // upwards.
            var bar = Ui.Rect(moneyPlot.gameObject, "Bar " + i, Vector2.Zero, new Vector2(0.01f, 0.01f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f));
            bars[i] = Ui.Image(bar, Ui.Accent, raycast: false);
            bar.gameObject.SetActive(false);
        }
        records.bars = bars;
        records.moneyTop = Value(page, "Money axis top", Centre, new Vector2(-537f, -65f), new Vector2(62f, 24f), 17f, TextAnchor.MiddleRight, Muted);
        records.moneyMiddle = Value(page, "Money axis middle", Centre, new Vector2(-537f, -145f), new Vector2(62f, 24f), 17f, TextAnchor.MiddleRight, Muted);
        records.moneyBottom = Value(page, "Money axis bottom", Centre, new Vector2(-537f, -225f), new Vector2(62f, 24f), 17f, TextAnchor.MiddleRight, Muted);
        records.moneyRunsFirst = Value(page, "Money runs first", Centre, new Vector2(-440f, -250f), new Vector2(200f, 22f), 17f, TextAnchor.MiddleLeft, Muted);
        records.moneyRunsLast = Value(page, "Money runs last", Centre, new Vector2(70f, -250f), new Vector2(200f, 22f), 17f, TextAnchor.MiddleRight, Muted);
        // Centred on the level chart and created after it, so the message appears over the empty
        // plot.
        records.emptyHistory = Caption(page, "No runs", new Vector2(-165f, 131f), new Vector2(600f, 60f), "records.noRuns", 22f, Muted, TextAnchor.MiddleCenter, bold: false);

        Caption(page, "Best run caption", new Vector2(380f, 262f), new Vector2(360f, 32f), "records.best", 24f, Ui.Accent);
        // The window receives only the value texts, without their keys, so their position is their
        // meaning: index 0 is the level and index 6 the date. Reordering these keys, or those of
        // the totals below, needs the same change where the values are written.
        records.bestValues = StatRows(page, "Best", 226f, ["records.stat.level", "records.stat.time", "records.stat.kills", "records.stat.bosses", "records.stat.earned", "records.stat.spells", "records.stat.date"]);
        Caption(page, "Totals caption", new Vector2(380f, 6f), new Vector2(360f, 32f), "records.totals", 24f, Ui.Accent);
        records.totalValues = StatRows(page, "Total", -30f, ["records.stat.runs", "records.stat.time", "records.stat.kills", "records.stat.bosses", "records.stat.earned", "records.stat.spent", "records.stat.spells"]);
        return page;
    }

    /// <summary>A chart's area with its axes along the left and bottom edges.</summary>
    static RectTransform Plot(GameObject page, string name, Vector2 position, Vector2 size)
    {
        var plot = Ui.Anchored(page, name, Centre, position, size);
        Ui.Image(plot, PlotBack, raycast: false);
        // Polyline points are fractions of the rectangle, with (0, 0) at the bottom left. These
        // two draw a rule at half height; the three for the axes run down the left edge and then
        // along the bottom.
        var grid = Ui.Fill(plot.gameObject, "Middle rule").gameObject.Add(new Polyline { color = new Color(1f, 1f, 1f, 0.14f), thickness = 1f });
        grid.AddPoint(new Vector2(0f, 0.5f));
        grid.AddPoint(new Vector2(1f, 0.5f));
        var axes = Ui.Fill(plot.gameObject, "Axes").gameObject.Add(new Polyline { color = new Color(1f, 1f, 1f, 0.55f), thickness = 2f });
        axes.AddPoint(new Vector2(0f, 1f));
        axes.AddPoint(Vector2.Zero);
        axes.AddPoint(new Vector2(1f, 0f));
        return plot;
    }

    /// <summary>
    /// Returns the value texts in the order of keys. Rows step down by 30 from firstY, so seven
    /// rows from 226 end at 46, clear of the totals caption at 6. Values show "-" until they are
    /// filled.
    /// </summary>
    static Text[] StatRows(GameObject page, string name, float firstY, string[] keys)
    {
        var values = new Text[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var row = Ui.Anchored(page, name + " row " + i, Centre, new Vector2(380f, firstY - 30f * i), new Vector2(360f, 28f));
            Ui.Label(Ui.Rect(row.gameObject, "Caption", Vector2.Zero, new Vector2(0.58f, 1f), Vector2.Zero, Vector2.Zero), keys[i], 20f, Muted, TextAnchor.MiddleLeft, false, localized: true);
            values[i] = Ui.Label(Ui.Rect(row.gameObject, "Value", new Vector2(0.58f, 0f), Vector2.One, Vector2.Zero, Vector2.Zero), "-", 20f, Color.white, TextAnchor.MiddleRight, bold: true);
        }
        return values;
    }

    // ---- Goals ---------------------------------------------------------------------------------

    static GameObject GoalsPage(GameObject panel, RecordsWindow records, int count)
    {
        var page = Page(panel, "Achievements page");
        // Counts at least one row, so that perColumn is never 0 and the divisions below hold for
        // an empty list. The arrays and the loop still use the true count.
        var rows = Math.Max(count, 1);
        // Half the rows, rounded up, so the left column takes the odd one: 9 goals give 5 on the
        // left and 4 on the right, and i / perColumn is never more than 1.
        var perColumn = (rows + 1) / 2;
        // Shares the page's 560 among the rows after taking out gaps of 12, with a ceiling of 100.
        // Five rows would get (560 - 48) / 5 = 102.4 and are cut to 100; six get (560 - 60) / 6,
        // about 83.3.
        var height = Math.Min(100f, (560f - 12f * (perColumn - 1)) / perColumn);
        records.goalRows = new GameObject[count];
        records.goalTitles = new Text[count];
        records.goalDetails = new Text[count];
        records.goalValues = new Text[count];
        records.goalFills = new Image[count];
        records.goalBacks = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var column = i / perColumn;
            var line = i % perColumn;
            // Centre of the row, counted down from the page's top at 280. With rows of 100, the
            // first is at 230 and the second at 118.
            var y = 280f - height * 0.5f - (height + 12f) * line;
            var row = Ui.Anchored(page, "Goal " + i, Centre, new Vector2(column == 0 ? -285f : 285f, y), new Vector2(555f, height));
            var back = Ui.Image(row, new Color(1f, 1f, 1f, 0.06f), radius: 14f, raycast: false);
            back.outlineWidth = 2f;
            records.goalBacks[i] = back;
            records.goalRows[i] = row.gameObject;
            // The title and detail hang from the row's top and end 64 below it, while the bar
            // stands on the bottom and reaches 24 up. They keep clear of each other in rows at
            // least 88 tall.
            records.goalTitles[i] = Value(row.gameObject, "Goal title", TopLeft, new Vector2(16f, -8f), new Vector2(380f, 30f), 22f, TextAnchor.MiddleLeft, bold: true);
            records.goalValues[i] = Value(row.gameObject, "Goal value", TopRight, new Vector2(-16f, -8f), new Vector2(140f, 30f), 20f, TextAnchor.MiddleRight, bold: true);
            records.goalDetails[i] = Value(row.gameObject, "Goal detail", TopLeft, new Vector2(16f, -40f), new Vector2(523f, 24f), 18f, TextAnchor.MiddleLeft, Muted);
            var bar = Ui.Anchored(row.gameObject, "Goal bar", BottomLeft, new Vector2(16f, 10f), new Vector2(523f, 14f));
            Ui.Image(bar, new Color(0f, 0f, 0f, 0.35f), radius: 7f, raycast: false);
            var fill = Ui.Image(Ui.Fill(bar.gameObject, "Fill"), Ui.Accent, radius: 7f, raycast: false);
            // The Filled type makes fillAmount decide how much of the bar is drawn, so progress is
            // shown without resizing the rectangle. It starts at 0.
            fill.type = Image.Type.Filled;
            fill.fillMethod = Image.FillMethod.Horizontal;
            fill.fillAmount = 0f;
            records.goalFills[i] = fill;
        }
        return page;
    }

    // ---- Leaderboard ---------------------------------------------------------------------------

    static GameObject BoardPage(GameObject panel, RecordsWindow records)
    {
        var page = Page(panel, "Leaderboard page");
        // The captions split the width at 0.14 and 0.78, and the rows below repeat these
        // fractions; change both together or the columns no longer line up with their headings.
        var header = Ui.Anchored(page, "Board header", Centre, new Vector2(-210f, 262f), new Vector2(720f, 32f));
        records.boardHeader = header;
        Ui.Label(Ui.Rect(header.gameObject, "Rank caption", Vector2.Zero, new Vector2(0.14f, 1f), new Vector2(8f, 0f), new Vector2(-16f, 0f)), "records.board.rankCaption", 20f, Muted, TextAnchor.MiddleLeft, true, localized: true);
        Ui.Label(Ui.Rect(header.gameObject, "Name caption", new Vector2(0.14f, 0f), new Vector2(0.78f, 1f), Vector2.Zero, new Vector2(-8f, 0f)), "records.board.nameCaption", 20f, Muted, TextAnchor.MiddleLeft, true, localized: true);
        Ui.Label(Ui.Rect(header.gameObject, "Level caption", new Vector2(0.78f, 0f), Vector2.One, new Vector2(-8f, 0f), new Vector2(-16f, 0f)), "records.board.levelCaption", 20f, Muted, TextAnchor.MiddleRight, true, localized: true);

        // Rows are made once for a single page and reused as pages turn, so index i is a place on
        // the page and not a rank.
        var n = RecordsWindow.RowsPerPage;
        records.boardRows = new GameObject[n];
        records.boardBacks = new Image[n];
        records.boardRanks = new Text[n];
        records.boardNames = new Text[n];
        records.boardLevels = new Text[n];
        for (var i = 0; i < n; i++)
        {
            // Rows are 40 tall and step down by 44. The tenth ends at 224 - 396 - 20 = -192, above
            // the page buttons, whose tops are at -214; an eleventh would reach -236 and run into
            // them.
            var row = Ui.Anchored(page, "Board row " + i, Centre, new Vector2(-210f, 224f - 44f * i), new Vector2(720f, 40f));
            records.boardRows[i] = row.gameObject;
            records.boardBacks[i] = Ui.Image(row, records.rowColor, radius: 10f, raycast: false);
            records.boardRanks[i] = Ui.Label(Ui.Rect(row.gameObject, "Rank", Vector2.Zero, new Vector2(0.14f, 1f), new Vector2(8f, 0f), new Vector2(-16f, 0f)), "", 22f, Ui.Accent, TextAnchor.MiddleLeft, bold: true);
            records.boardNames[i] = Ui.Label(Ui.Rect(row.gameObject, "Name", new Vector2(0.14f, 0f), new Vector2(0.78f, 1f), Vector2.Zero, new Vector2(-8f, 0f)), "", 22f, Color.white, TextAnchor.MiddleLeft);
            records.boardLevels[i] = Ui.Label(Ui.Rect(row.gameObject, "Level", new Vector2(0.78f, 0f), Vector2.One, new Vector2(-8f, 0f), new Vector2(-16f, 0f)), "", 22f, Color.white, TextAnchor.MiddleRight, bold: true);
            row.gameObject.SetActive(false);
        }
        // Lies across the middle of the row area, so it shares that space with the rows and is
        // meant for text shown in their place.
        records.boardState = Value(page, "Board state", Centre, new Vector2(-210f, 60f), new Vector2(680f, 140f), 24f, TextAnchor.MiddleCenter, Muted);
        // Ui.Button is given the arrow itself, whereas TextButton takes a text key. The handlers
        // pass a step of -1 or 1, not a page number.
        records.previousPage = Ui.Button(page, "Previous page", Centre, new Vector2(-440f, -240f), new Vector2(130f, 52f), "<", Ui.Panel, () => records.TurnPage(-1), 28f);
        records.pageText = Value(page, "Page", Centre, new Vector2(-210f, -240f), new Vector2(300f, 40f), 20f, TextAnchor.MiddleCenter, Muted);
        records.nextPage = Ui.Button(page, "Next page", Centre, new Vector2(20f, -240f), new Vector2(130f, 52f), ">", Ui.Panel, () => records.TurnPage(1), 28f);
        // These buttons have the panel's own colour, so the pale outline is what sets them apart
        // from it. The refresh button below gets the same one.
        foreach (var b in new[] { records.previousPage, records.nextPage })
            ((Image)b.targetGraphic!).outlineColor = new Color(1f, 1f, 1f, 0.35f);

        Caption(page, "Name caption", new Vector2(370f, 262f), new Vector2(380f, 32f), "records.name.caption", 22f, Ui.Accent);
        records.currentName = Value(page, "Current name", Centre, new Vector2(370f, 226f), new Vector2(380f, 32f), 24f, TextAnchor.MiddleLeft, bold: true);
        records.nameField = NameField(page, new Vector2(370f, 168f), new Vector2(380f, 56f));
        // Enter in the field does the same as the button below. The submitted text is dropped
        // here, so SetName has to take the name from the field itself.
        records.nameField.onSubmit.AddListener(_ => records.SetName());
        records.setNameButton = Ui.TextButton(page, "Set name", Centre, new Vector2(370f, 100f), new Vector2(380f, 60f), "records.name.set", Ui.Good, records.SetName, 24f);
        records.nameStatus = Value(page, "Name status", Centre, new Vector2(370f, 34f), new Vector2(380f, 60f), 18f, TextAnchor.MiddleLeft);
        Caption(page, "Name rule", new Vector2(370f, -28f), new Vector2(380f, 56f), "records.name.rule", 18f, Muted, TextAnchor.MiddleLeft, bold: false);
        records.ownLine = Value(page, "Own rank", Centre, new Vector2(370f, -100f), new Vector2(380f, 60f), 22f, TextAnchor.MiddleLeft, Ui.Accent, bold: true);
        // Refreshing is just showing the leaderboard tab again, so ShowTab must go on doing its
        // work even when that tab is already open.
        var refresh = Ui.TextButton(page, "Refresh", Centre, new Vector2(370f, -240f), new Vector2(380f, 52f), "records.board.refresh", Ui.Panel, () => records.ShowTab(RecordsWindow.Leaderboard), 22f);
        ((Image)refresh.targetGraphic!).outlineColor = new Color(1f, 1f, 1f, 0.35f);
        return page;
    }

    static InputField NameField(GameObject page, Vector2 position, Vector2 size)
    {
        var box = Ui.Anchored(page, "Name field", Centre, position, size);
        var fill = Ui.Image(box, Ui.Paper, radius: 12f);
        fill.outlineColor = new Color(0f, 0f, 0f, 0.25f);
        fill.outlineWidth = 2f;
        var inner = Ui.Fill(box.gameObject, "Text");
        // Takes 16 off each side. The placeholder gets the same inset, so typed text starts where
        // the hint did.
        inner.sizeDelta = new Vector2(-32f, 0f);
        var text = Ui.Label(inner, "", 24f, Ui.Ink, TextAnchor.MiddleLeft);
        var hintRect = Ui.Fill(box.gameObject, "Placeholder");
        hintRect.sizeDelta = new Vector2(-32f, 0f);
        var placeholder = Ui.Label(hintRect, "records.name.placeholder", 22f, new Color(0.11f, 0.14f, 0.19f, 0.42f), TextAnchor.MiddleLeft, false, localized: true);
        // The component joins the parts made above: the typed text, the hint and the box that
        // takes the highlight colour. Input stops at 32 characters.
        return box.gameObject.Add(new InputField
        {
            textComponent = text,
            placeholder = placeholder,
            targetGraphic = fill,
            characterLimit = 32,
            highlightedColor = new Color(1f, 0.97f, 0.86f),
        });
    }
}
