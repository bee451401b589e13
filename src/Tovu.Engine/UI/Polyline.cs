using Tovu.Engine.Core;

namespace Tovu.Engine.UI;

/// <summary>
/// A line through points placed as fractions of the element's rectangle: (0, 0) is its bottom-left
/// corner and (1, 1) its top-right, so the line follows the element when the window changes size.
/// Charts and rules draw with it. It does not catch the pointer unless asked to.
/// </summary>
public sealed class Polyline : Graphic
{
    readonly List<Vector2> _points = new();

    /// <summary>Stroke width in canvas units.</summary>
    public float thickness = 2f;

    /// <summary>Diameter, in canvas units, of a dot drawn on every point; 0 draws none.</summary>
    public float markerSize;

    public Polyline() => raycastTarget = false;

    public int pointCount => _points.Count;

    /// <summary>The point as a fraction of the rectangle.</summary>
    public Vector2 GetPoint(int index) => _points[index];

    public void ClearPoints() => _points.Clear();

    /// <summary>Adds a point; coordinates outside 0..1 are clamped to the rectangle, and a non-number becomes 0.</summary>
    public void AddPoint(Vector2 fraction) => _points.Add(new Vector2(Fraction(fraction.X), Fraction(fraction.Y)));

    /// <summary>Where the point lies in window pixels (y down).</summary>
    public Vector2 GetScreenPoint(int index)
    {
        var r = rectTransform.GetScreenRect();
        var p = _points[index];
        return new Vector2(r.x + p.X * r.width, r.yMax - p.Y * r.height);
    }

    static float Fraction(float v) => float.IsNaN(v) ? 0f : MathUtil.Clamp01(v);
}
