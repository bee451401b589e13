using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Engine.Timing;
using Tovu.Game.Battle;

namespace Tovu.Game.Spells;

/// <summary>
/// A striker of the stun effect: it takes the first enemy that walks into its zone, aims its strike
/// effect at it once, and strikes it every 0.2 s wherever it goes until it dies; then it waits for the next.
/// </summary>
public sealed class StunDetected : Behaviour
{
    public const int Damage = 15;
    public const float Interval = 0.2f;

    BoxCollider? _boxCollider;
    public Transform? particleMissile;
    ParticleSystem? _ps;
    float _timer;
    bool _isActive;
    Enemy? _triggerEnemy;
    int _triggerLife;

    public bool IsActive => _isActive;
    public Enemy? Target => _triggerEnemy;

    protected override void Start()
    {
        _boxCollider = GetComponent<BoxCollider>();
        _ps = particleMissile?.gameObject.GetComponentInChildren<ParticleSystem>(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isActive) return;
        var enemy = other.gameObject.GetComponent<Enemy>();
        if (enemy == null) return;
        particleMissile?.LookAt(enemy.transform.position + new Vector3(0f, 1f, 0f));
        _ps?.Play();
        _triggerEnemy = enemy;
        _triggerLife = enemy.Life;
        _isActive = true;
        if (_boxCollider != null) _boxCollider.enabled = false;
    }

    protected override void Update()
    {
        if (!_isActive) return;
        if (!IsAlive(_triggerEnemy) || _triggerEnemy!.isdead || _triggerEnemy.Life != _triggerLife)
        {
            _isActive = false;
            _triggerEnemy = null;
            if (_boxCollider != null) _boxCollider.enabled = true;
            _ps?.Stop();
            return;
        }
        _timer -= Time.deltaTime;
        if (_timer <= 0f)
        {
            _triggerEnemy.TakeDamage(Damage, 0);
            _timer = Interval;
        }
    }
}
