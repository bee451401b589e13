/*
 * Keeps one warrior line's level, price, button and captions in step with its saved progress and
 * the wallet. Awake and Start load the state, then push stats to the warriors and fill the texts.
 * A purchase runs through Upgrade, UseUpgrade and UpdateLevel, while a free grant enters at
 * UseUpgrade and leaves the wallet alone. Price, stats and captions are derived from currentLevel,
 * so it must change before they are read again.
 */
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.Forces;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Economy;

/// <summary>
/// The upgrade of one line of warriors. A purchase raises the line's level at once: it counts a
/// reinforcement, raises the look of one group of the line's warriors (groups 1, 2, 3, 4, 5, 0, 1, …)
/// and gives every enabled warrior the stats of the new level, reviving the fallen. It also holds
/// the line's restore operations for the heal spell, the heal tower and the rampage.
/// </summary>
public sealed class WarriorsCoreUpgrade : Behaviour
{
    public const string LevelCaption = "수준 ";
    public const string CurrentLevelKey = "currentLevel";
    public const string CounterKey = "counter";
    public const string CycleCounterKey = "cycleCounter";
    public const string ProcessKey = "_isprocessWarrior";

    public int id;
    public GameObject? adsBlockImage;
    public GameObject? priceWrapper;
    public Text?[] priceDisplayText = new Text?[2];
    public Text? levelDisplayText;
    public ButtonInfo? _buttonInfo;
    public GameObject?[] progressObjects = new GameObject?[2];
    public int currentLevel;
    public int counter = 1;
    public int cycleCounter;
    public warriorLevel[] _warriorLevel = Array.Empty<warriorLevel>();
    public WarriorAttack_1[] _warriors = Array.Empty<WarriorAttack_1>();
    /// <summary>The upgrade button's two looks: 0 affordable, 1 the ad offer.</summary>
    public Color[] buttonSprite = { Color.white, Color.gray };
    public Image? button;
    public int _isprocess;
    Wallet? _wallet;
    public int _warriorLenght;
    WindowsUI? _windowsUI;
    public AudioSource? _clickAudios;
    AddWarriors? _addWarriors;
    Action<float>? _onMoney;

    /// <summary>
    /// The id keeps the lines' saved values apart, as in currentLevel0 and currentLevel1.
    /// </summary>
    string Key(string word) => word + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        currentLevel = TovuPrefs.GetInt(Key(CurrentLevelKey));
        cycleCounter = TovuPrefs.GetInt(Key(CycleCounterKey));
    }

    protected override void Start()
    {
        _warriorLenght = _warriors.Length;
        _wallet = FindObjectOfType<Wallet>();
        _windowsUI = FindObjectOfType<WindowsUI>();
        _addWarriors = FindObjectOfType<AddWarriors>();
        // With nothing saved, counter keeps its initial 1, so the first upgrade goes to group 1.
        if (TovuPrefs.HasKey(Key(CounterKey))) counter = TovuPrefs.GetInt(Key(CounterKey));
        _isprocess = TovuPrefs.GetInt(Key(ProcessKey));
        CheckAdsImage();
        if (_wallet?.MoneyChange != null)
        {
            // The delegate is kept in a field because OnDestroy must pass the same instance to
            // remove the listener.
            _onMoney ??= _ => CheckAdsImage();
            _wallet.MoneyChange.AddListener(_onMoney);
        }
        CheckWarriors(1);
        CheckProcess(_isprocess);
        UpdateText();
    }

    protected override void OnDestroy()
    {
        if (_onMoney != null) _wallet?.MoneyChange?.RemoveListener(_onMoney);
    }

    /// <summary>
    /// Linear in the level: level 0 costs 100, level 4 costs 500.
    /// </summary>
    public int GetCurrentPrice() => 100 * (currentLevel + 1);

    /// <summary>The stats of the current level; past the end of the table the last entry holds.</summary>
    public warriorLevel CurrentStats => _warriorLevel[Math.Min(currentLevel, _warriorLevel.Length - 1)];

    public void Upgrade()
    {
        if (_wallet == null || _wallet.GetMoney() < GetCurrentPrice()) return;
        // Paid before UseUpgrade, which raises the price: at level 0 this takes 100, afterwards it
        // would take 200.
        _wallet.SetMoney(-GetCurrentPrice());
        UseUpgrade();
        // The price has just risen, so affordability is judged again against the new one.
        CheckAdsImage();
    }

    public void UseUpgrade()
    {
        // The id indexes the panel's two line counts, so it must be 0 or 1. A full count of five
        // stops the counting but not the upgrade.
        _addWarriors?.AddUnit(id);
        UpdateLevel();
        UpdateText();
        _clickAudios?.Play();
    }

    public void UpdateLevel()
    {
        // Raised before the loop so that CheckWarriors hands out the new level's stats.
        currentLevel++;
        TovuPrefs.SetInt(Key(CurrentLevelKey), currentLevel);
        for (var i = 0; i < _warriors.Length; i++)
        {
            if (_warriors[i].groupId == counter) _warriors[i].UpgradeWarriors();
            CheckWarriors(1);
        }
        counter++;
        // After group 5 the counter reaches 6, a cycle is counted and group 0 comes next; saving
        // follows the wrap, so 0 is stored, not 6.
        if (counter > 5)
        {
            cycleCounter++;
            TovuPrefs.SetInt(Key(CycleCounterKey), cycleCounter);
            counter = 0;
        }
        TovuPrefs.SetInt(Key(CounterKey), counter);
    }

    /// <summary>
    /// Type 1 revives the fallen and records the stats as the start values a rampage multiplies;
    /// type 0 passes over the fallen and stops the rampage effect.
    /// </summary>
    public void CheckWarriors(int type)
    {
        // An empty table would make CurrentStats index -1 and throw.
        if (_warriorLevel.Length == 0) return;
        var stats = CurrentStats;
        foreach (var w in _warriors)
            if (w.warriorEnable > 0) w.CheckStats(stats.Health, stats.Attack, stats.AttackTimer, type);
    }

    public void HealSingleWarrior(bool check)
    {
        if (!check || _warriorLevel.Length == 0) return;
        var stats = CurrentStats;
        foreach (var w in _warriors)
        {
            // The first fallen warrior in array order with a look level above 0 is revived, then
            // the method returns, so one call restores at most one.
            if (w.warriorLevel <= 0 || !w.isdead) continue;
            w.CheckStats(stats.Health, stats.Attack, stats.AttackTimer, 1);
            return;
        }
    }

    public void UseRampage(float cycle)
    {
        foreach (var w in _warriors)
            if (w.warriorLevel > 0) w.Rampage(cycle);
        _clickAudios?.Play();
    }

    /// <summary>
    /// Type 0 puts the living back on the current level's plain stats, at full health.
    /// </summary>
    public void StopRampage() => CheckWarriors(0);

    public void CheckProcess(int cheker)
    {
        progressObjects[0]?.SetActive(cheker <= 0);
        progressObjects[1]?.SetActive(cheker > 0);
    }

    public void UpdateText()
    {
        var price = GetCurrentPrice().ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in priceDisplayText)
            if (t != null) t.text = price;
        if (levelDisplayText != null)
            levelDisplayText.text = LevelCaption + (currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        UpdateButtonInfo();
    }

    public void UpdateButtonInfo()
    {
        if (_buttonInfo == null) return;
        _buttonInfo.price = GetCurrentPrice();
        _buttonInfo.CheckStatus();
    }

    public void CheckAdsImage()
    {
        // A missing wallet counts as 0 money, which is below the lowest price of 100, so the ad
        // look is shown.
        var short_ = (_wallet?.GetMoney() ?? 0) < GetCurrentPrice();
        adsBlockImage?.SetActive(short_);
        priceWrapper?.SetActive(!short_);
        if (button != null && buttonSprite.Length >= 2) button.color = buttonSprite[short_ ? 1 : 0];
    }
}
