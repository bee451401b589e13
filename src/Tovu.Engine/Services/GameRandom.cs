namespace Tovu.Engine.Services;

/// <summary>The app's seedable random source.</summary>
public static class GameRandom
{
    static System.Random R => Hosting.App.RequireCurrent().Random;

    public static void InitState(int seed) => Hosting.App.RequireCurrent().Random = new System.Random(seed);

    /// <summary>An integer from min (included) to max (excluded); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        // NextDouble never returns 1, so scale by the next representable step to include max.
        var t = R.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(maxInclusive, minInclusive + (maxInclusive - minInclusive) * t);
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float value => Range(0f, 1f);
}
