using Tovu.Engine;
using Tovu.Game.Battle;
using Tovu.Game.Economy;

namespace Tovu.Game.Spells;

/// <summary>A dropped mine: it blows up on the first enemy that touches it and hurts only that one. Bosses never set it off.</summary>
public sealed class Mine : Behaviour
{
    public const int Damage = 500;

    public ParticleSystem? _explosionMine;
    bool _spent;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_spent) return;
        var enemy = other.gameObject.GetComponent<Enemy>();
        if (enemy == null) return;
        if (_explosionMine != null)
        {
            // The blast outlives the mine: it is let go of before the mine is removed.
            _explosionMine.transform.SetParent(null);
            _explosionMine.transform.position = transform.position;
            _explosionMine.Play();
            Destroy(_explosionMine.gameObject, 3f);
        }
        enemy.TakeDamage(BoostDamage.damage + Damage, 0);
        // Removal is queued to the end of the frame; no later contact of this step may find the mine.
        _spent = true;
        Destroy(gameObject);
    }
}
