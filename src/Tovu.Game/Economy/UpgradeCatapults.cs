using System.Globalization;
using Tovu.Engine.UI;
using Tovu.Game.State;

namespace Tovu.Game.Economy;

/// <summary>
/// The catapult slot's counters: each completed research adds a level, every sixth wraps the
/// level to 0 and adds a cycle (at most 8). The attack text shows the table entry of the slot level.
/// </summary>
public sealed class UpgradeCatapults : SavedResearchEffect
{
    public Text? _attackDisplayText;
    public int[] _attack = Array.Empty<int>();
    UpgradeDetails? _upgradeDetails;
    /// <summary>The catapult's stones: their damage is the attack of the slot's level, so the research is felt in the fight.</summary>
    public Battle.ParticleCollisionDamage? catapultShot;
    public int _cycle;
    public int _currentLevel;

    public const string CycleKey = "catapultCycle";
    public const string LevelKey = "_currentLevelCatapult";
    public const int MaxCycle = 8;

    protected override void Load()
    {
        _upgradeDetails = GetComponent<UpgradeDetails>();
        if (TovuPrefs.HasKey(CycleKey)) _cycle = TovuPrefs.GetInt(CycleKey);
        _currentLevel = TovuPrefs.GetInt(LevelKey);
    }

    /// <summary>The attack the slot's current level gives; past the table, its last entry.</summary>
    public int Attack
    {
        get
        {
            if (_attack.Length == 0) return 0;
            var level = _upgradeDetails?.Level ?? 0;
            return _attack[Math.Clamp(level, 0, _attack.Length - 1)];
        }
    }

    protected override void Raise()
    {
        _currentLevel++;
        if (_currentLevel > 5)
        {
            if (_cycle < MaxCycle) _cycle++;
            _currentLevel = 0;
            TovuPrefs.SetInt(CycleKey, _cycle);
        }
        TovuPrefs.SetInt(LevelKey, _currentLevel);
    }

    public override void UpdateText()
    {
        if (_attackDisplayText != null) _attackDisplayText.text = Attack.ToString(CultureInfo.InvariantCulture);
        if (catapultShot != null && _attack.Length > 0) catapultShot.damage = Attack;
    }
}
