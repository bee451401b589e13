using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Game.Economy;

namespace Tovu.Game.Battle;

/// <summary>A blast object: an enemy or the boss entering its trigger takes the boost plus 150.</summary>
public sealed class BombParticle : Behaviour
{
    public const int Damage = 150;

    protected override void OnTriggerEnter(Collider other)
    {
        other.gameObject.GetComponent<Enemy>()?.TakeDamage(BoostDamage.damage + Damage, 0);
        other.gameObject.GetComponent<Boss>()?.TakeDamage(BoostDamage.damage + Damage, 0);
    }
}
