using Tovu.Engine.Core;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>Poison: a cloud dropped on the road poisons the enemies that stand in it, for 40 s.</summary>
sealed class PoisonSpell : DropSpell
{
    public override int Id => SpellsWrapper.Poison;
    public override string Name => "poison";

    protected override GameObject BuildActivator(SpellSite site) =>
        SpellEffectsBuilder.BuildActivator("Poison activator", SpellEffectsBuilder.PoisonHome, SpellEffectsBuilder.BuildPoisonCloudTemplate(site.Templates),
            site.Button, withPointer: false, SpellEffectsBuilder.PoisonLook);
}
