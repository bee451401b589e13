/*
 * Gives bonus damage research a behaviour on an object of its own: Create makes it, and Attach,
 * which must come after, hands it the row's value label and returns its Upgrade for completed
 * levels.
 */
using Tovu.Engine.Core;
using Tovu.Game.Economy;

namespace Tovu.Game.Scenes.Research;

/// <summary>Raises the bonus damage every spell and effect adds (<see cref="BoostDamage"/>).</summary>
[ContentName("damageBoosts")]
sealed class SpellDamageResearch : IResearchEffect
{
    BoostDamage? _boost;

    public string ValueCaption => "value.bonusDmg";
    public int FreeReward => 23;
    public int SpeedUpReward => 24;

    public void Create(ResearchSite site, ResearchSlotDef def) =>
        _boost = new GameObject("Spell damage research").Add(new BoostDamage());

    public Action Attach(GameObject slotObject, UpgradePanelBuilder.SlotRow row)
    {
        _boost!.valueText = row.Value;
        return _boost.Upgrade;
    }
}
