using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Records;

/// <summary>
/// Keeps the records of the battle scene: starts the run's counters, watches the goals (one
/// integer comparison per frame; the rows are checked only after a counter moved), announces a
/// reached goal by a toast and, when the run ends (or a goal is reached), writes the goal progress;
/// the run's summary then joins the history and fills the defeat window's lines. Nothing is
/// written in between, so the battle's frames stay free of garbage.
/// </summary>
public sealed class RecordsKeeper : Behaviour
{
    public AchievementDef[] achievements = Array.Empty<AchievementDef>();

    /// <summary>Masks of the spell ids and tower kinds of the content tables.</summary>
    public int spellIds, towerKinds;

    /// <summary>The level (from 0) a run starts at; a run that starts above it was continued.</summary>
    public int startingLevel;

    public TipCom? toast;
    public Text? defeatTime, defeatKills, defeatMoney, defeatRecord;

    PlayerData? _playerData;
    GameUI? _gameUI;
    GoalProgress _banked = new();
    readonly HashSet<string> _reached = new(StringComparer.Ordinal);
    readonly Queue<string> _announce = new();
    int _seen = -1;
    int _from = 1;
    int _recordAtStart;
    int _clean;
    bool _resumed;
    bool _ended;

    /// <summary>The summary of this scene's run once it has ended.</summary>
    public RunSummary? lastRun { get; private set; }

    /// <summary>Whether the ended run went past the record it started with.</summary>
    public bool lastWasRecord { get; private set; }

    public bool IsReached(string id) => _reached.Contains(id);

    protected override void Awake()
    {
        RunStats.Begin();
        _banked = GoalProgress.Load();
        foreach (var id in _banked.reached) _reached.Add(id);
    }

    protected override void Start()
    {
        _playerData = FindObjectOfType<PlayerData>();
        _gameUI = FindObjectOfType<GameUI>();
        var level = _playerData?.level ?? 0;
        _from = level + 1;
        _recordAtStart = _playerData?.recordLevel ?? 0;
        _resumed = level > startingLevel;
        _playerData?.LevelChange?.AddListener(OnLevel);
    }

    void OnLevel(int level)
    {
        if (!RunStats.wallDamaged && !_resumed) _clean = level + 1;
        RunStats.changes++;
    }

    protected override void Update() => Watch();

    /// <summary>The frame's look at the goals: nothing happens (and nothing is allocated) unless a counter moved and a goal is reached.</summary>
    internal void Watch()
    {
        if (RunStats.changes != _seen)
        {
            _seen = RunStats.changes;
            CheckGoals();
        }
        if (_announce.Count > 0 && toast != null && !toast.gameObject.ActiveSelf) toast.Init(_announce.Dequeue());
    }

    /// <summary>Everything the goals count: the banked runs and this one.</summary>
    public GoalTotals Totals()
    {
        var best = Math.Max((_playerData?.recordLevel ?? 0) + 1, (_playerData?.level ?? 0) + 1);
        return new GoalTotals(_banked.kills + RunStats.kills, _banked.bosses + RunStats.bosses,
            _banked.spells | RunStats.spellMask, _banked.towers | RunStats.towerMask, best, Math.Max(_banked.clean, _clean));
    }

    void CheckGoals()
    {
        var totals = Totals();
        var newly = false;
        for (var i = 0; i < achievements.Length; i++)
        {
            var goal = achievements[i];
            if (_reached.Contains(goal.id) || !Goals.Reached(goal, totals, spellIds, towerKinds)) continue;
            _reached.Add(goal.id);
            newly = true;
            _announce.Enqueue(Texts.Format("records.goal.reached", Texts.Get(goal.title)));
            Debug.Log("records: goal reached: " + goal.id);
        }
        if (newly) Bank().Save();
    }

    /// <summary>The progress to save: the banked runs, this run's counters so far and, once it ended, this run's totals.</summary>
    GoalProgress Bank()
    {
        var t = Totals();
        var reached = new string[_reached.Count];
        _reached.CopyTo(reached);
        Array.Sort(reached, StringComparer.Ordinal);
        var run = lastRun;
        return _banked with
        {
            kills = t.kills,
            bosses = t.bosses,
            spells = t.spellMask,
            towers = t.towerMask,
            clean = t.cleanLevel,
            reached = reached,
            runs = _banked.runs + (run == null ? 0 : 1),
            seconds = _banked.seconds + (run?.seconds ?? 0),
            earned = _banked.earned + (run?.earned ?? 0),
            spent = _banked.spent + (run?.spent ?? 0),
            cast = _banked.cast + (run?.spells ?? 0),
        };
    }

    /// <summary>The totals of every finished run (the run under way counts once it ends).</summary>
    public GoalProgress Lifetime()
    {
        var p = Bank();
        return lastRun != null ? p : p with { kills = p.kills - RunStats.kills, bosses = p.bosses - RunStats.bosses };
    }

    /// <summary>Ends the run once: its summary joins the history and the goals are saved. Later calls return null.</summary>
    public RunSummary? EndRun(string how)
    {
        if (_ended) return null;
        _ended = true;
        CheckGoals();
        var level = (_playerData?.level ?? 0) + 1;
        var seconds = _gameUI?.GameTimer ?? 0f;
        var run = new RunSummary
        {
            level = level,
            from = Math.Min(_from, level),
            seconds = (int)MathF.Max(0f, seconds),
            kills = RunStats.kills,
            bosses = RunStats.bosses,
            earned = (long)RunStats.earned,
            spent = (long)RunStats.spent,
            spells = RunStats.spellsCast,
            end = how,
            date = WallClock.Now().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
        };
        RunHistory.Add(run);
        lastRun = run;
        Bank().Save();
        lastWasRecord = level > _recordAtStart + 1;
        Debug.Log($"records: run ended ({how}) at level {level} after {run.seconds} s, {run.kills} kills");
        ShowOnDefeatWindow(run);
        return run;
    }

    void ShowOnDefeatWindow(RunSummary run)
    {
        if (defeatTime != null) defeatTime.text = RecordsFormat.Duration(run.seconds);
        if (defeatKills != null) defeatKills.text = RecordsFormat.Number(run.kills);
        if (defeatMoney != null) defeatMoney.text = RecordsFormat.Number(run.earned);
        if (defeatRecord != null)
        {
            defeatRecord.text = lastWasRecord ? Texts.Get("dead.newRecord") : Texts.Format("dead.best", _recordAtStart + 1);
            defeatRecord.color = lastWasRecord ? Ui.Accent : new Color(1f, 1f, 1f, 0.7f);
        }
    }

    protected override void OnApplicationQuit()
    {
        // Closing the game mid-run still counts the run; the upload at quit carries it.
        if (!_ended && (_gameUI?.GameTimer ?? 0f) >= 1f) EndRun(RunSummary.Quit);
    }
}
