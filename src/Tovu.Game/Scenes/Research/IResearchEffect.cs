using Tovu.Engine.Core;

namespace Tovu.Game.Scenes.Research;

/// <summary>
/// What a research slot's completed levels do: one class per effect name of research.json, found by
/// its <see cref="ContentNameAttribute"/> and made once per slot. The builder makes every slot's
/// effect before any slot, so a research that completes at creation finds its behaviour loaded.
/// </summary>
interface IResearchEffect
{
    /// <summary>The text key of the caption of the value the slot's row shows ("value.perTap").</summary>
    string ValueCaption { get; }

    /// <summary>The reward that starts the research for free; 0 for a row without the offer.</summary>
    int FreeReward => 0;

    /// <summary>The reward that speeds a running research up; 0 for a row without the offer.</summary>
    int SpeedUpReward => 0;

    /// <summary>Checks the row's fields that only some effects read; one that reads none refuses them.</summary>
    void Validate(ResearchSlotDef def, string at) =>
        ContentTables.Require(def.attack == null, EconomyTables.ResearchFileName, $"{at}.attack", "only the catapult slot has an attack table");

    /// <summary>Makes (or finds) the behaviour the slot's levels upgrade.</summary>
    void Create(ResearchSite site, ResearchSlotDef def);

    /// <summary>Wires the behaviour to the slot's object and row; returns what a completed level does.</summary>
    Action Attach(GameObject slotObject, UpgradePanelBuilder.SlotRow row);
}
