using Tovu.Engine;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.State;

namespace Tovu.Game.Forces;

/// <summary>
/// One tower slot on the battlefield: shows the built kind and performs its periodic action. The
/// heal tower (0) revives one fallen warrior of a random line every 6 s, the money tower (2) pays a
/// flat 20 every 5 s while the base stands; the attack tower (1) works through its effect object.
/// </summary>
public sealed class Tower : Behaviour
{
    public const int Heal = 0;
    public const int Attack = 1;
    public const int Money = 2;
    public const float HealInterval = 6f;
    public const float MoneyInterval = 5f;
    public const int MoneyPayment = 20;

    static readonly int InTrigger = Animator.StringToHash("in");

    public int activatorId;
    public GameObject? pickUpParticle;
    public Animator? _coinAddAnim;
    public GameObject?[] towerSpells = Array.Empty<GameObject?>();
    public WarriorsCoreUpgrade[] _warriorCoreUpgrades = Array.Empty<WarriorsCoreUpgrade>();
    Wallet? _wallet;
    public bool isActive;
    public float timer;
    AudioSource? _audioSource;

    protected override void Start()
    {
        _warriorCoreUpgrades = FindObjectsOfType<WarriorsCoreUpgrade>();
        _wallet = FindObjectOfType<Wallet>();
        _audioSource = GetComponentInParent<AudioSource>();
    }

    public void ActivateTower(int id)
    {
        _audioSource?.Play();
        activatorId = id;
        towerSpells[id]?.SetActive(true);
        isActive = true;
        pickUpParticle?.SetActive(false);
    }

    public void DeleteTower()
    {
        activatorId = 0;
        pickUpParticle?.SetActive(true);
        foreach (var t in towerSpells) t?.SetActive(false);
        isActive = false;
    }

    protected override void Update()
    {
        if (!isActive) return;
        switch (activatorId)
        {
            case Money:
                if (timer <= 0f && !MainBuild.Isdead)
                {
                    _wallet?.SetMoney(MoneyPayment);
                    _coinAddAnim?.SetTrigger(InTrigger);
                    timer = MoneyInterval;
                }
                timer -= Time.deltaTime;
                break;
            case Heal:
                if (timer <= 0f)
                {
                    if (_warriorCoreUpgrades.Length > 0)
                        _warriorCoreUpgrades[GameRandom.Range(0, _warriorCoreUpgrades.Length)].HealSingleWarrior(true);
                    timer = HealInterval;
                }
                timer -= Time.deltaTime;
                break;
        }
    }
}
