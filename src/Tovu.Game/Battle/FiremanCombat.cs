using System.Collections;
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Services;
using Tovu.Engine.Timing;
using Tovu.Game.Economy;

namespace Tovu.Game.Battle;

/// <summary>
/// A fireman unit: every particle of its stream that hits an enemy or the boss deals the boost
/// plus 1. Its animation starts after a random delay of up to 0.7 s, so two firemen never move in step.
/// </summary>
public sealed class FiremanCombat : Behaviour
{
    public const int Damage = 1;
    public const float MaxStartDelay = 0.7f;

    Animator? _anim;

    protected override void Start()
    {
        _anim = GetComponent<Animator>();
        StartCoroutine(PSStart());
    }

    IEnumerator PSStart()
    {
        yield return new WaitForSeconds(GameRandom.Range(0f, MaxStartDelay));
        if (_anim != null) _anim.enabled = true;
    }

    protected override void OnParticleCollision(GameObject other)
    {
        other.GetComponent<Enemy>()?.TakeDamage(BoostDamage.damage + Damage, 0);
        other.GetComponent<Boss>()?.TakeDamage(BoostDamage.damage + Damage, 0);
    }
}
