using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Economy;
using Tovu.Game.Screens;
using Tovu.Game.State;

namespace Tovu.Game.Forces;

/// <summary>
/// The rampage of each line: its warriors' health and attack multiplied for a while. Each further
/// rampage of a line in the same scene uses the next step of <see cref="_cycle"/>, up to the fifth;
/// steps always apply to the warriors' start values, so they never compound. The duration is one
/// saved value for both lines, lengthened by the duration research.
/// </summary>
public sealed class Rampage : Behaviour
{
    public const string TimerKey = "timerRampage";
    public const float FirstDuration = 10f;
    /// <summary>What each completed level of the rampage research adds to the duration.</summary>
    public const float SecondsPerResearch = 0.5f;
    public const int Line0Price = 800;
    public const int Line1Price = 950;
    public const int SoundId = 8;

    public Text? timerRampageDisplayText;
    public Text?[] multiplierDisplayText = new Text?[2];
    public WarriorsCoreUpgrade[] _warriorsLine = Array.Empty<WarriorsCoreUpgrade>();
    public int[] price = { Line0Price, Line1Price };
    public float timerRampage;
    public float[] _cycle = { 1.5f, 2f, 3f, 4f, 5f };
    public Image?[] progress = new Image?[2];
    public GameObject?[] _activeUITimer = new GameObject?[2];
    public int[] _multiplier = new int[2];
    public float[] _timer = new float[2];
    public bool _isActive1;
    public bool _isActive2;
    Wallet? _wallet;
    AudioManager? _audioManager;

    static readonly string[] StepLabels = { "X1", "X2", "X3", "X4", "X5" };

    bool _loaded;

    protected override void Start()
    {
        _wallet = FindObjectOfType<Wallet>();
        _audioManager = FindObjectOfType<AudioManager>();
        LoadDuration();
        UpdateText();
    }

    // A duration research completed at creation upgrades before this component starts: load first.
    void LoadDuration()
    {
        if (_loaded) return;
        _loaded = true;
        if (TovuPrefs.HasKey(TimerKey)) timerRampage = TovuPrefs.GetFloat(TimerKey);
        else
        {
            timerRampage = FirstDuration;
            TovuPrefs.SetFloat(TimerKey, FirstDuration);
        }
    }

    public static int FixedPrice(int id) => id < 1 ? Line0Price : Line1Price;

    public bool IsRaging(int id) => id < 1 ? _isActive1 : _isActive2;

    public void Upgrade()
    {
        LoadDuration();
        timerRampage += SecondsPerResearch;
        TovuPrefs.SetFloat(TimerKey, timerRampage);
        UpdateText();
    }

    /// <summary>The paid start at the line's fixed price.</summary>
    public void UseRampage(int id)
    {
        var cost = FixedPrice(id);
        if (_wallet == null || _wallet.GetMoney() < cost) return;
        _wallet.SetMoney(-cost);
        RampageFunc(id);
    }

    /// <summary>
    /// The line's rampage control. It charges one price per press: the line's <see cref="price"/>,
    /// then starts the rampage without the fixed price being taken a second time.
    /// </summary>
    public void RampageButtonLine(int id)
    {
        if (_wallet == null || _wallet.GetMoney() < price[id]) return;
        _wallet.SetMoney(-price[id]);
        RampageFunc(id);
    }

    public void AdsRampage(int id) => RampageFunc(id);

    public void RampageFunc(int id)
    {
        _timer[id] = timerRampage;
        _warriorsLine[id].UseRampage(_cycle[_multiplier[id]]);
        _activeUITimer[id]?.SetActive(true);
        if (_multiplier[id] <= 3) _multiplier[id]++;
        var label = multiplierDisplayText[id];
        if (label != null) label.text = StepLabels[_multiplier[id]];
        if (id < 1) _isActive1 = true;
        else _isActive2 = true;
        _audioManager?.SFXPlay(SoundId);
    }

    protected override void Update()
    {
        if (_isActive1) ActivePhase(0);
        if (_isActive2) ActivePhase(1);
    }

    public void ActivePhase(int id)
    {
        _timer[id] -= Time.deltaTime;
        var bar = progress[id];
        if (bar != null) bar.fillAmount = timerRampage > 0f ? _timer[id] / timerRampage : 0f;
        if (_timer[id] > 0f) return;
        StopRampage(id);
        _activeUITimer[id]?.SetActive(false);
    }

    public void StopRampage(int id)
    {
        _warriorsLine[id].CheckWarriors(0);
        if (id < 1) _isActive1 = false;
        else _isActive2 = false;
    }

    public void UpdateText()
    {
        if (timerRampageDisplayText != null)
            timerRampageDisplayText.text = timerRampage.ToString("f1", CultureInfo.CurrentCulture) + "s";
    }
}
