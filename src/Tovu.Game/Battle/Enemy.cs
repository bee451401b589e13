using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Navigation;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Engine.Services;
using Tovu.Engine.Timing;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.Spells;
using Tovu.Game.State;

namespace Tovu.Game.Battle;

/// <summary>
/// The foot soldier of every wave: marches on the base, fights warriors that come into its trigger,
/// takes every damage through <see cref="TakeDamage"/>, and at death pays the kill money, counts
/// for the random spell, plays its death effect and removes itself two seconds later. An enemy of a
/// pooled wave group (see <see cref="WavePool"/>) is switched off instead and comes back as a new
/// one with its group: <see cref="Life"/> tells the two apart for whoever holds on to it.
/// </summary>
public sealed class Enemy : Behaviour
{
    public ParticleSystem? DeadParticles;
    public EnemyWarrior _enemyWarrior = new();
    public Animator? _animator;
    public ParticleSystem? SkeletDead;
    public ModelRenderer? _renderer;
    public Material[] _enemyMaterial = Array.Empty<Material>();
    public Transform? HatElement;
    public float healthCoef;
    NavMeshAgent? _agent;
    public float currentAttackTimer = 0.5f;
    public float poisonTimer;
    public Transform? Target;
    public WarriorAttack_1? AttackTarget;
    public Wallet? _wallet;
    public RandomSpell? _randomSpell;
    public QuestManager? _questManager;
    public bool isdead;
    GameObject? _clone;
    public bool isStun;
    public bool isPoison;
    public int _health;
    public int _attack;
    public float _attackTimer;
    public bool isBomber;
    public bool isCoinMan;
    public bool _isAttack;
    public int runIndex;

    static readonly int _animAttackKey = Animator.StringToHash("attack0");
    const float AgroPause = 0.6f;
    const float AnimDelayMax = 0.9f;
    public const float RemoveDelay = 2f;
    const float FlashTime = 0.2f;
    float _flashLeft = -1f;
    int _runParameter = Animator.StringToHash("run0");
    bool _running;
    // Whether the agent is on its way to _marchGoal as this enemy last sent it; cleared wherever the
    // agent is stopped or sent toward something else.
    bool _marchSent;
    Vector3 _marchGoal;
    static readonly Vector3 NumberHeight = new(0f, 2.2f, 0f);

    // The enemy's timed steps, as game times (NaN: not waiting), kept here rather than as routines so
    // that an enemy sent out again from its pool starts them without allocating: the animator's
    // random start, the agro check every AgroPause, and a pooled enemy's switching off after death.
    double _animAt = double.NaN;
    double _agroAt = double.NaN;
    double _removeAt = double.NaN;
    bool _beginDue;
    int _life;

    /// <summary>The group this enemy was copied with; set by the group as it is made.</summary>
    internal Destroyer? _group;

    public int Health => _health;

    /// <summary>
    /// Which of its lives this object is in: a pooled enemy that comes back counts one up, so a
    /// warrior or striker still holding the dead one does not strike the new one.
    /// </summary>
    public int Life => _life;
    public GameObject? HatCopy => _clone;

    protected override void Awake()
    {
        currentAttackTimer = 0.5f;
        _health = (int)(healthCoef * _enemyWarrior.health + _enemyWarrior.health);
        _attack = _enemyWarrior.attack;
        _attackTimer = _enemyWarrior.attackTimer;
        _runParameter = Animator.StringToHash("run" + runIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        HealthIsBomber();
        if (_enemyWarrior.hat != null)
        {
            _clone = Instantiate(_enemyWarrior.hat, Vector3.Zero, Quaternion.Identity);
            _clone.transform.SetParent(HatElement ?? transform);
            _clone.transform.localPosition = Vector3.Zero;
            _clone.transform.localScale = Vector3.One;
            _clone.transform.localRotation = Quaternion.Identity;
        }
    }

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        Begin();
    }

    // The start of a life: the march, the animator's random start, and the first agro check at once.
    void Begin()
    {
        if (_agent != null && Target != null) _agent.SetDestination(Target.position);
        _animAt = Time.timeAsDouble + GameRandom.Range(0f, AnimDelayMax);
        AgroStep();
    }

    void AgroStep()
    {
        CheckerAgro();
        if (MainBuild.Isdead)
            using (DamageNumbers.Hush()) TakeDamage(1000, 0);
        _agroAt = Time.timeAsDouble + AgroPause;
    }

    /// <summary>
    /// Makes this switched-off enemy a new one, as a fresh copy of <paramref name="template"/> (a
    /// template of its kind in some wave) would be: the template's place below the group, health
    /// factor and march target; health and attack from its record and the level; no statuses, no
    /// target; body and model back, animator at rest. It begins its march on its next frame.
    /// </summary>
    internal void Respawn(Enemy template)
    {
        _life++;
        healthCoef = template.healthCoef;
        Target = template.Target;
        _questManager = template._questManager;
        _wallet = template._wallet;
        _randomSpell = template._randomSpell;
        DeadParticles = template.DeadParticles;
        isdead = false;
        isStun = false;
        isPoison = false;
        poisonTimer = 0f;
        _isAttack = false;
        AttackTarget = null;
        currentAttackTimer = 0.5f;
        _health = (int)(healthCoef * _enemyWarrior.health + _enemyWarrior.health);
        _attack = _enemyWarrior.attack;
        _attackTimer = _enemyWarrior.attackTimer;
        HealthIsBomber();
        _flashLeft = -1f;
        _running = false;
        _marchSent = false;
        _animAt = _agroAt = _removeAt = double.NaN;
        _beginDue = true;
        transform.localPosition = template.transform.localPosition;
        transform.localRotation = template.transform.localRotation;
        if (_renderer != null && _enemyMaterial.Length > 0) _renderer.material = _enemyMaterial[0];
        var body = GetComponent<BoxCollider>();
        if (body != null) body.enabled = true;
        if (_animator != null)
        {
            _animator.enabled = false;
            _animator.ResetState();
            _animator.gameObject.SetActive(true);
        }
        if (_agent != null)
        {
            _agent.ResetPath();
            _agent.isStopped = false;
            _agent.enabled = true;
        }
        gameObject.SetActive(true);
    }

    /// <summary>Bombers grow tougher with the level: level 0–1 keeps the health, 2–3 doubles it, 4–5 triples it.</summary>
    public void HealthIsBomber()
    {
        if (!isBomber) return;
        var level = _questManager?.PlayerLevel ?? 0;
        _health *= level / 2 + 1;
    }

    public void CheckerAgro()
    {
        if (AttackTarget != null && !AttackTarget.isdead
            && Vector3.Distance(transform.position, AttackTarget.transform.position) < 3f)
        {
            _isAttack = true;
            if (isBomber)
                using (DamageNumbers.Hush()) TakeDamage(10000, 0);
        }
        else _isAttack = false;
    }

    public void StopDistance()
    {
        if (isdead) return;
        if (_running) _animator?.SetBool(_runParameter, false);
        _running = false;
        _marchSent = false;
        if (_agent != null) _agent.isStopped = true;
    }

    // The hit flash. Every hit would start its own 0.2 s wait, and the first to end stops all the
    // others, so one countdown from the first hit of a burst does the same without a routine per hit.
    void BackMaterial()
    {
        _flashLeft = -1f;
        if (_renderer != null && _enemyMaterial.Length > 0) _renderer.material = _enemyMaterial[0];
        // One stop switch for every timed step of this enemy: the animation delay and the agro loop.
        StopAllCoroutines();
        _animAt = _agroAt = double.NaN;
    }

    protected override void OnDisable()
    {
        // Like routines, the timed steps end when the enemy is hidden; a pooled one begins anew.
        _animAt = _agroAt = double.NaN;
    }

    protected override void Update()
    {
        var now = Time.timeAsDouble;
        if (now >= _removeAt)
        {
            _removeAt = double.NaN;
            gameObject.SetActive(false);
            _group?.Rest(this);
            return;
        }
        if (_beginDue)
        {
            _beginDue = false;
            Begin();
        }
        if (now >= _animAt)
        {
            _animAt = double.NaN;
            if (_animator != null) _animator.enabled = true;
        }
        if (now >= _agroAt) AgroStep();
        var dt = Time.deltaTime;
        if (_flashLeft >= 0f && (_flashLeft -= dt) <= 0f) BackMaterial();
        if (_isAttack && AttackTarget != null && !AttackTarget.isdead && !isStun)
        {
            if (currentAttackTimer > 0f) currentAttackTimer -= dt;
            else
            {
                _animator?.SetTrigger(_animAttackKey);
                AttackTarget.TakeDamage(_attack);
                currentAttackTimer = _attackTimer;
                if (AttackTarget.isdead) AttackTarget = null;
            }
            StopDistance();
        }

        if (AttackTarget != null && AttackTarget.isdead) AttackTarget = null;

        if (AttackTarget == null && !isdead && !isStun && _agent != null)
        {
            // The agent is sent on the march once, and again only when the target moved or the
            // agent was stopped or sent elsewhere since: its destination and switch hold in between,
            // and a crowd of thousands that wrote them every frame would read every agent too.
            var goal = Target != null ? Target.position : Vector3.Zero;
            if (!_marchSent || goal != _marchGoal)
            {
                if (Target != null) _agent.SetDestination(goal);
                _agent.isStopped = false;
                _marchSent = true;
                _marchGoal = goal;
            }
            // Set once per start of a march, not every frame: a crowd of thousands updates here.
            if (!_running) _animator?.SetBool(_runParameter, true);
            _running = true;
        }

        if (isPoison)
        {
            if (poisonTimer <= 0f)
            {
                TakeDamage(BoostDamage.damage + 10, 0);
                poisonTimer = 1f;
            }
            else poisonTimer -= dt;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var warrior = other.gameObject.GetComponent<WarriorAttack_1>();
        if (warrior != null && !isCoinMan)
        {
            AttackTarget = warrior;
            CheckerAgro();
            if (!isdead && _agent != null) _agent.SetDestination(warrior.transform.position);
            _marchSent = false;
        }
        if (other.gameObject.GetComponent<PoisonWrapper>() != null) isPoison = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.GetComponent<PoisonWrapper>() != null) isPoison = false;
    }

    /// <summary>Removes hit points (any source, any kind code) and flashes; the first blow to zero kills.</summary>
    public void TakeDamage(int damage, int type)
    {
        if (!isdead) DamageNumbers.Show(transform.position + NumberHeight, damage);
        _health -= damage;
        if (_renderer != null && _enemyMaterial.Length > 1) _renderer.material = _enemyMaterial[1];
        if (gameObject.activeInHierarchy && _flashLeft < 0f) _flashLeft = FlashTime;
        if (_health > 0 || isdead) return;

        _randomSpell?.RandomSpellProgess();
        if (!MainBuild.Isdead)
        {
            _wallet?.SetMoney(IncomeMoney.MoneyForKill * AdsButton.MoneyBonusX);
            Records.RunStats.Kill();
        }
        var body = GetComponent<BoxCollider>();
        if (body != null) body.enabled = false;
        if (SkeletDead != null)
        {
            if (isBomber) SkeletDead.Play();
            else Instantiate(SkeletDead, transform.position, Quaternion.Identity);
        }
        else if (DeadParticles != null)
        {
            DeadParticles.transform.position = transform.position;
            DeadParticles.Play();
        }
        if (_agent != null)
        {
            _agent.isStopped = true;
            _agent.enabled = false;
        }
        _animator?.gameObject.SetActive(false);
        if (_group != null && _group.Pooled) _removeAt = Time.timeAsDouble + RemoveDelay;
        else Destroy(gameObject, RemoveDelay);
        isdead = true;
    }
}
