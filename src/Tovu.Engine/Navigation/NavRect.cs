namespace Tovu.Engine.Navigation;

/// <summary>An axis-aligned rectangle on the XZ plane (X in <c>x</c>, Z in <c>y</c>); the corners are sorted on creation.</summary>
public readonly struct NavRect
{
    public readonly Vector2 min;
    public readonly Vector2 max;

    public NavRect(Vector2 min, Vector2 max)
    {
        this.min = Vector2.Min(min, max);
        this.max = Vector2.Max(min, max);
    }

    /// <summary>A rectangle of the given XZ size around an XZ centre.</summary>
    public static NavRect FromCenter(Vector2 center, Vector2 size) => new(center - size * 0.5f, center + size * 0.5f);

    public Vector2 center => (min + max) * 0.5f;
    public Vector2 size => max - min;

    public bool Contains(Vector2 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;

    public override string ToString() => $"NavRect({min} .. {max})";
}
