/*
 * Shows the player's history and goals as held by RunHistory and the keeper, and the board fetched
 * through LeaderboardClient. Open leads to ShowTab, which fills just the chosen page: history and
 * goals are read anew on each visit, while the board is drawn at once from the last good answer in
 * _board and again when OnBoard receives the next. Whatever changes _page or _board has to keep
 * the page within PageCount, because ShowBoard computes its rows from both. The arrays of one
 * table run in parallel: index i is the same row in each of them.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Scenes;

namespace Tovu.Game.Records;

/// <summary>
/// The records window, opened from the pause and defeat windows: the history tab (a chart of the
/// level reached per run with the record line, money earned per run as bars, the best run and the
/// totals), the goals with their progress, and the leaderboard with the player's display name.
/// Everything is filled when the window or a tab opens, never per frame.
/// </summary>
public sealed class RecordsWindow : Behaviour
{
    /// <summary>
    /// Tab numbers are also the indexes into pages and tabBacks, so those arrays must be filled in
    /// this order.
    /// </summary>
    public const int History = 0, Achievements = 1, Leaderboard = 2;
    /// <summary>
    /// Should match the length of boardRows: with fewer rows the end of each page is not shown,
    /// with more the next page's first entries appear twice.
    /// </summary>
    public const int RowsPerPage = 10;

    /// <summary>Half a bar's width at most, as a fraction of the chart's width.</summary>
    public const float MaxBarHalfWidth = 0.04f;

    public GameObject? window;
    public GameObject[] pages = Array.Empty<GameObject>();
    public Image[] tabBacks = Array.Empty<Image>();
    public RecordsKeeper? keeper;

    // History.
    public Polyline? levelLine, recordLine;
    public Image[] bars = Array.Empty<Image>();
    public Text? levelTop, levelMiddle, levelBottom, moneyTop, moneyMiddle, moneyBottom, runsFirst, runsLast, moneyRunsFirst, moneyRunsLast, recordLabel, emptyHistory;
    /// <summary>
    /// Filled by position: level, time, kills, bosses, money earned, spells cast, day.
    /// </summary>
    public Text[] bestValues = Array.Empty<Text>();
    /// <summary>
    /// Filled by position: runs, time, kills, bosses, money earned, money spent, spells cast.
    /// </summary>
    public Text[] totalValues = Array.Empty<Text>();

    // Goals.
    public Text[] goalTitles = Array.Empty<Text>();
    public Text[] goalDetails = Array.Empty<Text>();
    public Text[] goalValues = Array.Empty<Text>();
    public Image[] goalFills = Array.Empty<Image>();
    public Image[] goalBacks = Array.Empty<Image>();
    /// <summary>
    /// Its length sets how many goals can be shown; the other goal arrays need an element for each
    /// row in use.
    /// </summary>
    public GameObject[] goalRows = Array.Empty<GameObject>();

    // Leaderboard.
    public GameObject[] boardRows = Array.Empty<GameObject>();
    public Image[] boardBacks = Array.Empty<Image>();
    public Text[] boardRanks = Array.Empty<Text>();
    public Text[] boardNames = Array.Empty<Text>();
    public Text[] boardLevels = Array.Empty<Text>();
    public Text? boardState, pageText, ownLine, nameStatus, currentName;
    public Button? previousPage, nextPage, setNameButton;
    public RectTransform? boardHeader;
    public InputField? nameField;

    public Color rowColor = new(1f, 1f, 1f, 0.06f);
    public Color ownRowColor = new(0.96f, 0.72f, 0.19f, 0.45f);
    public Color tabOn = Ui.Accent.WithAlpha(0.9f);
    public Color tabOff = new(1f, 1f, 1f, 0.12f);

    int _tab;
    /// <summary>
    /// Counted from 0; the entry at index _page * RowsPerPage is the first one on the page.
    /// </summary>
    int _page;
    /// <summary>
    /// The last good answer, kept when a later request fails; null until one arrives.
    /// </summary>
    LeaderboardClient.Board? _board;
    /// <summary>
    /// True from sending a board request until OnBoard, so that switching tabs meanwhile sends no
    /// second one.
    /// </summary>
    bool _asking;

    public bool isOpen => window is { ActiveSelf: true };
    public int tab => _tab;
    public int page => _page;
    public LeaderboardClient.Board? board => _board;
    public List<RunSummary> runs { get; private set; } = new();

    /// <summary>
    /// Comes back to the tab shown last and fills it again, so a run that ended since then appears.
    /// </summary>
    public void Open()
    {
        window?.SetActive(true);
        ShowTab(_tab);
    }

    public void Close() => window?.SetActive(false);

    public void ShowTab(int id)
    {
        // The inner Max gives an upper bound of 0 when there are no pages; Clamp would throw on a
        // bound of -1.
        _tab = Math.Clamp(id, 0, Math.Max(0, pages.Length - 1));
        for (var i = 0; i < pages.Length; i++) pages[i].SetActive(i == _tab);
        for (var i = 0; i < tabBacks.Length; i++) tabBacks[i].color = i == _tab ? tabOn : tabOff;
        switch (_tab)
        {
            case History: FillHistory(); break;
            case Achievements: FillGoals(); break;
            case Leaderboard: AskBoard(); break;
        }
    }

    // ---- History -------------------------------------------------------------------------------

    void FillHistory()
    {
        runs = RunHistory.Load();
        var n = runs.Count;
        if (emptyHistory != null) emptyHistory.gameObject.SetActive(n == 0);
        // bestLevel counts levels from 1 and includes the run under way; without a keeper the
        // record starts at 1.
        var record = Math.Max(keeper?.Totals().bestLevel ?? 1, 1);
        long maxMoney = 0;
        foreach (var r in runs)
        {
            // A history from another copy of the save may know a better run than the record here.
            record = Math.Max(record, r.level);
            maxMoney = Math.Max(maxMoney, r.earned);
        }
        var maxLevel = record;
        // The record is by now at least as high as each run's level, so no point leaves the chart.
        // A record of 12 gives a scale of 20 and a line at 0.6 of the height.
        var levelScale = NiceCeiling(maxLevel);
        var moneyScale = NiceCeiling(maxMoney);

        // Points are fractions from 0 to 1 across and up, the same measure as the anchors of the
        // label and the bars. Old points go first, or each visit would add to the last one's line.
        levelLine?.ClearPoints();
        for (var i = 0; i < n; i++) levelLine?.AddPoint(new Vector2(Across(i, n), runs[i].level / (float)levelScale));
        recordLine?.ClearPoints();
        recordLine?.AddPoint(new Vector2(0f, record / (float)levelScale));
        recordLine?.AddPoint(new Vector2(1f, record / (float)levelScale));
        if (recordLabel != null)
        {
            recordLabel.text = Texts.Format("records.recordLine", record);
            var rt = recordLabel.rectTransform;
            var y = record / (float)levelScale;
            // Both anchors at the same height tie the label to the record line whatever the
            // chart's size.
            rt.anchorMin = new Vector2(0f, y);
            rt.anchorMax = new Vector2(1f, y);
            // Above the line, or under it when the line runs along the chart's top.
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y > 0.85f ? -13f : 13f);
        }

        // Bars beyond the number of runs are hidden. A bar fills 70% of its slot unless the cap is
        // smaller: with 9 runs half a bar is 0.35 / 9 = 0.039, with 8 it would be 0.044 and is cut
        // to 0.04.
        for (var i = 0; i < bars.Length; i++)
        {
            var shown = i < n;
            bars[i].gameObject.SetActive(shown);
            if (!shown) continue;
            // Under its point of the level chart; a few runs get slim bars, not wide blocks.
            var half = MathF.Min(0.35f / Math.Max(n, 1), MaxBarHalfWidth);
            var h = moneyScale == 0 ? 0f : runs[i].earned / (float)moneyScale;
            var rt = bars[i].rectTransform;
            rt.anchorMin = new Vector2(Across(i, n) - half, 0f);
            // The minimum height leaves a sliver for a run that earned nothing, so its place in
            // the row can still be seen.
            rt.anchorMax = new Vector2(Across(i, n) + half, MathF.Max(h, 0.004f));
        }

        SetText(levelTop, RecordsFormat.Number(levelScale));
        // Left blank when half the scale is not a whole number: 20 shows 10, but 5 shows nothing.
        SetText(levelMiddle, levelScale % 2 == 0 ? RecordsFormat.Number(levelScale / 2) : "");
        SetText(levelBottom, "0");
        SetText(moneyTop, RecordsFormat.Number(moneyScale));
        SetText(moneyMiddle, moneyScale % 2 == 0 ? RecordsFormat.Number(moneyScale / 2) : "");
        SetText(moneyBottom, "0");
        var first = n == 0 ? "" : Texts.Format("records.run", 1);
        // A single run has only the first label, or "run 1" would stand at both ends.
        var last = n <= 1 ? "" : Texts.Format("records.run", n);
        SetText(runsFirst, first);
        SetText(runsLast, last);
        SetText(moneyRunsFirst, first);
        SetText(moneyRunsLast, last);

        RunSummary? best = null;
        long seconds = 0, kills = 0, bosses = 0, earned = 0, spent = 0, spells = 0;
        foreach (var r in runs)
        {
            // The higher level wins, then the shorter time; on a full tie the run earlier in the
            // list stays.
            if (best == null || r.level > best.level || (r.level == best.level && r.seconds < best.seconds)) best = r;
            seconds += r.seconds;
            kills += r.kills;
            bosses += r.bosses;
            earned += r.earned;
            spent += r.spent;
            spells += r.spells;
        }
        string[] bestLine = best == null
            ? ["-", "-", "-", "-", "-", "-", "-"]
            : [RecordsFormat.Number(best.level), RecordsFormat.Duration(best.seconds), RecordsFormat.Number(best.kills), RecordsFormat.Number(best.bosses),
               RecordsFormat.Number(best.earned), RecordsFormat.Number(best.spells), RecordsFormat.Day(best.date)];
        // Every run ever finished, unless the saved totals were lost and the history knows more.
        if (keeper?.Lifetime() is { } life && life.runs >= n)
            (n, seconds, kills, bosses, earned, spent, spells) = ((int)Math.Min(life.runs, int.MaxValue), life.seconds, life.kills, life.bosses, life.earned, life.spent, life.cast);
        // n may now be the lifetime count instead of the number of runs drawn, so anything that
        // indexes runs by n has to come before this point.
        string[] totalLine = [RecordsFormat.Number(n), RecordsFormat.Duration(seconds), RecordsFormat.Number(kills), RecordsFormat.Number(bosses),
            RecordsFormat.Number(earned), RecordsFormat.Number(spent), RecordsFormat.Number(spells)];
        for (var i = 0; i < bestValues.Length && i < bestLine.Length; i++) bestValues[i].text = bestLine[i];
        for (var i = 0; i < totalValues.Length && i < totalLine.Length; i++) totalValues[i].text = totalLine[i];
    }

    /// <summary>Where run <paramref name="i"/> of <paramref name="n"/> sits across the chart: the middle of its bar's slot.</summary>
    static float Across(int i, int n) => (i + 0.5f) / Math.Max(n, 1);

    /// <summary>The axis top: the value rounded up to 1, 2 or 5 times a power of ten (at least 1).</summary>
    public static long NiceCeiling(long value)
    {
        // Zero and negative values also give 1, so dividing by a scale never divides by zero.
        if (value <= 1) return 1;
        long step = 1;
        while (true)
        {
            // Candidates rise as 1, 2, 5, 10, 20, 50 and so on, so the first that fits is the
            // smallest. For 130, the steps 1 and 10 reach only 50, then 100 is too small and 200
            // is returned.
            foreach (var m in new long[] { 1, 2, 5 })
                if (m * step >= value) return m * step;
            step *= 10;
        }
    }

    // ---- Goals ---------------------------------------------------------------------------------

    void FillGoals()
    {
        // Without a keeper there are no goals and each row is hidden before the loop reaches
        // keeper!, which relies on this.
        var goals = keeper?.achievements ?? Array.Empty<AchievementDef>();
        var totals = keeper?.Totals() ?? default;
        for (var i = 0; i < goalRows.Length; i++)
        {
            var shown = i < goals.Length;
            goalRows[i].SetActive(shown);
            if (!shown) continue;
            var g = goals[i];
            // Capped at the target, so a goal of 100 with 130 counted does not read "130 / 100" or
            // overfill its bar.
            var value = Math.Min(Goals.Value(g, totals, keeper!.spellIds, keeper.towerKinds), g.target);
            // A saved goal stays reached even if the counted value is now below its target; the
            // second test covers a goal the keeper has not yet checked.
            var reached = keeper.IsReached(g.id) || value >= g.target;
            goalTitles[i].text = Texts.Get(g.title);
            // The text key is built from the goal's kind, so a new kind needs its own
            // "records.goal." text.
            goalDetails[i].text = Texts.Format("records.goal." + g.kind, RecordsFormat.Number(g.target));
            goalValues[i].text = reached ? Texts.Get("records.goal.done") : RecordsFormat.Number(value) + " / " + RecordsFormat.Number(g.target);
            goalValues[i].color = reached ? Ui.Good : Color.white;
            // A target of 0 or less shows a full bar instead of being divided by.
            goalFills[i].fillAmount = g.target <= 0 ? 1f : value / (float)g.target;
            goalFills[i].color = reached ? Ui.Good : Ui.Accent;
            goalBacks[i].outlineColor = reached ? Ui.Good : new Color(1f, 1f, 1f, 0.12f);
        }
    }

    // ---- Leaderboard ---------------------------------------------------------------------------

    void AskBoard()
    {
        // Draws the older board before asking, or hides the rows when there is none yet.
        ShowBoard();
        if (!LeaderboardClient.CanAsk)
        {
            SetState("records.board.offline");
            return;
        }
        if (_asking) return;
        // Set before the request goes out, because OnBoard clears it; set afterwards, it could
        // undo an answer that had already come.
        _asking = true;
        // With a board already on screen the refresh runs without a message.
        if (_board == null) SetState("records.board.loading");
        LeaderboardClient.RequestTop(OnBoard);
    }

    /// <summary>Shows an answer of the leaderboard request (tests and checks of the layout show one without a server).</summary>
    public void OnBoard(LeaderboardClient.Result result)
    {
        // Cleared for failures too, so the next visit to the tab can ask again.
        _asking = false;
        if (result is { ok: true, board: { } b })
        {
            // Read before _board is replaced; later answers leave the page where the player turned
            // it. Rank 23 gives (23 - 1) / 10 = 2, the page with ranks 21 to 30; a rank beyond the
            // entries received does not move the page.
            var first = _board == null;
            _board = b;
            // The first look opens on the page with the player's own row.
            if (first && b.rank is { } own && own <= b.top.Count) _page = (own - 1) / RowsPerPage;
            // A new board can be shorter than the one the page was chosen on.
            _page = Math.Clamp(_page, 0, PageCount() - 1);
            if (currentName != null) currentName.text = b.name ?? Texts.Get("records.name.none");
            SetState(b.top.Count == 0 ? "records.board.empty" : null);
        }
        else SetState(_board == null ? StateKeyOf(result) : null);
        // Runs after a failure as well: an older board stays visible with no message, and an error
        // is told only when there is nothing to show.
        ShowBoard();
    }

    static string StateKeyOf(LeaderboardClient.Result result) => result.code switch
    {
        Online.SessionEnd.Code => "records.board.session",
        _ => "records.board.unreachable",
    };

    /// <summary>
    /// Rounds up: 23 entries make (23 + 9) / 10 = 3 pages. An empty or missing board counts as one
    /// page, which keeps the upper bound of the clamps at 0 or more.
    /// </summary>
    int PageCount() => Math.Max(1, ((_board?.top.Count ?? 0) + RowsPerPage - 1) / RowsPerPage);

    public void TurnPage(int by)
    {
        _page = Math.Clamp(_page + by, 0, PageCount() - 1);
        ShowBoard();
    }

    void ShowBoard()
    {
        var top = _board?.top;
        var own = _board?.name;
        for (var i = 0; i < boardRows.Length; i++)
        {
            // Index into the whole board: row 4 of page 2 is entry 24, shown with rank 25. The
            // rank comes from the order of the list, since entries carry none.
            var at = _page * RowsPerPage + i;
            var shown = top != null && at < top.Count;
            boardRows[i].SetActive(shown);
            if (!shown) continue;
            var e = top![at];
            boardRanks[i].text = RecordsFormat.Number(at + 1);
            boardNames[i].text = e.name;
            boardLevels[i].text = RecordsFormat.Number(e.level);
            // Entries have no player id, so the player's own row is found by name, ignoring case.
            var mine = own != null && string.Equals(e.name, own, StringComparison.OrdinalIgnoreCase);
            boardBacks[i].color = mine ? ownRowColor : rowColor;
        }
        var count = top?.Count ?? 0;
        foreach (var part in new Component?[] { previousPage, nextPage, pageText, boardHeader })
            part?.gameObject.SetActive(count > 0);
        // The last page ends at the count: page 2 of 23 entries reads from 21 to 23, not to 30.
        SetText(pageText, count == 0 ? "" : Texts.Format("records.board.page", _page * RowsPerPage + 1, Math.Min(count, (_page + 1) * RowsPerPage), count));
        if (previousPage != null) previousPage.interactable = _page > 0;
        if (nextPage != null) nextPage.interactable = _page < PageCount() - 1;
        // Blank before the first answer; after that the line tells apart a player without a name,
        // one with a place and one with a name but no place.
        if (ownLine != null)
            ownLine.text = _board == null ? ""
                : _board.name == null ? Texts.Get("records.board.noName")
                : _board.rank is { } rank ? Texts.Format("records.board.rank", RecordsFormat.Number(rank))
                : Texts.Get("records.board.unranked");
    }

    /// <summary>
    /// A null key hides the line.
    /// </summary>
    void SetState(string? key)
    {
        if (boardState == null) return;
        boardState.gameObject.SetActive(key != null);
        if (key != null) boardState.text = Texts.Get(key);
    }

    /// <summary>Checks the typed name by the server's rule and, when it passes, asks the server for it.</summary>
    public void SetName()
    {
        // The trimmed text is what gets checked, sent and shown later; a missing field counts as
        // an empty name.
        var name = (nameField?.text ?? "").Trim();
        var problem = DisplayName.Check(name);
        if (problem != DisplayName.Problem.None)
        {
            Status(Texts.Get(DisplayName.TextKey(problem)), Ui.Danger);
            return;
        }
        if (!LeaderboardClient.CanAsk)
        {
            Status(Texts.Get("records.board.offline"), Ui.Danger);
            return;
        }
        // Blocks a second request while this one is under way; the answer enables the button again
        // however it ends.
        if (setNameButton != null) setNameButton.interactable = false;
        Status(Texts.Get("records.name.sending"), Color.white);
        LeaderboardClient.RequestName(name, result =>
        {
            if (setNameButton != null) setNameButton.interactable = true;
            if (result.ok)
            {
                Status(Texts.Get("records.name.saved"), Ui.Good);
                // Puts the new name into the board at hand, so the own row and line can use it
                // before a fresh board comes. A missing board stays null, which keeps the jump to
                // the player's page for the first answer.
                _board = _board == null ? null : _board with { name = name };
                if (currentName != null) currentName.text = name;
                // On another tab no request is needed now, as ShowTab asks when the leaderboard is
                // opened.
                if (_tab == Leaderboard) AskBoard();
                return;
            }
            // Codes without a text of their own, and a missing code, are shown as an unreachable
            // server.
            var key = result.code switch
            {
                LeaderboardClient.NameRefused => "records.name.refused",
                LeaderboardClient.NameTaken => "records.name.taken",
                Online.SessionEnd.Code => "records.board.session",
                _ => "records.board.unreachable",
            };
            Status(Texts.Get(key), Ui.Danger);
        });
    }

    void Status(string text, Color color)
    {
        if (nameStatus == null) return;
        nameStatus.text = text;
        nameStatus.color = color;
    }

    static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }
}
