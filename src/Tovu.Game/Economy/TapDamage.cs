namespace Tovu.Game.Economy;

/// <summary>Damage of one tap: 2 on a new save, +5 per completed research.</summary>
public sealed class TapDamage() : SavedStat(Key, First, 5)
{
    public const string Key = "TapDamageValue";
    const int First = 2;

    public static int TapDamageValue = First;

    protected override int Value { get => TapDamageValue; set => TapDamageValue = value; }

    internal static void ResetForNewRun() => TapDamageValue = First;
}
