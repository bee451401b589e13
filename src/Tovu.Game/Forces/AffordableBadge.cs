using Tovu.Engine.Core;
using Tovu.Game.Economy;
using Tovu.Game.State;

namespace Tovu.Game.Forces;

/// <summary>Shows a badge on a line's on-field button while its next upgrade is affordable, so a player knows the panel has something to buy.</summary>
public sealed class AffordableBadge : Behaviour
{
    public WarriorsCoreUpgrade? line;
    public GameObject? badge;
    Wallet? _wallet;

    protected override void Start() => _wallet = FindObjectOfType<Wallet>();

    protected override void LateUpdate()
    {
        if (line == null || badge == null || _wallet == null) return;
        var affordable = _wallet.GetMoney() >= line.GetCurrentPrice();
        if (badge.ActiveSelf != affordable) badge.SetActive(affordable);
    }
}
