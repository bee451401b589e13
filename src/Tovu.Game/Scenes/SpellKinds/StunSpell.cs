using Tovu.Engine.Animation;
using Tovu.Engine.Audio;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>Stun: strikers rise in front of the wall for 25 s and stun the enemies that come into their reach.</summary>
sealed class StunSpell : ShownSpell
{
    Animator? _strikers;

    public override int Id => SpellsWrapper.Stun;
    public override string Name => "stun";
    public override AudioClip? Sound => SpellSounds.Stun;

    public override void Build(SpellSite site) => _strikers = SpellEffectsBuilder.BuildStun();

    protected override void Show() => _strikers?.SetTrigger("show");

    protected override void Hide() => _strikers?.SetTrigger("hide");
}
