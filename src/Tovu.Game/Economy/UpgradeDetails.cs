using System.Globalization;
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Economy;

/// <summary>
/// One research slot of the upgrade panel. Buying (or a free-research reward) starts a timer;
/// when it runs out the level rises and the slot's <see cref="effect"/> upgrades its behaviour. The timer lives in the save store and the time spent away is taken off at creation,
/// so a research that fell due while the app was closed is done before the first frame.
/// </summary>
public sealed class UpgradeDetails : Behaviour, IFollowsLanguage
{
    public int Id;
    public float[] TimeResearch = Array.Empty<float>();
    public int[] Price = Array.Empty<int>();
    public int[] gemPrice = Array.Empty<int>();
    public int Level;
    /// <summary>Entry 0 is shown while idle, entry 1 while a research runs.</summary>
    public GameObject?[] activeObjects = new GameObject?[2];
    public Text? priceDisplayText;
    public Text? gemPriceDisplayText;
    public Text? LevelDisplayText;
    public Text? timerDisplayText;
    public Image? researchProgressDisplay;
    /// <summary>What a completed level does: the slot's research effect upgrades its behaviour.</summary>
    public Action? effect;
    /// <summary>The rewards of the slot's free-research and speed-up offers; 0 where it has none.</summary>
    public int freeReward, speedUpReward;
    /// <summary>Shown instead of both groups once the tables have no next level.</summary>
    public GameObject? maxedObject;
    /// <summary>The buy button's price status: its block overlay covers it while the money is below the price.</summary>
    public ButtonInfo? _buttonInfo;
    /// <summary>The text key of the slot's name in the away receipt.</summary>
    public string title = "";
    AudioSource? _clickAudios;
    WindowsUI? _windowsUI;
    Wallet? _wallet;
    public float timer;
    public float tempTimer;
    public int _isprocess;
    int _shownSeconds = -1;

    /// <summary>What the ad speed-up takes off a running research.</summary>
    public const float AdSpeedUpSeconds = 18000f;

    public const string LevelKey = "Level";
    public const string TimerKey = "timer";
    public const string ProcessKey = "_isprocess";
    public const string SessionTimerKey = "SessionTimer";

    public bool IsMaxed => Level >= TimeResearch.Length || Level >= Price.Length || Level >= gemPrice.Length;
    public bool IsRunning => _isprocess == 1;

    protected override void Awake()
    {
        _wallet = FindObjectOfType<Wallet>();
        _windowsUI = FindObjectOfType<WindowsUI>(includeInactive: true);
        Level = TovuPrefs.GetInt(LevelKey + Id);
        if (TovuPrefs.GetInt(ProcessKey + Id) > 0 && !IsMaxed)
        {
            timer = TovuPrefs.GetFloat(TimerKey + Id);
            // A clock set back must not lengthen the research.
            var away = Math.Max(0.0, TimeLastSession.ts.TotalSeconds);
            var left = (float)(timer - (away + TovuPrefs.GetFloat(SessionTimerKey)));
            if (away >= TimeResearch[Level] || left <= 0f)
            {
                AwayReceipt.Completed(title, Level + 2); // the level the panel shows once this one is done
                timer = 0f;
                tempTimer = 0f;
                UpdateLevel();
                TovuPrefs.SetInt(ProcessKey + Id, 0);
            }
            else
            {
                timer = left;
                tempTimer = TimeResearch[Level] - timer;
            }
        }
        _isprocess = TovuPrefs.GetInt(ProcessKey + Id);
        _clickAudios = _windowsUI?.GetComponent<AudioSource>();
        CheckProcess(_isprocess);
        UpdateText();
    }

    public int GetCurrentPrice() => 250 * (Level + 1);

    /// <summary>The buy button: starts the research when the money covers the price.</summary>
    public void Upgrade()
    {
        if (_wallet == null || IsMaxed || IsRunning) return;
        var price = GetCurrentPrice();
        if (_wallet.GetMoney() < price) return;
        _wallet.SetMoney(-price);
        UseUpgrade();
    }

    /// <summary>Starts the research without charging (the buy button and the free-research reward).</summary>
    public void UseUpgrade()
    {
        if (IsMaxed || IsRunning) return;
        timer = TimeResearch[Level];
        _isprocess = 1;
        CheckProcess(1);
        TovuPrefs.SetInt(ProcessKey + Id, 1);
        SaveTimer();
        _shownSeconds = -1;
        ShowTimer();
        _clickAudios?.Play();
    }

    /// <summary>The speed-up reward: five hours off the running research.</summary>
    public void AdsUpgradeProcess()
    {
        timer -= AdSpeedUpSeconds;
        tempTimer += AdSpeedUpSeconds;
        SaveTimer();
        _clickAudios?.Play();
    }

    /// <summary>The gem button: finishes the running research within the next frames.</summary>
    public void GemUpgradeProcess()
    {
        if (_wallet != null && !IsMaxed && IsRunning && _wallet.GetGems() >= gemPrice[Level])
        {
            _wallet.SetGems(-gemPrice[Level]);
            timer = 0.1f;
        }
        _clickAudios?.Play();
    }

    protected override void Update()
    {
        if (_isprocess != 1) return;
        if (!(timer > 0f))
        {
            tempTimer = 0f;
            _isprocess = 0;
            CheckProcess(0);
            TovuPrefs.SetInt(ProcessKey + Id, 0);
            UpdateLevel();
            UpdateText();
            return;
        }
        timer -= Time.deltaTime;
        tempTimer += Time.deltaTime;
        if (researchProgressDisplay != null && !IsMaxed) researchProgressDisplay.fillAmount = tempTimer / TimeResearch[Level];
        ShowTimer();
    }

    void ShowTimer()
    {
        if (timerDisplayText == null) return;
        var whole = (int)timer;
        if (whole == _shownSeconds) return; // the text changes once a second, not every frame
        _shownSeconds = whole;
        // Written as characters into the label's buffer: times above an hour are not kept as texts.
        Span<char> chars = stackalloc char[32];
        if (TryWriteTimer(timer, chars, out var length)) timerDisplayText.SetChars(chars[..length]);
        else timerDisplayText.text = FormatTimer(timer);
    }

    /// <summary><see cref="FormatTimer"/>'s text, written into <paramref name="into"/>.</summary>
    public static bool TryWriteTimer(float t, Span<char> into, out int length)
    {
        var hours = (int)(t / 3600f);
        var minutes = (int)(t / 60f - hours * 60);
        var seconds = (int)(t - (int)(t / 60f) * 60);
        length = 0;
        if (!hours.TryFormat(into, out var n, "0", CultureInfo.InvariantCulture) || n + 1 >= into.Length) return false;
        into[n++] = ':';
        if (!minutes.TryFormat(into[n..], out var m, "00", CultureInfo.InvariantCulture) || n + m + 1 >= into.Length) return false;
        n += m;
        into[n++] = ':';
        if (!seconds.TryFormat(into[n..], out m, "00", CultureInfo.InvariantCulture)) return false;
        length = n + m;
        return true;
    }

    /// <summary>H:MM:SS, each part truncated toward zero; the hours take as many digits as they need.</summary>
    public static string FormatTimer(float t)
    {
        var hours = (int)(t / 3600f);
        var minutes = (int)(t / 60f - hours * 60);
        var seconds = (int)(t - (int)(t / 60f) * 60);
        // Below an hour each time is made once and kept: every research passes through its last hour,
        // redrawn every second, so after the first those captions cost nothing. Longer times are rarer
        // and too many to keep (research runs up to hours).
        if (hours == 0 && minutes is >= 0 and < 60 && seconds is >= 0 and < 60)
            return _underAnHour[minutes * 60 + seconds] ??= string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}:{2:00}", hours, minutes, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}:{2:00}", hours, minutes, seconds);
    }

    static readonly string?[] _underAnHour = new string?[3600];

    public void LanguageChanged()
    {
        if (!IsMaxed) return; // numbers only: nothing to translate
        if (priceDisplayText != null) priceDisplayText.text = Texts.Get("upgrades.max");
        if (timerDisplayText != null) timerDisplayText.text = Texts.Get("upgrades.timerMaxed");
    }

    public void UpdateText()
    {
        if (_buttonInfo != null && _buttonInfo.price != GetCurrentPrice())
        {
            _buttonInfo.price = GetCurrentPrice();
            _buttonInfo.CheckStatus();
        }
        if (LevelDisplayText != null) LevelDisplayText.text = (Level + 1).ToString(CultureInfo.InvariantCulture);
        if (IsMaxed)
        {
            if (priceDisplayText != null) priceDisplayText.text = Texts.Get("upgrades.max");
            if (gemPriceDisplayText != null) gemPriceDisplayText.text = "-";
            if (timerDisplayText != null) timerDisplayText.text = Texts.Get("upgrades.timerMaxed");
            return;
        }
        if (priceDisplayText != null) priceDisplayText.text = Price[Level].ToString(CultureInfo.InvariantCulture);
        if (gemPriceDisplayText != null) gemPriceDisplayText.text = gemPrice[Level].ToString(CultureInfo.InvariantCulture);
        _shownSeconds = -1;
        if (IsRunning) ShowTimer();
        else if (timerDisplayText != null) timerDisplayText.text = FormatTimer(TimeResearch[Level]);
        if (researchProgressDisplay != null) researchProgressDisplay.fillAmount = IsRunning ? tempTimer / TimeResearch[Level] : 0f;
    }

    /// <summary>Completes one level and lets the slot's effect upgrade its behaviour.</summary>
    public void UpdateLevel()
    {
        Level++;
        TovuPrefs.SetInt(LevelKey + Id, Level);
        effect?.Invoke();
    }

    public void CheckProcess(int cheker)
    {
        var maxed = IsMaxed && cheker <= 0;
        if (activeObjects.Length > 0) activeObjects[0]?.SetActive(cheker <= 0 && !maxed);
        if (activeObjects.Length > 1) activeObjects[1]?.SetActive(cheker > 0);
        maxedObject?.SetActive(maxed);
    }

    public void SaveTimer() => TovuPrefs.SetFloat(TimerKey + Id, timer);

    // The research played in this session would be lost if the app were closed before a reload.
    protected override void OnApplicationQuit()
    {
        if (IsRunning) SaveTimer();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsRunning) SaveTimer();
    }
}
