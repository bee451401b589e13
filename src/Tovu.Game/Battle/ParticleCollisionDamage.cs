using Tovu.Engine.Core;
using Tovu.Game.Economy;
using Tovu.Game.Forces;

namespace Tovu.Game.Battle;

/// <summary>
/// On a particle effect: every particle that hits an enemy or the boss deals <see cref="damage"/>
/// plus the boost. A bomber's blast (<see cref="isBomber"/>) also hurts the warriors it hits, by
/// <see cref="damage"/> alone.
/// </summary>
public sealed class ParticleCollisionDamage : Behaviour
{
    public int damage = 1000;
    public bool isBomber;

    protected override void OnParticleCollision(GameObject other)
    {
        other.GetComponent<Enemy>()?.TakeDamage(damage + BoostDamage.damage, 0);
        other.GetComponent<Boss>()?.TakeDamage(damage + BoostDamage.damage, 0);
        if (isBomber) other.GetComponent<WarriorAttack_1>()?.TakeDamage(damage);
    }
}
