namespace Tovu.Game.Screens;

/// <summary>Whether the developer keys work in this run (the program's --dev option): N skips to the next level.</summary>
public static class DevMode
{
    public static bool Enabled { get; private set; }

    internal static void ResetForNewRun(bool enabled) => Enabled = enabled;
}
