using Tovu.Engine.Core;
using Tovu.Game.Economy;

namespace Tovu.Game.Scenes.Research;

/// <summary>Raises the offline earnings rate of <see cref="EarnBuild"/>, which the scene keeps for the idle income too.</summary>
[ContentName("offlineEarn")]
sealed class OfflineEarnResearch : IResearchEffect
{
    EarnBuild? _earn;

    public string ValueCaption => "value.income";
    public int FreeReward => 17;
    public int SpeedUpReward => 18;

    public void Create(ResearchSite site, ResearchSlotDef def) => _earn = site.Earn;

    public Action Attach(GameObject slotObject, UpgradePanelBuilder.SlotRow row)
    {
        _earn!._earnDisplayTextWindow = row.Value;
        return _earn.Upgrade;
    }
}
