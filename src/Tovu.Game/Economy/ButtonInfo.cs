using Tovu.Engine.Core;
using Tovu.Engine.UI;
using Tovu.Game.State;

namespace Tovu.Game.Economy;

/// <summary>
/// The price status of a priced button: keeps its price text current and shows the block overlay
/// (which carries the ad offer) while the truncated money is below the price. Re-evaluated on
/// every money change.
/// </summary>
public sealed class ButtonInfo : Behaviour
{
    public const string FreeText = "Free";

    public int price;
    public GameObject? _blockImage;
    public Text? _priceDisplayText;
    /// <summary>The button's own labels under the block's texts: hidden while the block shows, so no text is written over another.</summary>
    public Text[] _coveredLabels = Array.Empty<Text>();
    Wallet? _wallet;
    /// <summary>The spell button on the same object; it fills this in at its creation.</summary>
    public IStockedButton? _spellButton;
    Action<float>? _onMoney;

    protected override void Start()
    {
        _wallet = FindObjectOfType<Wallet>();
        if (_priceDisplayText != null) _priceDisplayText.text = PriceText(price);
        CheckStatus();
        if (_wallet?.MoneyChange != null)
        {
            _onMoney ??= _ => CheckStatus();
            _wallet.MoneyChange.AddListener(_onMoney);
        }
    }

    protected override void OnDestroy()
    {
        if (_onMoney != null) _wallet?.MoneyChange?.RemoveListener(_onMoney);
    }

    public void CheckStatus()
    {
        if (_spellButton != null && _spellButton.CheckQty() > 0) ChangeText(1);
        else CheckInner();
        var blocked = _blockImage is { ActiveSelf: true };
        foreach (var label in _coveredLabels) label.enabled = !blocked;
    }

    public void CheckInner()
    {
        var money = _wallet?.GetMoney() ?? 0;
        _blockImage?.SetActive(money < price);
        ChangeText(0);
    }

    public void ChangeText(int value)
    {
        if (_priceDisplayText == null) return;
        _priceDisplayText.text = value <= 0 ? PriceText(price) : FreeText;
    }

    /// <summary>Switches the ad offer on the overlay, so it cannot be pressed while a placement is under way.</summary>
    public void AdsButtonChecker(bool value)
    {
        var button = _blockImage?.GetComponent<Button>();
        if (button != null) button.enabled = value;
    }

    // Prices only change on purchases; the cache keeps the money-change refresh free of garbage.
    int _cachedPrice = int.MinValue;
    string _cachedText = "";

    string PriceText(int value)
    {
        if (value != _cachedPrice)
        {
            _cachedPrice = value;
            _cachedText = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return _cachedText;
    }
}

/// <summary>A button with a stock of its own (a spell button): while it has stock its price shows "Free".</summary>
public interface IStockedButton
{
    int CheckQty();
}
