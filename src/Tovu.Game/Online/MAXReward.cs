using System.Globalization;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Battle;
using Tovu.Game.Economy;
using Tovu.Game.Forces;
using Tovu.Game.State;

namespace Tovu.Game.Online;

/// <summary>
/// Grants every bonus offer of the game by its reward id (1 to 33) at the moment it is asked for,
/// then reports the watched ad. No video is shown; on the desktop the offers are bonus buttons.
/// The spells, the boosts and the random spell register their own grants (<see cref="RegisterGrant(int, System.Action, string)"/>).
/// </summary>
public sealed class MAXReward : Behaviour
{
    public const int FirstId = 1;
    public const int LastId = 33;
    /// <summary>The rewards that build a tower of kind 0, 1, 2... for free.</summary>
    public const int FirstFreeTower = 28, LastFreeTower = 30;
    /// <summary>The rewards of the research slots' free-research and speed-up offers.</summary>
    public const int FirstResearch = 17, LastResearch = 26;

    int _idRewardButton;
    AppMetEvents? _appMetEvents;
    readonly int _internetConnection = 1;
    Rampage? _rampage;
    QuestManager? _questManager;
    EarnBuild? _earnOffline;
    public TowerWrapper? _towerWrapper;
    /// <summary>First line, second line.</summary>
    public WarriorsCoreUpgrade?[] _warriorsUpgrades = new WarriorsCoreUpgrade?[2];
    public AddWarriors? _addWarriors;
    /// <summary>The research slots; rewards 17 to 26 go to the slot whose free or speed-up offer they are.</summary>
    public UpgradeDetails?[] _upgradesDetails = Array.Empty<UpgradeDetails?>();
    public Text? _rewardMoneyDisplayText;
    Wallet? _wallet;

    /// <summary>Free-money rewards taken in this run of the app, capped at 10.</summary>
    public static int rewardMoneyCounter;

    public int RandomChestOfGold;

    /// <summary>Grants of rewards whose owner registered itself, by reward id.</summary>
    readonly Action?[] _ownerGrants = new Action?[LastId + 1];

    public static readonly string[] Placements =
    {
        "",
        "get_timeX2", "get_goldx3", "get_Free_gold", "get_10_gems",
        "get_spell_heal", "get_spell_mines", "get_spell_meteor", "get_spell_bomber", "get_spell_stun", "get_spell_poison", "get_spell_ice",
        "get_rampage_1stLine", "get_rampage_2ndLine", "get_continueGame",
        "get_freeUpgrade_1stLine", "get_freeUpgrade_2ndLine",
        "get_freeUpgrade_offlineEarn", "get_-1hr_offlineEarn",
        "get_freeUpgrade_goldForKill", "get_-1hr_goldForKill",
        "get_freeUpgrade_durationRampage", "get_-1hr_durationRampage",
        "get_freeUpgrade_damageBoosts", "get_-1hr_damageBoosts",
        "get_freeUpgrade_tapDamage", "get_-1hr_tapDamage",
        "get_X2_earnOffline",
        "get_tower_heal", "get_tower_attack", "get_tower_money",
        "get_add_warrior", "get_pickUp_ChestOfGold", "get_random_boost",
    };

    /// <summary>Rewards granted by an owner that registers itself with <see cref="RegisterGrant(int, System.Action, string)"/>.</summary>
    public static bool IsOwnerGranted(int id) => id is 1 or 2 or (>= 5 and <= 11) or 33;

    /// <summary>The rewards a spell's bonus offer may be: those of the shipped spells, or one past the dispatcher's own, whose placement its owner names.</summary>
    public static bool IsSpellReward(int id) => id is (>= 5 and <= 11) or > LastId;

    public static string SpellRewards => $"5 to 11, or above {LastId}";

    /// <summary>Rewards past <see cref="LastId"/>, with the placement their owner gave them.</summary>
    readonly Dictionary<int, (Action grant, string placement)> _contentGrants = new();

    protected override void Awake() => SetRandomMoney();

    protected override void Start()
    {
        _appMetEvents = FindObjectOfType<AppMetEvents>();
        _wallet = FindObjectOfType<Wallet>();
        _questManager = FindObjectOfType<QuestManager>();
        _rampage = FindObjectOfType<Rampage>();
        _earnOffline = FindObjectOfType<EarnBuild>();
        UpdateMoneyText();
    }

    /// <summary>
    /// The owner of a reward (the spell inventory for 5 to 11, the rampage for 12 and 13, ...) hands
    /// the dispatcher what granting it means. A later registration replaces an earlier one.
    /// </summary>
    public void RegisterGrant(int id, Action grant)
    {
        if (!IsOwnerGranted(id)) throw new ArgumentOutOfRangeException(nameof(id), id, "this reward is granted by the dispatcher itself");
        _ownerGrants[id] = grant;
    }

    /// <summary>
    /// As <see cref="RegisterGrant(int, Action)"/>; a reward past <see cref="LastId"/> (a spell's own
    /// offer) reports <paramref name="placement"/> when it is watched.
    /// </summary>
    public void RegisterGrant(int id, Action grant, string placement)
    {
        if (id <= LastId) RegisterGrant(id, grant);
        else _contentGrants[id] = (grant, placement);
    }

    public bool HasGrant(int id) => id >= FirstId && (id <= LastId ? !IsOwnerGranted(id) || _ownerGrants[id] != null : _contentGrants.ContainsKey(id));

    /// <summary>The name the analytics know reward <paramref name="id"/> by; empty for none.</summary>
    public string PlacementOf(int id) =>
        id >= FirstId && id <= LastId ? Placements[id] : _contentGrants.TryGetValue(id, out var g) ? g.placement : "";

    public void AdsGetReward(int _id)
    {
        _idRewardButton = _id;
        OnRewardedAdReceivedRewardEvent();
    }

    public void OnRewardedAdReceivedRewardEvent()
    {
        var id = _idRewardButton;
        _idRewardButton = 0;
        if (id < FirstId || (id > LastId && !_contentGrants.ContainsKey(id))) return;
        if (!Grant(id))
        {
            Debug.LogError($"reward {id} ({PlacementOf(id)}) has no owner in this scene; nothing granted");
            return;
        }
        _appMetEvents?.VideoAdsWatch("rewarded", "watched", PlacementOf(id), _internetConnection);
    }

    /// <summary>Performs reward <paramref name="id"/>; false when its owner is missing.</summary>
    bool Grant(int id)
    {
        if (id > LastId)
        {
            _contentGrants[id].grant();
            return true;
        }
        switch (id)
        {
            case 3:
                _wallet?.SetMoney(1000 + 1000 * rewardMoneyCounter);
                if (rewardMoneyCounter <= 9) rewardMoneyCounter++;
                UpdateMoneyText();
                return true;
            case 4:
                _wallet?.SetGems(10);
                return true;
            case 12 or 13:
                if (_rampage == null) return false;
                _rampage.AdsRampage(id - 12);
                return true;
            case 14:
                if (_questManager == null) return false;
                _questManager.AdsPlayerContinue();
                return true;
            case 15 or 16:
                var line = _warriorsUpgrades.Length > id - 15 ? _warriorsUpgrades[id - 15] : null;
                if (line == null) return false;
                line.UseUpgrade();
                return true;
            case >= FirstResearch and <= LastResearch:
                foreach (var slot in _upgradesDetails)
                {
                    if (slot == null) continue;
                    if (slot.freeReward == id) slot.UseUpgrade();
                    else if (slot.speedUpReward == id) slot.AdsUpgradeProcess();
                    else continue;
                    return true;
                }
                return false;
            case 27:
                if (_earnOffline == null) return false;
                _earnOffline.AdsCollectX2();
                return true;
            case >= FirstFreeTower and <= LastFreeTower:
                if (_towerWrapper == null) return false;
                _towerWrapper.UseTower(id - FirstFreeTower);
                return true;
            case 31:
                if (_addWarriors == null) return false;
                _addWarriors.AdsAddWarrior();
                return true;
            case 32:
                _wallet?.SetMoney(RandomChestOfGold);
                SetRandomMoney();
                return true;
            default:
                var grant = _ownerGrants[id];
                if (grant == null) return false;
                grant();
                return true;
        }
    }

    public void SetRandomMoney() => RandomChestOfGold = EconomyRandom.Range(800, 2500);

    /// <summary>The size of the next free-money reward, in thousands.</summary>
    public int NextFreeMoneyThousands => rewardMoneyCounter + 1;

    void UpdateMoneyText()
    {
        if (_rewardMoneyDisplayText != null)
            _rewardMoneyDisplayText.text = "+" + NextFreeMoneyThousands.ToString(CultureInfo.InvariantCulture) + "K";
    }

    internal static void ResetForNewRun() => rewardMoneyCounter = 0;
}
