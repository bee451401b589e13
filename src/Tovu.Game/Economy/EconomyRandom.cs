namespace Tovu.Game.Economy;

/// <summary>
/// The random draws of chests and chest gold, kept apart from the battle's stream so that a seeded
/// run of the battle (balance checks, replays) unfolds the same whether or not chests are drawn.
/// Seeded from the app's seed when it has one.
/// </summary>
public static class EconomyRandom
{
    static System.Random? _random;

    static System.Random R => _random ??= Tovu.Engine.Hosting.App.Current?.Options.Seed is { } seed
        ? new System.Random(unchecked(seed * 31 + 0x5eed))
        : new System.Random();

    /// <summary>An integer from min (included) to max (excluded).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    internal static void ResetForNewRun() => _random = null;
}
