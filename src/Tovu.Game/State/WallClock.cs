namespace Tovu.Game.State;

/// <summary>The device's local date and time; tests replace it to travel in time.</summary>
public static class WallClock
{
    public static Func<DateTime> Now = static () => DateTime.Now;

    internal static void ResetForNewRun(TimeSpan ahead = default) =>
        Now = ahead == TimeSpan.Zero ? static () => DateTime.Now : () => DateTime.Now + ahead;
}
