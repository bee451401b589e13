using Tovu.Engine;
using Tovu.Engine.UI;

namespace Tovu.Game.Economy;

/// <summary>Bonus damage every spell and effect adds: 1 on a new save, +10 per completed research.</summary>
public sealed class BoostDamage : Behaviour
{
    public static int damage = 1;
    public Text? _DamageDisplayText;
    public const string Key = "boostDamage";

    bool _loaded;

    // A research completed at creation upgrades before this component starts: load first.
    protected override void Awake() => Load();

    protected override void Start()
    {
        Load();
        UpdateText();
    }

    void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (State.TovuPrefs.HasKey(Key)) damage = State.TovuPrefs.GetInt(Key);
        else
        {
            damage = 1;
            State.TovuPrefs.SetInt(Key, 1);
        }
    }

    public void Upgrade()
    {
        Load();
        damage += 10;
        State.TovuPrefs.SetInt(Key, damage);
        UpdateText();
    }

    public void UpdateText()
    {
        if (_DamageDisplayText != null) _DamageDisplayText.text = damage.ToString();
    }

    internal static void ResetForNewRun() => damage = 1;
}
