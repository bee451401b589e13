namespace Tovu.Game.Economy;

/// <summary>Bonus damage every spell and effect adds: 1 on a new save, +10 per completed research.</summary>
public sealed class BoostDamage() : SavedStat(Key, First, 10)
{
    public const string Key = "boostDamage";
    const int First = 1;

    public static int damage = First;

    protected override int Value { get => damage; set => damage = value; }

    internal static void ResetForNewRun() => damage = First;
}
