namespace Tovu.Engine.UI;

/// <summary>A rectangle in window pixels: (x, y) is the top-left corner and y grows downward.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Edges count as inside on the top-left and outside on the bottom-right.</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    /// <summary>Whether the two share any area (rectangles that only touch do not).</summary>
    public bool Overlaps(ScreenRect other) => x < other.xMax && other.x < xMax && y < other.yMax && other.y < yMax;

    /// <summary>The rectangle grown by <paramref name="by"/> pixels on every side (shrunk when negative).</summary>
    public ScreenRect Grown(float by) => new(x - by, y - by, width + 2f * by, height + 2f * by);

    /// <summary>The rectangle moved by <paramref name="offset"/> pixels.</summary>
    public ScreenRect Moved(Vector2 offset) => this with { x = x + offset.X, y = y + offset.Y };
}
