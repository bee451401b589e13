using Tovu.Engine;

namespace Tovu.Game.Spells;

/// <summary>
/// The two boost statics the battle reads: the game speed outside pauses and the multiplier of kill
/// money. The boosts that change them arrive with the spell panel; creation resets the speed.
/// </summary>
public sealed class AdsButton : Behaviour
{
    public static float TimeScaleValue = 1f;
    public static int MoneyBonusX = 1;

    protected override void Awake() => TimeScaleValue = 1f;

    internal static void ResetForNewRun()
    {
        TimeScaleValue = 1f;
        MoneyBonusX = 1;
    }
}
