namespace Tovu.Game.Economy;

/// <summary>
/// What completed while the player was away: the research slots fill it at their creation, the
/// offline earnings window reads it when it starts and empties it.
/// </summary>
public static class AwayReceipt
{
    /// <summary>One completed research: the text key of its slot's name and the level the panel shows now.</summary>
    public readonly record struct Line(string slotKey, int shownLevel)
    {
        /// <summary>The line in the current language.</summary>
        public override string ToString() => Texts.Format("offline.researchLine", Texts.Get(slotKey), shownLevel);
    }

    static readonly List<Line> _research = new();

    public static IReadOnlyList<Line> Research => _research;

    public static void Completed(string slotKey, int shownLevel) => _research.Add(new Line(slotKey, shownLevel));

    public static void Clear() => _research.Clear();

    internal static void ResetForNewRun() => _research.Clear();
}
