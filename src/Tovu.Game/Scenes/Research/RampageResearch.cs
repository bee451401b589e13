/*
 * Connects a research slot to the scene's own rampage: Create takes it from the site, and Attach,
 * which needs it, returns its Upgrade as the level action.
 */
using Tovu.Engine.Core;
using Tovu.Game.Forces;

namespace Tovu.Game.Scenes.Research;

/// <summary>Lengthens every rampage by <see cref="Rampage.SecondsPerResearch"/> a level.</summary>
[ContentName("rampageDuration")]
sealed class RampageResearch : IResearchEffect
{
    Rampage? _rampage;

    public string ValueCaption => "value.perLevel";
    public int FreeReward => 21;
    public int SpeedUpReward => 22;

    public void Create(ResearchSite site, ResearchSlotDef def) => _rampage = site.Rampage;

    public Action Attach(GameObject slotObject, UpgradePanelBuilder.SlotRow row)
    {
        // The gain per level is fixed, so the rampage needs no reference to this label.
        Texts.Bind(row.Value, "value.seconds", Rampage.SecondsPerResearch);
        return _rampage!.Upgrade;
    }
}
