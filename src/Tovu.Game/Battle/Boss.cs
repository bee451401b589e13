using System.Collections;
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Navigation;
using Tovu.Engine.Physics;
using Tovu.Engine.Rendering;
using Tovu.Engine.Timing;
using Tovu.Engine.UI;
using Tovu.Game.Forces;
using Tovu.Game.State;

namespace Tovu.Game.Battle;

/// <summary>
/// The strong enemy of a boss level. It marches and fights like an enemy, but carries its own
/// values, shows its health on a bar above it, lands its blow 0.4 s after the swing, switches its
/// body off for 0.1 s in every 0.9 s (so the wall and the warriors feel it again and again), pays
/// a flat 2 money at death whatever the bonuses, tells the director, and leaves a coin pickup.
/// </summary>
public sealed class Boss : Behaviour
{
    public Transform? canvasElement;
    public Animator? _animator;
    public Text? healthDisplayText;
    public ParticleSystem? _deadParticles;
    public ParticleSystem? _AttackParticle;
    public int _health = 400;
    public int _attack = 20;
    public float _attackTimer = 1.5f;
    public GameObject? coinPickup;
    public ModelRenderer? _renderer;
    public Material[] _enemyMaterial = Array.Empty<Material>();
    public WarriorAttack_1? AttackTarget;
    NavMeshAgent? _agent;
    public float currentAttackTimer = 0.5f;
    public Transform? Target;
    public QuestManager? _questManager;
    public bool isdead;
    public Wallet? _wallet;
    public ParticleSystem? tapParticleDamage;
    BoxCollider? _boxCollider;
    public bool _isAttack;

    /// <summary>What the boss pays at death, whatever the income upgrades and the money boost.</summary>
    public const int DeathMoney = 2;

    /// <summary>The bar's fixed turn in degrees: pitch, and yaw before the boss's own share is taken off.</summary>
    public const float BarPitch = 55f;
    public const float BarYaw = 25f;

    /// <summary>Kind codes up to this one play the tap-kill effect at death (the tap itself passes 5).</summary>
    public const int TapEffectMaxCode = 1;

    static readonly int _attackKey = Animator.StringToHash("attack0");
    static readonly int _runKey = Animator.StringToHash("run0");
    static readonly WaitForSeconds BodyOn = new(0.8f);
    static readonly WaitForSeconds BodyOff = new(0.1f);
    static readonly WaitForSeconds BlowDelay = new(0.4f);
    /// <summary>How long a hit shows the flash material; a hit inside the flash does not lengthen it.</summary>
    public const float FlashSeconds = 0.2f;
    float _flashLeft = -1f;

    /// <summary>The health the template started with, for the bar.</summary>
    public int MaxHealth { get; private set; }

    /// <summary>Hands over what the director owns before a boss level is spawned.</summary>
    public void Prepare(Transform? target, Wallet? wallet, QuestManager director)
    {
        Target = target;
        _wallet = wallet;
        _questManager = director;
    }

    protected override void Awake()
    {
        currentAttackTimer = 0.5f;
        MaxHealth = _health;
    }

    protected override void Start()
    {
        _boxCollider = GetComponent<BoxCollider>();
        _agent = GetComponent<NavMeshAgent>();
        if (_agent != null && Target != null) _agent.SetDestination(Target.position);
        StartCoroutine(CheckDistance());
        DisplayHEalth();
    }

    IEnumerator CheckDistance()
    {
        while (true)
        {
            CheckerAgro();
            yield return BodyOn;
            if (_boxCollider != null) _boxCollider.enabled = false;
            yield return BodyOff;
            // A dead boss keeps its body off: the wall and the tap no longer find it.
            if (_boxCollider != null && !isdead) _boxCollider.enabled = true;
        }
    }

    /// <summary>Every hit changes the number, so it is written as characters into the label's buffer: no string per hit.</summary>
    public void DisplayHEalth()
    {
        if (healthDisplayText == null) return;
        Span<char> digits = stackalloc char[16];
        if (_health.TryFormat(digits, out var length, default, System.Globalization.CultureInfo.InvariantCulture))
            healthDisplayText.SetChars(digits[..length]);
        else healthDisplayText.text = NumberText.Exact(_health);
    }

    public void CheckerAgro()
    {
        if (AttackTarget != null && !AttackTarget.isdead
            && Vector3.Distance(transform.position, AttackTarget.transform.position) < 3f)
            _isAttack = true;
        else
        {
            _isAttack = false;
            DestinationGo();
        }
    }

    public void DestinationGo()
    {
        if (isdead || _agent == null) return;
        if (AttackTarget != null) _agent.SetDestination(AttackTarget.transform.position);
        else if (Target != null) _agent.SetDestination(Target.position);
        _agent.isStopped = false;
        _animator?.SetBool(_runKey, true);
    }

    public void StopDistance()
    {
        if (isdead) return;
        _animator?.SetBool(_runKey, false);
        if (_agent != null) _agent.isStopped = true;
    }

    protected override void Update()
    {
        // A countdown rather than a routine per hit: a boss is struck many times a second.
        if (_flashLeft >= 0f && (_flashLeft -= Time.deltaTime) <= 0f)
        {
            _flashLeft = -1f;
            if (_renderer != null && _enemyMaterial.Length > 0) _renderer.material = _enemyMaterial[0];
        }
        if (canvasElement != null)
            canvasElement.eulerAngles = new Vector3(BarPitch, BarYaw - transform.rotation.Y, 0f);

        if (_isAttack && AttackTarget != null && !AttackTarget.isdead)
        {
            if (currentAttackTimer > 0f) currentAttackTimer -= Time.deltaTime;
            else
            {
                _animator?.SetTrigger(_attackKey);
                StartCoroutine(Attack());
                currentAttackTimer = _attackTimer;
                if (AttackTarget.isdead) AttackTarget = null;
            }
            StopDistance();
        }

        if (AttackTarget != null && AttackTarget.isdead) AttackTarget = null;

        if (AttackTarget == null && !isdead && _agent != null)
        {
            if (Target != null) _agent.SetDestination(Target.position);
            _agent.isStopped = false;
            _animator?.SetBool(_runKey, true);
        }
    }

    /// <summary>The blow lands 0.4 s after the swing, on the warrior still held, even if it fell meanwhile.</summary>
    IEnumerator Attack()
    {
        yield return BlowDelay;
        if (AttackTarget == null) yield break;
        AttackTarget.TakeDamage(_attack);
        _AttackParticle?.Play();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var warrior = other.gameObject.GetComponent<WarriorAttack_1>();
        if (warrior == null) return;
        AttackTarget = warrior;
        CheckerAgro();
        if (!isdead && _agent != null) _agent.SetDestination(warrior.transform.position);
    }

    /// <summary>Removes health and flashes; at zero the boss dies once. A dead boss ignores every hit.</summary>
    public void TakeDamage(int damage, int type)
    {
        if (isdead) return;
        _health -= damage;
        if (_renderer != null && _enemyMaterial.Length > 1) _renderer.material = _enemyMaterial[1];
        if (gameObject.activeInHierarchy && _flashLeft < 0f) _flashLeft = FlashSeconds;
        DamageNumbers.Show(transform.position + new Vector3(0f, 3.6f, 0f), damage, big: true);
        if (_health <= 0)
        {
            _deadParticles?.Play();
            if (type <= TapEffectMaxCode) tapParticleDamage?.Play();
            _wallet?.SetMoney(DeathMoney);
            Records.RunStats.BossKilled();
            if (_boxCollider != null) _boxCollider.enabled = false;
            if (_agent != null)
            {
                _agent.isStopped = true;
                _agent.enabled = false;
            }
            _health = 0;
            _questManager?.BossDead();
            _animator?.gameObject.SetActive(false);
            Destroy(gameObject, 2f);
            if (coinPickup != null)
            {
                if (_questManager != null) _questManager.Waves.DropCoin(coinPickup, transform.position);
                else Instantiate(coinPickup, transform.position, Quaternion.Identity);
            }
            isdead = true;
        }
        DisplayHEalth();
    }
}
