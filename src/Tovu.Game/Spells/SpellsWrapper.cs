using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Rendering;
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
    /// <summary>The ids of the shipped spells, by which the scripted players and the tests name them.</summary>
    public const int Heal = 0, Mines = 1, MeteorId = 2, Bomber = 4, Stun = 6, Poison = 7, Ice = 8;

    /// <summary>The price of a granted cast: never paid, because the grant adds the charge first.</summary>
    public const int GrantPrice = 10000;

    public int[] spellQty = new int[9];
    /// <summary>The spells of the row by id; null where no spell has the id.</summary>
    public SpellEffect?[] effects = Array.Empty<SpellEffect?>();
    /// <summary>The bonus offer that grants a charge of a spell, for each spell that has one.</summary>
    public (int spell, int reward)[] offers = Array.Empty<(int, int)>();
    Wallet? _wallet;

    public SpellEffect? Of(int id) => id >= 0 && id < effects.Length ? effects[id] : null;

    protected override void Start()
    {
        _wallet = FindObjectOfType<Wallet>();
        foreach (var spell in effects) spell?.Start(this);
        RegisterRewards(FindObjectOfType<MAXReward>(true));
    }

    /// <summary>Each spell's bonus offer grants a charge of it, asked for as its button asks.</summary>
    void RegisterRewards(MAXReward? rewards)
    {
        if (rewards == null) return;
        foreach (var (spell, reward) in offers)
        {
            var id = spell;
            rewards.RegisterGrant(reward, () =>
            {
                Of(id)?.Asked();
                AdsSpells(id);
            }, "get_spell_" + Of(id)?.Name);
        }
    }

    public int GetSpellQtyId(int id) => spellQty[id];

    public void AddSpellQty(int spellId) => spellQty[spellId]++;

    /// <summary>Pays <paramref name="price"/> for one charge of the spell and casts it; too little money does nothing.</summary>
    public void BuySpell(int price, int spellId)
    {
        var money = _wallet?.GetMoney() ?? 0;
        if (money < price) return;
        AddSpellQty(spellId);
        _wallet!.SetMoney(-price);
        Use(spellId, price);
    }

    /// <summary>A granted charge (a reward or the random spell), cast at once unless a drop of that spell is pending.</summary>
    public void AdsSpells(int spellId)
    {
        AddSpellQty(spellId);
        Use(spellId, GrantPrice);
    }

    /// <summary>The spell's button: the spell is asked for, then cast.</summary>
    public void Press(int id, int price)
    {
        Of(id)?.Asked();
        Use(id, price);
    }

    /// <summary>Casts the spell with a charge, or buys one (which casts) when none is left; nothing while it is pending.</summary>
    public void Use(int id, int price)
    {
        var spell = Of(id);
        if (spell == null || spell.Pending) return;
        if (!TakeCharge(id, price)) return;
        Debug.Log(spell.CastLog);
        spell.Cast(this);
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

    protected override void Update()
    {
        foreach (var spell in effects) spell?.Update(this);
    }

    // Handles on the shipped spells, for the scripted players and the tests.
    public void UseHeal(int price) => Use(Heal, price);
    public void UseMine(int price) => Use(Mines, price);
    public void UseMeteor(int price) => Use(MeteorId, price);
    public void UseBomber(int price) => Use(Bomber, price);
    public void UseStun(int price) => Use(Stun, price);
    public void UsePoison(int price) => Use(Poison, price);
    public void UseIce(int price) => Use(Ice, price);
    public bool isActiveMine => Of(Mines)?.Pending == true;
    public bool isActivePoison => Of(Poison)?.Pending == true;
    public GameObject? mineActivator => Of(Mines)?.Field;
    public GameObject? poisonActivator => Of(Poison)?.Field;
    public GameObject? meteorActivator => Of(MeteorId)?.Field;
    public ParticleSystem? _iceParticles => Of(Ice)?.Field?.GetComponent<ParticleSystem>();
    public bool MeteorActive => Of(MeteorId)?.Active == true;
    public Vector3 MineHome => Of(Mines)?.Home ?? Vector3.Zero;
    public Vector3 PoisonHome => Of(Poison)?.Home ?? Vector3.Zero;
}
