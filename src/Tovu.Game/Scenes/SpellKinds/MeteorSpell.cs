/*
 * Keeps one shower object for the whole battle and switches it on and off around a countdown. Cast
 * shows it and sets the timer; Update takes off the frame time and hides the shower once the timer
 * has run out.
 */
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Timing;
using Tovu.Game.Spells;

namespace Tovu.Game.Scenes;

/// <summary>Meteor: a shower of burning rocks over the road for 15 s; a further cast starts the 15 s again.</summary>
sealed class MeteorSpell : SpellKind
{
    public const float Seconds = 15f;

    GameObject? _shower;
    float _timer;
    bool _active;

    public override int Id => SpellsWrapper.MeteorId;
    public override string Name => "meteor";
    public override AudioClip? Sound => SpellSounds.Meteor;
    public override GameObject? Field => _shower;
    public override bool Active => _active;

    public override void Build(SpellSite site) => _shower = SpellEffectsBuilder.BuildMeteor(site.Table.meteorDamage);

    public override void Cast(SpellsWrapper spells)
    {
        _shower?.SetActive(true);
        _active = true;
        // Set, not added: a cast with 4 s left gives 15 s, not 19.
        _timer = Seconds;
    }

    public override void Update(SpellsWrapper spells)
    {
        if (!_active) return;
        if (_timer > 0f) _timer -= Time.deltaTime;
        else
        {
            _timer = 0f;
            _shower?.SetActive(false);
            _active = false;
        }
    }
}
