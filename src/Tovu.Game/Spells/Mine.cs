using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;
using Tovu.Game.Economy;

namespace Tovu.Game.Spells;

/// <summary>
/// A dropped mine: it blows up on the first enemy that touches it and hurts only that one. Bosses
/// never set it off. A mine dropped by a <see cref="MineController"/> is switched off rather than
/// removed when it goes off and waits there for a later drop, its blast kept beside it.
/// </summary>
public sealed class Mine : Behaviour
{
    public const int Damage = 500;
    public const float BlastSeconds = 3f;

    public ParticleSystem? _explosionMine;
    bool _spent;
    internal MineController? _keeper;
    Vector3 _blastPlace;
    Quaternion _blastTurn = Quaternion.Identity;

    protected override void Awake()
    {
        if (_explosionMine == null) return;
        _blastPlace = _explosionMine.transform.localPosition;
        _blastTurn = _explosionMine.transform.localRotation;
    }

    /// <summary>Whether this spent mine's blast is still to be seen.</summary>
    internal bool Blasting => _explosionMine != null && IsAlive(_explosionMine) && _explosionMine.isPlaying;

    /// <summary>Lays this spent, switched-off mine again at <paramref name="at"/>, its blast back below it.</summary>
    internal void Rearm(Vector3 at)
    {
        if (_explosionMine != null && IsAlive(_explosionMine))
        {
            _explosionMine.Stop(clear: true);
            _explosionMine.transform.SetParent(transform, false);
            _explosionMine.transform.localPosition = _blastPlace;
            _explosionMine.transform.localRotation = _blastTurn;
        }
        transform.position = at;
        transform.rotation = Quaternion.Identity;
        _spent = false;
        gameObject.SetActive(true);
    }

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
            if (_keeper == null) Destroy(_explosionMine.gameObject, BlastSeconds);
        }
        enemy.TakeDamage(BoostDamage.damage + Damage, 0);
        // Removal is queued to the end of the frame; no later contact of this step may find the mine.
        _spent = true;
        if (_keeper == null) Destroy(gameObject);
        else
        {
            gameObject.SetActive(false);
            _keeper.Keep(this);
        }
    }
}
