using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Services;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Online;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Screens;

/// <summary>
/// The main scene's menu layer. It shows the record level and the player id, and starts the
/// battle at once: the battle layer replaces the menu and the director may spawn.
/// </summary>
public sealed class MenuUI : Behaviour
{
    public static bool IsGame;
    public GameObject? _pauseButton;
    public GameObject? GameUIWrapper;
    public GameObject? MenuUIWrapper;
    public GameObject?[] PlayerInfoLevel = new GameObject?[2];
    public Text?[] RecordLevelDisplayText = new Text?[2];
    PlayerData? _playerData;
    public InputField? _usernameText;
    AudioManager? _audioManager;
    AppMetEvents? _appMetEvents;
    RandomChest? _randomChest;

    protected override void Awake()
    {
        // The flag is static and would otherwise keep its value from the battle before a scene
        // reload.
        IsGame = false;
        Show(1, false);
        Show(0, true);
        _audioManager = GetComponent<AudioManager>();
        _playerData = FindObjectOfType<PlayerData>();
        _appMetEvents = FindObjectOfType<AppMetEvents>();
        _randomChest = FindObjectOfType<RandomChest>();
    }

    void Show(int badge, bool on)
    {
        // A badge index past the end of the array is ignored, so a scene may bind fewer than two.
        if (badge < PlayerInfoLevel.Length) PlayerInfoLevel[badge]?.SetActive(on);
    }

    protected override void Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        ShowRecord(_playerData?.recordLevel ?? 0);
        // The record rises with the level during a run; the event comes before the record is stored.
        _playerData?.LevelChange?.AddListener(level => ShowRecord(Math.Max(level, _playerData.recordLevel)));
        var hadNextLevel = TovuPrefs.HasKey(GameUI.NextLevelKey);
        StartGame();
        if (hadNextLevel) TovuPrefs.DeleteKey(GameUI.NextLevelKey);
        if (_usernameText != null) _usernameText.text = "UID:" + Constant.userId.ToString(CultureInfo.InvariantCulture);
    }

    void ShowRecord(int record)
    {
        var text = (record + 1).ToString(CultureInfo.CurrentCulture);
        foreach (var t in RecordLevelDisplayText)
            if (t != null) t.text = text;
    }

    public void StartGame()
    {
        // Without the tutorial key IsGame stays false here, though the battle layer still opens.
        if (TovuPrefs.HasKey(Tutorial.Key)) IsGame = true;
        // A stored wave to continue from keeps ContinueCounter and sends no level start event;
        // only a fresh start does both.
        if (!TovuPrefs.HasKey(QuestManager.WaveLevelContinueKey))
        {
            QuestManager.ContinueCounter = 0;
            _appMetEvents?.LevelStartEvent("normal", (_playerData?.level ?? 0) + 1, GameUI.gameCouner);
        }
        _randomChest?.StartChestTimer();
        _pauseButton?.SetActive(true);
        _audioManager?.SFXPlay(AudioManager.BattleStart);
        GameUIWrapper?.SetActive(true);
        MenuUIWrapper?.SetActive(false);
        Show(0, false);
        Show(1, true);
        // Applies the speed held in AdsButton, which also ends a pause left over from the previous
        // scene.
        Time.timeScale = AdsButton.TimeScaleValue;
    }

    internal static void ResetForNewRun() => IsGame = false;
}
