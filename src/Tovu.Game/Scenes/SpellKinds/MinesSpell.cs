using Tovu.Engine.Core;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>Mines: a mine dropped on the road blows up on the first enemy that touches it.</summary>
sealed class MinesSpell : DropSpell
{
    public override int Id => SpellsWrapper.Mines;
    public override string Name => "mines";

    protected override GameObject BuildActivator(SpellSite site) =>
        SpellEffectsBuilder.BuildActivator("Mine activator", SpellEffectsBuilder.MineHome, SpellEffectsBuilder.BuildMineTemplate(site.Templates),
            site.Button, withPointer: true, SpellEffectsBuilder.MineLook);
}
