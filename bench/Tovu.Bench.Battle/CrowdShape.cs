namespace Tovu.Bench.Battle;

/// <summary>Where a crowd of enemies starts.</summary>
public enum CrowdShape
{
    /// <summary>All in the field in front of the portals (22 × 30 units), however many there are: density grows with the count.</summary>
    SpawnBox,

    /// <summary>The density of 1,000 enemies in the spawn box, the field growing with the count.</summary>
    ConstantDensity,
}

public static class Crowd
{
    const float BoxWidth = 22f, BoxDepth = 30f, BoxNear = 16f;

    /// <summary>The start positions (x, z) of a crowd; the same for the game and the reference.</summary>
    public static Vector2[] Positions(int n, CrowdShape shape)
    {
        var (w, d) = Size(n, shape);
        var rng = new Random(3);
        var p = new Vector2[n];
        for (var i = 0; i < n; i++)
            p[i] = new Vector2(-w / 2f + (float)rng.NextDouble() * w, BoxNear + (float)rng.NextDouble() * d);
        return p;
    }

    /// <summary>The walkable rectangle that holds the crowd, the base and the march target.</summary>
    public static (Vector2 min, Vector2 max) Area(int n, CrowdShape shape)
    {
        var (w, d) = Size(n, shape);
        return (new Vector2(MathF.Min(-13f, -w / 2f - 2f), -2f), new Vector2(MathF.Max(13f, w / 2f + 2f), MathF.Max(42f, BoxNear + d + 2f)));
    }

    static (float w, float d) Size(int n, CrowdShape shape)
    {
        if (shape == CrowdShape.SpawnBox) return (BoxWidth, BoxDepth);
        var s = MathF.Sqrt(n / 1000f);
        return (BoxWidth * s, BoxDepth * s);
    }
}
