using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Game.Economy;

namespace Tovu.Game.Battle;

/// <summary>A weapon object: an enemy or the boss entering its trigger takes the boost plus 15.</summary>
public sealed class Bayonet : Behaviour
{
    public const int Damage = 15;

    protected override void OnTriggerEnter(Collider other)
    {
        other.gameObject.GetComponent<Enemy>()?.TakeDamage(BoostDamage.damage + Damage, 0);
        other.gameObject.GetComponent<Boss>()?.TakeDamage(BoostDamage.damage + Damage, 0);
    }
}
