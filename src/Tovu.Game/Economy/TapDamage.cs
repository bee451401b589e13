using Tovu.Engine;
using Tovu.Engine.UI;

namespace Tovu.Game.Economy;

/// <summary>Damage of one tap: 2 on a new save, +5 per completed research.</summary>
public sealed class TapDamage : Behaviour
{
    public static int TapDamageValue = 2;
    public Text? TapDamageValueDisplayText;
    public const string Key = "TapDamageValue";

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
        if (State.TovuPrefs.HasKey(Key)) TapDamageValue = State.TovuPrefs.GetInt(Key);
        else
        {
            TapDamageValue = 2;
            State.TovuPrefs.SetInt(Key, 2);
        }
    }

    public void Upgrade()
    {
        Load();
        TapDamageValue += 5;
        State.TovuPrefs.SetInt(Key, TapDamageValue);
        UpdateText();
    }

    public void UpdateText()
    {
        if (TapDamageValueDisplayText != null) TapDamageValueDisplayText.text = TapDamageValue.ToString();
    }

    internal static void ResetForNewRun() => TapDamageValue = 2;
}
