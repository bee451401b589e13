using System.Collections;
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.Timing;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>Ice: a storm of ice shards over the road for 25 s.</summary>
sealed class IceSpell : SpellKind
{
    public const float Seconds = 25f;

    static readonly WaitForSeconds Wait = new(Seconds);

    ParticleSystem? _storm;

    public override int Id => SpellsWrapper.Ice;
    public override string Name => "ice";
    public override AudioClip? Sound => SpellSounds.Ice;
    public override GameObject? Field => _storm?.gameObject;

    public override void Build(SpellSite site) => _storm = SpellEffectsBuilder.BuildIce(site.Table.iceDamage);

    public override void Cast(SpellsWrapper spells)
    {
        _storm?.Play();
        spells.StartCoroutine(Hide());
    }

    IEnumerator Hide()
    {
        yield return Wait;
        _storm?.Stop();
    }
}
