using System.Collections;
using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Screens;

/// <summary>
/// The battle's heads-up display and the end of a run: level, money and gem texts, the defeat,
/// pause and win windows, and the reloads that end a run (restart, next level, back to base).
/// </summary>
public sealed class GameUI : Behaviour
{
    public Text? _levelDisplayText;
    public Text? _levelDeadDisplayText;
    public Text? _MoneyDisplayText;
    public Text? gemDispalyText;
    public GameObject? adsX2WinMoneyButton;
    public GameObject? WinnerWindow;
    public GameObject? DeadWindow;
    public GameObject? PauseWindow;
    public GameObject[] _ButtonsLoading = Array.Empty<GameObject>();
    PlayerData? _playerData;
    Wallet? _wallet;
    QuestManager? _questManager;
    AppMetEvents? _appMetEvents;
    TimeLastSession? _timelastSession;
    SaveTimers? _saveTimer;
    Records.RecordsKeeper? _records;
    bool _isPause;
    float _money;
    int _gems;
    public static int gameCouner = 1;
    float _gameTimer;

    public const string GameCounterKey = "gameCouner";
    public const string NextLevelKey = "NextLevel";

    public bool IsPaused => _isPause;
    public float GameTimer => _gameTimer;
    public float PendingMoney => _money;

    protected override void Awake()
    {
        _wallet = FindObjectOfType<Wallet>();
        if (!TovuPrefs.HasKey("tutorial")) TovuPrefs.SetInt("tutorial", 1);
        // No stored counter means the first run, so counting starts at 1.
        gameCouner = TovuPrefs.HasKey(GameCounterKey) ? TovuPrefs.GetInt(GameCounterKey) : 1;
    }

    protected override void Start()
    {
        _playerData = FindObjectOfType<PlayerData>();
        _timelastSession = FindObjectOfType<TimeLastSession>();
        _appMetEvents = FindObjectOfType<AppMetEvents>();
        _saveTimer = FindObjectOfType<SaveTimers>();
        _questManager = FindObjectOfType<QuestManager>();
        _records = FindObjectOfType<Records.RecordsKeeper>();

        SetText(_levelDisplayText, LevelText());
        SetText(_MoneyDisplayText, (_wallet?.GetMoney() ?? 0).ToString(CultureInfo.CurrentCulture));
        SetText(gemDispalyText, (_wallet?.GetGems() ?? 0).ToString(CultureInfo.CurrentCulture));

        _wallet?.GemsChange?.AddListener(g => SetText(gemDispalyText, g.ToString(CultureInfo.CurrentCulture)));
        _playerData?.LevelChange?.AddListener(_ => SetText(_levelDisplayText, LevelText()));
        _wallet?.MoneyChange?.AddListener(_ => ShowMoney());
    }

    /// <summary>
    /// The money label follows every kill, so its text is formatted into characters on the stack
    /// and copied into the label's own buffer: no string per change.
    /// </summary>
    void ShowMoney()
    {
        if (_MoneyDisplayText == null) return;
        Span<char> digits = stackalloc char[64];
        var money = _wallet?.GetMoneyExact() ?? 0f;
        if (money.TryFormat(digits, out var length, "f0", CultureInfo.CurrentCulture))
            _MoneyDisplayText.SetChars(digits[..length]);
        else SetText(_MoneyDisplayText, money.ToString("f0", CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// The stored level counts from 0 and the player sees it from 1: level 0, or no player data,
    /// reads "1".
    /// </summary>
    string LevelText() => ((_playerData?.level ?? 0) + 1).ToString(CultureInfo.CurrentCulture);

    static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    protected override void Update()
    {
        if (!(QuestManager.isWinner && MainBuild.Isdead)) _gameTimer += Time.deltaTime;
    }

    /// <summary>The defeat: speed back to 1, the level finish reported, the defeat window shown.</summary>
    public void PlayerDeath()
    {
        AdsButton.TimeScaleValue = 1f;
        Time.timeScale = 1f;
        var shownLevel = (_playerData?.level ?? 0) + 1;
        _appMetEvents?.LevelFinishEvent(shownLevel, "lose", gameCouner, _gameTimer);
        SetText(_levelDeadDisplayText, Texts.Get("dead.level") + shownLevel.ToString(CultureInfo.CurrentCulture));
        _records?.EndRun(Records.RunSummary.Defeat);
        DeadWindow?.SetActive(true);
    }

    public void PauseActive()
    {
        _isPause = !_isPause;
        PauseWindow?.SetActive(_isPause);
        // Resuming returns to the chosen battle speed, not to a fixed 1.
        Time.timeScale = _isPause ? 0f : AdsButton.TimeScaleValue;
        Debug.Log(_isPause ? "pause: on" : "pause: off");
    }

    /// <summary>Ends the run and reloads scene 0. Id 2 reports a "restart" finish, id 1 leaves the next-level marker.</summary>
    public void RestartGame(int id)
    {
        Time.timeScale = 1f;
        if (id == 2)
        {
            _appMetEvents?.LevelFinishEvent((_playerData?.level ?? 0) + 1, "restart", gameCouner, _gameTimer);
            _records?.EndRun(Records.RunSummary.StartOver);
        }
        else if (id == 1)
            TovuPrefs.SetInt(NextLevelKey, 1);
        AddGameCounter(1);
        SaveBeforeReload();
        SceneFlow.LoadScene(0);
    }

    public void NextLevel()
    {
        ShowLoading();
        // The winnings and the level go in before the save and the reload, because the pending
        // amounts live only in this object.
        WinnewSetMoneyGems();
        TovuPrefs.SetInt(NextLevelKey, 1);
        SaveBeforeReload();
        SceneFlow.LoadScene(0);
    }

    public void BackToBuildWinner(int id)
    {
        ShowLoading();
        Time.timeScale = 1f;
        _records?.EndRun(Records.RunSummary.Left);
        SaveBeforeReload();
        if (id > 0) WinnewSetMoneyGems();
        SceneFlow.LoadScene(1);
    }

    void ShowLoading()
    {
        if (_ButtonsLoading.Length > 0) _ButtonsLoading[0]?.SetActive(false);
        if (_ButtonsLoading.Length > 1) _ButtonsLoading[1]?.SetActive(true);
    }

    void SaveBeforeReload()
    {
        _timelastSession?.SaveTime();
        _saveTimer?.SaveTimerEvent();
    }

    /// <summary>
    /// Only opens the window and holds the amounts; nothing reaches the wallet until the player
    /// leaves it.
    /// </summary>
    public void PlayerWinner(float money, int gems)
    {
        WinnerWindow?.SetActive(true);
        _money = money;
        _gems = gems;
    }

    public void AdsWinnerX2Money()
    {
        // Doubles the money alone: 150 money and 5 gems become 300 and 5. A further call would
        // double again, so the button is hidden below.
        _money *= 2;
        _questManager?.AdsX2WinMoneyText();
        adsX2WinMoneyButton?.SetActive(false);
    }

    /// <summary>
    /// Meant to run once per win: the pending amounts are not cleared, and each call also calls
    /// SetLevel.
    /// </summary>
    public void WinnewSetMoneyGems()
    {
        _wallet?.SetMoney(_money);
        _wallet?.SetGems(_gems);
        _playerData?.SetLevel();
    }

    public void AddGameCounter(int value)
    {
        gameCouner += value;
        TovuPrefs.SetInt(GameCounterKey, gameCouner);
    }

    public void UpdateCurrencyText() => StartCoroutine(UpdateCurrencyAfterDelay());

    IEnumerator UpdateCurrencyAfterDelay()
    {
        yield return new WaitForSeconds(2f);
        // The wallet is read after the wait, so the texts show the balance of that moment, not of
        // the call.
        SetText(gemDispalyText, (_wallet?.GetGems() ?? 0).ToString(CultureInfo.CurrentCulture));
        SetText(_MoneyDisplayText, (_wallet?.GetMoney() ?? 0).ToString("f0", CultureInfo.CurrentCulture));
    }

    public void DeleteAllSaves() => TovuPrefs.DeleteAll();

    internal static void ResetForNewRun() => gameCouner = 1;
}
