using Tovu.Engine.Core;
using Tovu.Game.Economy;

namespace Tovu.Game.Scenes.Research;

/// <summary>Raises the money paid per kill (<see cref="IncomeMoney"/>); its buy button's block shows while the money is short.</summary>
[ContentName("goldForKill")]
sealed class GoldForKillResearch : IResearchEffect
{
    IncomeMoney? _income;

    public string ValueCaption => "value.perKill";
    public int FreeReward => 19;
    public int SpeedUpReward => 20;

    public void Create(ResearchSite site, ResearchSlotDef def) =>
        _income = new GameObject("Money per kill research").Add(new IncomeMoney());

    public Action Attach(GameObject slotObject, UpgradePanelBuilder.SlotRow row)
    {
        _income!._moneyForKillDisplayText = row.Value;
        _income.adsBlockImage = row.BuyStatus._blockImage;
        return _income.Upgrade;
    }
}
