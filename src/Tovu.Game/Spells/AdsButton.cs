using Tovu.Engine.Core;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;

namespace Tovu.Game.Spells;

/// <summary>
/// The time ×2 and gold ×3 boosts. Each runs for its duration on game time with an indicator that
/// counts down; the two statics are what the rest of the battle reads: the game speed outside
/// pauses and the multiplier of kill money. Loading the scene sets both back to 1, so a boost never
/// outlives the countdown that ends it.
/// </summary>
public sealed class AdsButton : Behaviour
{
    public const int TimeBoost = 0, GoldBoost = 1;

    public float[] generalSpellTimers = { 60f, 60f };
    public GameObject?[] spellObjects = Array.Empty<GameObject?>();
    public Image?[] timerProgess = Array.Empty<Image?>();
    float[] _timer = Array.Empty<float>();
    bool _isTimeBonus;
    bool _isMoneyBonus;

    public static float TimeScaleValue = 1f;
    public static int MoneyBonusX = 1;

    public float TimeLeft(int id) => id < _timer.Length ? _timer[id] : 0f;
    public bool IsRunning(int id) => id == TimeBoost ? _isTimeBonus : _isMoneyBonus;

    protected override void Awake()
    {
        _timer = new float[generalSpellTimers.Length];
        TimeScaleValue = 1f;
        MoneyBonusX = 1;
    }

    protected override void Start()
    {
        var rewards = FindObjectOfType<Online.MAXReward>(true);
        rewards?.RegisterGrant(1, () => UseAdsSpell(TimeBoost));
        rewards?.RegisterGrant(2, () => UseAdsSpell(GoldBoost));
    }

    /// <summary>Starts boost <paramref name="id"/> (0 time ×2, 1 gold ×3) for its full duration; a running boost starts over.</summary>
    public void UseAdsSpell(int id)
    {
        if (id is not (TimeBoost or GoldBoost) || id >= _timer.Length) return;
        _timer[id] = generalSpellTimers[id];
        if (id == GoldBoost)
        {
            MoneyBonusX = 3;
            _isMoneyBonus = true;
        }
        else
        {
            TimeScaleValue = 2f;
            Time.timeScale = 2f;
            _isTimeBonus = true;
        }
        Show(id, true);
    }

    protected override void Update()
    {
        if (_isTimeBonus) UseingBonus(TimeBoost);
        if (_isMoneyBonus) UseingBonus(GoldBoost);
    }

    public void UseingBonus(int id)
    {
        if (_timer[id] > 0f)
        {
            _timer[id] -= Time.deltaTime;
            if (id < timerProgess.Length && timerProgess[id] != null)
                timerProgess[id]!.fillAmount = _timer[id] / generalSpellTimers[id];
            return;
        }
        _timer[id] = 0f;
        Show(id, false);
        if (id == GoldBoost)
        {
            MoneyBonusX = 1;
            _isMoneyBonus = false;
        }
        else
        {
            TimeScaleValue = 1f;
            Time.timeScale = 1f;
            _isTimeBonus = false;
        }
    }

    void Show(int id, bool on)
    {
        if (id < spellObjects.Length) spellObjects[id]?.SetActive(on);
    }

    internal static void ResetForNewRun()
    {
        TimeScaleValue = 1f;
        MoneyBonusX = 1;
    }
}
