/*
 * Keeps the gold paid per kill and the price of raising it. Awake reads the amount and the level
 * from the save, then each money change picks the affordable or the offer look. Upgrade raises and
 * saves both values without checking or charging the price, so payment is up to its caller.
 */
using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;
using Tovu.Game.State;

namespace Tovu.Game.Economy;

/// <summary>Money paid per kill: 0.4 on a new save, +0.3 per completed research.</summary>
public sealed class IncomeMoney : Behaviour
{
    public Text? _moneyForKillDisplayText;
    public Text?[] priceDisplayText = new Text?[2];
    /// <summary>Shown while the money is below the price (the free-research offer).</summary>
    public GameObject? adsBlockImage;
    /// <summary>Shown while the money covers the price.</summary>
    public GameObject? priceWrapper;
    /// <summary>Entry 0 the affordable look, entry 1 the offer look.</summary>
    public Color[] buttonSprite = { Color.white, Color.white };
    public Image? button;
    /// <summary>
    /// Static, so it outlives the component; Awake overwrites it with the saved amount.
    /// </summary>
    public static float MoneyForKill = 0.4f;
    Wallet? _wallet;
    int _level;
    public const string Key = "MoneyForKill";
    public const string LevelKey = "level_goldPerKill";

    public int Level => _level;

    protected override void Awake()
    {
        MoneyForKill = TovuPrefs.GetFloat(Key, 0.4f);
        _level = TovuPrefs.GetInt(LevelKey);
        _wallet = FindObjectOfType<Wallet>();
        CheckAdsImage();
        _wallet?.MoneyChange?.AddListener(_ => CheckAdsImage());
        UpdateText();
    }

    public void Upgrade()
    {
        // The running total is saved, not derived from the level: two upgrades give 0.4 + 0.3 +
        // 0.3 = 1.0.
        MoneyForKill += 0.3f;
        TovuPrefs.SetFloat(Key, MoneyForKill);
        _level++;
        TovuPrefs.SetInt(LevelKey, _level);
        UpdateText();
    }

    /// <summary>
    /// Level 0 costs 250, level 3 costs 1000.
    /// </summary>
    public int GetCurrentPrice() => 250 + 250 * _level;

    public void CheckAdsImage()
    {
        // Money equal to the price counts as enough; without a wallet it counts as 0, giving the
        // offer look.
        var poor = (_wallet?.GetMoney() ?? 0) < GetCurrentPrice();
        adsBlockImage?.SetActive(poor);
        priceWrapper?.SetActive(!poor);
        if (button != null && buttonSprite.Length > 1) button.color = buttonSprite[poor ? 1 : 0];
    }

    public void UpdateText()
    {
        // One decimal hides the float error that repeated additions build up.
        if (_moneyForKillDisplayText != null)
            _moneyForKillDisplayText.text = MoneyForKill.ToString("0.0", CultureInfo.InvariantCulture) + "g/kill";
        foreach (var t in priceDisplayText)
            if (t != null) t.text = GetCurrentPrice().ToString(CultureInfo.InvariantCulture);
    }

    internal static void ResetForNewRun() => MoneyForKill = 0.4f;
}
