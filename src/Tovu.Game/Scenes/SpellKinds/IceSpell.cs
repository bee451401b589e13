/*
 * Builds the storm's particle system once before the battle and gives the base class its two
 * switches: Cast runs Show, then a coroutine runs Hide after the seconds set in ShownSpell.
 */
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>Ice: a storm of ice shards over the road for 25 s.</summary>
sealed class IceSpell : ShownSpell
{
    ParticleSystem? _storm;

    public override int Id => SpellsWrapper.Ice;
    public override string Name => "ice";
    public override AudioClip? Sound => SpellSounds.Ice;
    public override GameObject? Field => _storm?.gameObject;

    public override void Build(SpellSite site) => _storm = SpellEffectsBuilder.BuildIce(site.Table.iceDamage);

    protected override void Show() => _storm?.Play();

    protected override void Hide() => _storm?.Stop();
}
