using Tovu.Engine;
using Tovu.Engine.UI;

namespace Tovu.Game.Economy;

/// <summary>Bonus damage every spell and effect adds: 1 on a new save, +10 per completed research.</summary>
public sealed class BoostDamage : Behaviour
{
    public static int damage = 1;
    public Text? _DamageDisplayText;
    public const string Key = "boostDamage";

    protected override void Start()
    {
        if (State.TovuPrefs.HasKey(Key)) damage = State.TovuPrefs.GetInt(Key);
        else
        {
            damage = 1;
            State.TovuPrefs.SetInt(Key, 1);
        }
        UpdateText();
    }

    public void Upgrade()
    {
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
