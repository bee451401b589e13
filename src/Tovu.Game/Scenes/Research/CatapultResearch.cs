using Tovu.Engine.Core;
using Tovu.Game.Battle;
using Tovu.Game.Economy;

namespace Tovu.Game.Scenes.Research;

/// <summary>
/// Raises the catapult's attack to the row's attack table entry of the slot's level. Its counters
/// (<see cref="UpgradeCatapults"/>) live on the slot's own object, where they read the level.
/// </summary>
[ContentName("catapult")]
sealed class CatapultResearch : IResearchEffect
{
    int[] _attack = [];
    Mortira? _catapult;

    public string ValueCaption => "value.attack";

    public void Validate(ResearchSlotDef def, string at) =>
        ContentTables.Require(def.attack != null && def.attack.Length == def.timeResearch.Length + 1, EconomyTables.ResearchFileName, $"{at}.attack",
            $"needs one entry per level the slot can reach ({def.timeResearch.Length + 1})");

    public void Create(ResearchSite site, ResearchSlotDef def)
    {
        _attack = def.attack!;
        _catapult = site.Catapult;
    }

    public Action Attach(GameObject slotObject, UpgradePanelBuilder.SlotRow row) =>
        slotObject.Add(new UpgradeCatapults
        {
            _attack = _attack,
            _attackDisplayText = row.Value,
            catapultShot = _catapult!.GetComponentInChildren<ParticleCollisionDamage>(includeInactive: true),
        }).Upgrade;
}
