using Tovu.Engine.Animation;
using Tovu.Engine.Audio;
using Tovu.Engine.Core;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Engine.Services;
using Tovu.Engine.Timing;
using Tovu.Game.Battle;
using Tovu.Game.State;

namespace Tovu.Game.Forces;

/// <summary>
/// One soldier of the player's lines. It stands still and strikes whatever enemy or boss enters its
/// range trigger, with a fixed time between blows and a short swing delay before each blow lands.
/// Its fighting values come from the line upgrade that owns it; its look level (0 to 10, saved)
/// picks the body material and the equipment it carries.
/// </summary>
public sealed class WarriorAttack_1 : Behaviour
{
    public int id;
    public int groupId;
    public int warriorLevel;
    public int warriorEnable;
    public bool _shoot;
    public MeshRenderer? _skinMesh;
    public Material[] _upgradeMaterials = Array.Empty<Material>();
    public GameObject[] _warriorAmmunition = Array.Empty<GameObject>();
    public ParticleSystem? _particleUpgrade;
    public ParticleSystem? _psDead;
    public GameObject? _warriorsUpgrades;
    public ParticleSystem? _particle_Rampage;
    public ParticleSystem? _particles;
    Animator? _animator;
    public float _health;
    public int _attack;
    public float _attackTimer = 1f;
    public Enemy? _target;
    // The life of _target this warrior took on: a pooled enemy comes back as a new one elsewhere.
    int _targetLife;
    public Boss? _targetBoss;
    public float _startHealth;
    public int _startAttack;
    public float currentAttackTimer;
    public bool isdead;
    AudioSource? _parentAudioSource;
    BoxCollider? _boxCollider;
    CapsuleCollider? _capsuleCollider;

    static readonly int _animAttackKey = Animator.StringToHash("attack");
    static readonly int _animAttackKey1 = Animator.StringToHash("attack1");
    static readonly int _animAttackKey2 = Animator.StringToHash("attack2");

    public const string LevelKey = "warriorLevel";
    public const string EnableKey = "warriorEnable";
    public const int MaxLevel = 10;
    public const float ShooterSwing = 0.5f;
    public const float FighterSwing = 0.3f;

    // The swings in progress, oldest first: seconds until each one's blow lands (the warrior's own
    // timed routines, kept as countdowns so a swing costs no allocation). An attack time shorter
    // than the swing delay starts a swing before the last one's blow has landed, so several can
    // be under way; the ring only grows (doubling) when a faster attack time than any before
    // needs more room.
    float[] _swingLeft = new float[2];
    int _swingFirst;
    int _swingCount;

    public Animator? Animator => _animator;
    public bool IsRaging => _particle_Rampage?.isEmitting ?? false;

    protected override void Awake()
    {
        var levelKey = Key(LevelKey);
        // Without a saved value the level already set on the field stays in force; the enable flag
        // below works the same way.
        if (TovuPrefs.HasKey(levelKey)) warriorLevel = TovuPrefs.GetInt(levelKey);
        var enableKey = Key(EnableKey);
        if (TovuPrefs.HasKey(enableKey)) warriorEnable = TovuPrefs.GetInt(enableKey);
        _animator = _warriorsUpgrades?.GetComponent<Animator>();
        _boxCollider = GetComponent<BoxCollider>();
        _capsuleCollider = GetComponent<CapsuleCollider>();
        if (warriorEnable > 0) SwitchColliders(true);
    }

    protected override void Start()
    {
        _parentAudioSource = GetComponentInParent<AudioSource>();
        CheckWarriorAmmunition();
    }

    /// <summary>
    /// Builds one save key per warrior, so id 12 stores its level under "warriorLevel12". Two
    /// warriors with the same id would share their saved state.
    /// </summary>
    string Key(string word) => word + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void CheckWarriorAmmunition()
    {
        // Levels above 5 keep the level-5 material, also when the warrior was loaded at such a level.
        if (warriorLevel >= 1 && _skinMesh != null && _upgradeMaterials.Length >= 5)
            _skinMesh.material = _upgradeMaterials[Math.Min(warriorLevel, 5) - 1];
        if (warriorLevel < 3 || _warriorAmmunition.Length < 4) return;
        // Ids up to 33 keep the previous item beside the new one, higher ids swap it. At level 5,
        // id 33 shows items 0 and 1, while id 34 shows only item 1 of the two. Each case leaves
        // the later items untouched, so the switch counts on levels that only rise.
        var early = id <= 33;
        switch (warriorLevel)
        {
            case 3 or 4:
                Gear(0, true);
                break;
            case 5 or 6:
                Gear(0, early);
                Gear(1, true);
                break;
            case 7 or 8:
                Gear(0, false);
                Gear(1, early);
                Gear(2, true);
                break;
            default:
                Gear(0, false);
                Gear(1, false);
                Gear(2, early);
                Gear(3, true);
                break;
        }
    }

    void Gear(int index, bool on) => _warriorAmmunition[index].SetActive(on);

    protected override void Update()
    {
        StepSwings(Time.deltaTime);

        var liveTarget = (HasTarget && !_target!.isdead) || (_targetBoss != null && !_targetBoss.isdead);
        if (isdead || !liveTarget) return;
        if (currentAttackTimer > 0f)
        {
            currentAttackTimer -= Time.deltaTime;
            return;
        }

        var trigger = GameRandom.Range(0, 3) switch { 0 => _animAttackKey, 1 => _animAttackKey1, _ => _animAttackKey2 };
        _animator?.SetTrigger(trigger);
        currentAttackTimer = _attackTimer;
        SwitchColliders(false);
        StartSwing(_shoot ? ShooterSwing : FighterSwing);
        if (_shoot) _parentAudioSource?.Play();
    }

    void StartSwing(float delay)
    {
        if (_swingCount == _swingLeft.Length)
        {
            var grown = new float[_swingLeft.Length * 2];
            for (var i = 0; i < _swingCount; i++) grown[i] = _swingLeft[(_swingFirst + i) % _swingLeft.Length];
            _swingLeft = grown;
            _swingFirst = 0;
        }
        _swingLeft[(_swingFirst + _swingCount) % _swingLeft.Length] = delay;
        _swingCount++;
    }

    /// <summary>Counts every swing under way down by the frame's time and lands the blows that are due, oldest first.</summary>
    void StepSwings(float dt)
    {
        if (_swingCount == 0) return;
        for (var i = 0; i < _swingCount; i++) _swingLeft[(_swingFirst + i) % _swingLeft.Length] -= dt;
        // All swings share one delay, so they are due in the order they started.
        while (_swingCount > 0 && _swingLeft[_swingFirst] <= 0f)
        {
            _swingFirst = (_swingFirst + 1) % _swingLeft.Length;
            _swingCount--;
            attackDelay();
        }
    }

    /// <summary>
    /// The end of a swing: the blow lands, even if the warrior or its target died meanwhile. The
    /// colliders stay off while another swing is still under way.
    /// </summary>
    public void attackDelay()
    {
        _particles?.Play();
        if (HasTarget) _target!.TakeDamage(_attack, 0);
        if (_targetBoss != null)
        {
            _targetBoss.TakeDamage(_attack, 0);
            if (_targetBoss.AttackTarget == null) _targetBoss.AttackTarget = this;
        }
        if (!isdead && _swingCount == 0) SwitchColliders(true);
    }

    protected override void OnTriggerEnter(Collider other) => CheckTrigger(other);

    public void CheckTrigger(Collider other)
    {
        var boss = other.gameObject.GetComponent<Boss>();
        if (boss != null)
        {
            _targetBoss = boss;
            return;
        }
        var enemy = other.gameObject.GetComponent<Enemy>();
        if (enemy != null)
        {
            _target = enemy;
            _targetLife = enemy.Life;
        }
    }

    bool HasTarget => _target != null && _target.Life == _targetLife;

    public void TakeDamage(int damage)
    {
        _health -= damage;
        // Health of exactly 0 counts as dead. The isdead test lets the death steps run once,
        // though later hits still lower _health.
        if (_health > 0f || isdead) return;
        SwitchColliders(false);
        isdead = true;
        Dead(1);
    }

    /// <summary>
    /// Only hides the body and stops the rampage effect; the caller sets isdead and the colliders.
    /// A value below 1 skips the death effect.
    /// </summary>
    public void Dead(int _dead)
    {
        _warriorsUpgrades?.SetActive(false);
        _particle_Rampage?.Stop();
        if (_dead >= 1) _psDead?.Play();
    }

    /// <summary>
    /// Type 1 revives the warrior and records the base values for Rampage. Type 0 skips the dead,
    /// and like any type other than 1 it ends a rampage by writing plain values. Health is set to
    /// the full given value in each case, which also heals.
    /// </summary>
    public void CheckStats(int healthValue, int attackValue, float attackTimerValue, int type)
    {
        if (type == 0 && isdead) return;
        _attack = attackValue;
        _health = healthValue;
        _attackTimer = attackTimerValue;
        if (type == 1)
        {
            isdead = false;
            SwitchColliders(true);
            _startHealth = healthValue;
            _startAttack = attackValue;
            _warriorsUpgrades?.SetActive(true);
        }
        else _particle_Rampage?.Stop();
        _particleUpgrade?.Play();
    }

    public void Rampage(float value)
    {
        // Multiplies the recorded base, not the current values, so repeated calls do not add up. A
        // base attack of 15 with 1.5 gives 22, the fraction being cut off.
        _attack = (int)(_startAttack * value);
        _health = _startHealth * value;
        _particle_Rampage?.Play();
    }

    public void UpgradeWarriors()
    {
        // Raised before the look is refreshed and saved, so both use the new level; at 10 it stays
        // put.
        if (warriorLevel <= MaxLevel - 1) warriorLevel++;
        CheckWarriorAmmunition();
        TovuPrefs.SetInt(Key(LevelKey), warriorLevel);
        _particleUpgrade?.Play();
    }

    public void AddUnit()
    {
        CheckWarriorAmmunition();
        warriorEnable = 1;
        TovuPrefs.SetInt(Key(EnableKey), 1);
        _particleUpgrade?.Play();
    }

    /// <summary>
    /// Revives without touching _health, so the fighting values have to come from CheckStats.
    /// </summary>
    public void UpgradeDelay()
    {
        isdead = false;
        SwitchColliders(true);
        _animator = _warriorsUpgrades?.GetComponent<Animator>();
        _warriorsUpgrades?.SetActive(true);
    }

    void SwitchColliders(bool on)
    {
        if (_boxCollider != null) _boxCollider.enabled = on;
        if (_capsuleCollider != null) _capsuleCollider.enabled = on;
    }
}
