using System.Collections;
using Tovu.Engine;
using Tovu.Game.Online;
using Tovu.Game.State;

namespace Tovu.Game.Spells;

/// <summary>
/// The spell inventory of a battle: the charges of every spell, the purchase of a spell for money
/// when no charge is left, and the start of each spell's effect. A purchase always casts at once,
/// so it never leaves a charge in stock; charges are not saved.
/// </summary>
public sealed class SpellsWrapper : Behaviour
{
    public const int Heal = 0, Mines = 1, MeteorId = 2, Bomber = 4, Stun = 6, Poison = 7, Ice = 8;

    /// <summary>The price of a granted cast: never paid, because the grant adds the charge first.</summary>
    public const int GrantPrice = 10000;

    public const float MeteorSeconds = 15f;
    public const float StunSeconds = 25f;
    public const float IceSeconds = 25f;

    public int[] spellQty = new int[9];
    Wallet? _wallet;
    Economy.WarriorsCoreUpgrade[] _warriorsCoreUpgrade = Array.Empty<Economy.WarriorsCoreUpgrade>();
    public Transform? spawnPoint;
    public ParticleSystem? _iceParticles;
    public GameObject? mineActivator;
    public GameObject? meteorActivator;
    public GameObject? bomberWrapper;
    public Animator? stunWrapper;
    public GameObject? poisonActivator;
    float _timerMeteor;
    bool _meteorActive;
    public bool isActiveMine;
    public bool isActivePoison;
    readonly Vector3[] _fieldPosition = new Vector3[2];

    static readonly WaitForSeconds StunTime = new(StunSeconds);
    static readonly WaitForSeconds IceTime = new(IceSeconds);

    public static bool IsSpell(int id) => id is Heal or Mines or MeteorId or Bomber or Stun or Poison or Ice;

    public bool MeteorActive => _meteorActive;
    public float MeteorTimeLeft => _timerMeteor;
    public Vector3 MineHome => _fieldPosition[0];
    public Vector3 PoisonHome => _fieldPosition[1];

    protected override void Start()
    {
        _wallet = FindObjectOfType<Wallet>();
        _warriorsCoreUpgrade = FindObjectsOfType<Economy.WarriorsCoreUpgrade>(true);
        if (mineActivator != null) _fieldPosition[0] = mineActivator.transform.position;
        if (poisonActivator != null) _fieldPosition[1] = poisonActivator.transform.position;
        RegisterRewards(FindObjectOfType<MAXReward>(true));
    }

    /// <summary>Bonus offers 5 to 11 grant a charge of heal, mines, meteor, bomber, stun, poison and ice.</summary>
    void RegisterRewards(MAXReward? rewards)
    {
        if (rewards == null) return;
        rewards.RegisterGrant(5, () => AdsSpells(Heal));
        rewards.RegisterGrant(6, () =>
        {
            DropButton(mineActivator)?.AdsButtonChecker(false);
            AdsSpells(Mines);
        });
        rewards.RegisterGrant(7, () => AdsSpells(MeteorId));
        rewards.RegisterGrant(8, () => AdsSpells(Bomber));
        rewards.RegisterGrant(9, () => AdsSpells(Stun));
        rewards.RegisterGrant(10, () =>
        {
            DropButton(poisonActivator)?.AdsButtonChecker(false);
            AdsSpells(Poison);
        });
        rewards.RegisterGrant(11, () => AdsSpells(Ice));
    }

    static Economy.ButtonInfo? DropButton(GameObject? activator) => activator?.GetComponent<MineController>()?._buttonInfo;

    public int GetSpellQtyId(int id) => spellQty[id];

    public void AddSpellQty(int spellId) => spellQty[spellId]++;

    /// <summary>Pays <paramref name="price"/> for one charge of the spell and casts it; too little money does nothing.</summary>
    public void BuySpell(int price, int spellId)
    {
        var money = _wallet?.GetMoney() ?? 0;
        if (money < price) return;
        AddSpellQty(spellId);
        _wallet!.SetMoney(-price);
        Cast(spellId, price);
    }

    /// <summary>A granted charge (a reward or the random spell), cast at once unless a drop of that spell is pending.</summary>
    public void AdsSpells(int spellId)
    {
        AddSpellQty(spellId);
        Cast(spellId, GrantPrice);
    }

    void Cast(int spellId, int price)
    {
        switch (spellId)
        {
            case Heal: UseHeal(price); break;
            case Mines: UseMine(price); break;
            case MeteorId: UseMeteor(price); break;
            case Bomber: UseBomber(price); break;
            case Stun: UseStun(price); break;
            case Poison: UsePoison(price); break;
            case Ice: UseIce(price); break;
        }
    }

    /// <summary>Uses a charge of the spell, or buys one (which casts again) when none is left.</summary>
    bool TakeCharge(int id, int price)
    {
        if (spellQty[id] <= 0)
        {
            BuySpell(price, id);
            return false;
        }
        spellQty[id]--;
        Records.RunStats.SpellCast(id);
        return true;
    }

    public void UseHeal(int price)
    {
        if (!TakeCharge(Heal, price)) return;
        Debug.Log("spell: heal");
        foreach (var line in _warriorsCoreUpgrade) line.CheckWarriors(1);
    }

    public void UseMine(int price)
    {
        if (isActiveMine) return;
        if (!TakeCharge(Mines, price)) return;
        Debug.Log("spell: mines");
        ShowAtHome(mineActivator, _fieldPosition[0]);
        isActiveMine = true;
    }

    public void UseMeteor(int price)
    {
        if (!TakeCharge(MeteorId, price)) return;
        Debug.Log("spell: meteor");
        meteorActivator?.SetActive(true);
        _meteorActive = true;
        _timerMeteor = MeteorSeconds;
    }

    public void UseBomber(int price)
    {
        if (!TakeCharge(Bomber, price)) return;
        Debug.Log("spell: bomber");
        if (bomberWrapper != null)
            Instantiate(bomberWrapper, spawnPoint?.position ?? Vector3.Zero, Quaternion.Identity).SetActive(true);
    }

    public void UseStun(int price)
    {
        if (!TakeCharge(Stun, price)) return;
        Debug.Log("spell: stun");
        stunWrapper?.SetTrigger("show");
        StartCoroutine(StunHide());
    }

    public void UsePoison(int price)
    {
        if (isActivePoison) return;
        if (!TakeCharge(Poison, price)) return;
        Debug.Log("spell: poison");
        ShowAtHome(poisonActivator, _fieldPosition[1]);
        isActivePoison = true;
    }

    public void UseIce(int price)
    {
        if (!TakeCharge(Ice, price)) return;
        Debug.Log("spell: ice");
        _iceParticles?.Play();
        StartCoroutine(IceHide());
    }

    static void ShowAtHome(GameObject? activator, Vector3 home)
    {
        if (activator == null) return;
        activator.transform.position = home;
        activator.SetActive(true);
    }

    public IEnumerator StunHide()
    {
        yield return StunTime;
        stunWrapper?.SetTrigger("hide");
    }

    public IEnumerator IceHide()
    {
        yield return IceTime;
        _iceParticles?.Stop();
    }

    protected override void Update()
    {
        if (!_meteorActive) return;
        if (_timerMeteor > 0f) _timerMeteor -= Time.deltaTime;
        else
        {
            _timerMeteor = 0f;
            meteorActivator?.SetActive(false);
            _meteorActive = false;
        }
    }
}
