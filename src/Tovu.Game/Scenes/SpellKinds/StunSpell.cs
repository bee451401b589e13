using System.Collections;
using Tovu.Engine.Animation;
using Tovu.Engine.Audio;
using Tovu.Engine.Timing;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>Stun: strikers rise in front of the wall for 25 s and stun the enemies that come into their reach.</summary>
sealed class StunSpell : SpellKind
{
    public const float Seconds = 25f;

    static readonly WaitForSeconds Wait = new(Seconds);

    Animator? _strikers;

    public override int Id => SpellsWrapper.Stun;
    public override string Name => "stun";
    public override AudioClip? Sound => SpellSounds.Stun;

    public override void Build(SpellSite site) => _strikers = SpellEffectsBuilder.BuildStun();

    public override void Cast(SpellsWrapper spells)
    {
        _strikers?.SetTrigger("show");
        spells.StartCoroutine(Hide());
    }

    IEnumerator Hide()
    {
        yield return Wait;
        _strikers?.SetTrigger("hide");
    }
}
