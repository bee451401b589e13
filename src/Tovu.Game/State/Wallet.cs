using Tovu.Engine.Audio;
using Tovu.Engine.Core;

namespace Tovu.Game.State;

/// <summary>Money (float) and gems (int). Every change is announced and saved; spending can go below zero.</summary>
public sealed class Wallet : Behaviour
{
    public DataEventFloat? MoneyChange;
    public DataEvent? GemsChange;
    float _money;
    int _gems;
    AudioSource? _audioSource;

    public const string MoneyKey = "_money";
    public const string GemsKey = "_gems";
    public const string FirstStartKey = "firstStart";

    protected override void Awake()
    {
        _money = TovuPrefs.GetFloat(MoneyKey);
        _gems = TovuPrefs.GetInt(GemsKey);
        GemsChange ??= new DataEvent();
        MoneyChange ??= new DataEventFloat();
    }

    protected override void Start()
    {
        if (!TovuPrefs.HasKey(FirstStartKey))
        {
            // The starting grant is a gift, not money the run earned.
            var earned = Records.RunStats.earned;
            SetMoney(1500);
            Records.RunStats.earned = earned;
            SetGems(10);
            TovuPrefs.SetInt(FirstStartKey, 1);
        }
        _audioSource = GetComponent<AudioSource>();
    }

    /// <summary>Money truncated toward zero: the view every price check and money text uses.</summary>
    public int GetMoney() => (int)_money;

    public float GetMoneyExact() => _money;

    public int GetGems() => _gems;

    /// <summary>Adds an amount (negative to spend), announces the new total, then saves it.</summary>
    public void SetMoney(float moneys)
    {
        _money += moneys;
        Records.RunStats.Money(moneys);
        MoneyChange!.Invoke(_money);
        TovuPrefs.SetFloat(MoneyKey, _money);
    }

    /// <summary>Adds gems (negative to spend), saves the new total, then announces it.</summary>
    public void SetGems(int gem)
    {
        _gems += gem;
        TovuPrefs.SetInt(GemsKey, _gems);
        GemsChange!.Invoke(_gems);
    }

    public void AddMoneyCheat()
    {
        SetMoney(100000);
        SetGems(1000);
    }

    public void CoinSoundPlay() => _audioSource?.Play();
}
