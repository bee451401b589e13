/*
 * Gives tap damage research a behaviour on an object of its own: Create makes it, and Attach,
 * which must come after, hands it the row's value label and returns its Upgrade.
 */
using Tovu.Engine.Core;
using Tovu.Game.Economy;

namespace Tovu.Game.Scenes.Research;

/// <summary>Raises the damage of one tap (<see cref="TapDamage"/>).</summary>
[ContentName("tapDamage")]
sealed class TapDamageResearch : IResearchEffect
{
    TapDamage? _tap;

    public string ValueCaption => "value.perTap";
    public int FreeReward => 25;
    public int SpeedUpReward => 26;

    public void Create(ResearchSite site, ResearchSlotDef def) =>
        _tap = new GameObject("Tap damage research").Add(new TapDamage());

    public Action Attach(GameObject slotObject, UpgradePanelBuilder.SlotRow row)
    {
        _tap!.valueText = row.Value;
        return _tap.Upgrade;
    }
}
