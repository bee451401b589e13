namespace Tovu.Game.Economy;

/// <summary>
/// What completed while the player was away: the research slots fill it at their creation, the
/// offline earnings window reads it when it starts and empties it.
/// </summary>
public static class AwayReceipt
{
    static readonly List<string> _research = new();

    public static IReadOnlyList<string> Research => _research;

    public static void Completed(string slot, int shownLevel) => _research.Add(Texts.Format("offline.researchLine", slot, shownLevel));

    public static void Clear() => _research.Clear();

    internal static void ResetForNewRun() => _research.Clear();
}
