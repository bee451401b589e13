using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;

namespace Tovu.Game.Screens;

/// <summary>
/// Keeps a widget over a point of the battlefield, whatever the window size. A button that would
/// sit under one of the <see cref="keepClearOf"/> panels (those at the screen's edges) or reach out
/// of the window slides toward the middle of the screen until it is clear, so it can always be
/// clicked; otherwise it stays on its point.
/// </summary>
public sealed class WorldPin : Behaviour
{
    public Vector3 world;

    /// <summary>Panels the widget must not slide under; hidden ones are ignored.</summary>
    public EdgePanels keepClearOf = EdgePanels.None;

    /// <summary>Window pixels kept between the widget and a panel or the window's edge.</summary>
    public const float Margin = 6f;

    RectTransform? _rect;
    Canvas? _canvas;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        _canvas = GetComponentInParent<Canvas>();
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera == null || _canvas == null || _rect == null) return;
        var screen = camera.WorldToScreenPoint(world);
        var point = new Vector2(screen.X, screen.Y);
        _rect.anchoredPosition = _canvas.ScreenToCanvas(point);

        var shift = ClearShift(_rect.GetScreenRect(), keepClearOf.Shown(), _canvas.pixelSize, Margin);
        if (shift != Vector2.Zero) _rect.anchoredPosition = _canvas.ScreenToCanvas(point + shift);
    }

    /// <summary>
    /// How far (window pixels) to move <paramref name="pin"/> so that it lies inside the window and
    /// off every panel, <paramref name="margin"/> pixels clear. It moves into the window first, then
    /// out of each panel it overlaps, along whichever of the two ways toward the window's middle
    /// (across or up and down) is shorter, a few rounds at most; zero when it is clear already.
    /// </summary>
    public static Vector2 ClearShift(ScreenRect pin, ReadOnlySpan<ScreenRect> panels, Vector2 window, float margin)
    {
        var shift = IntoWindow(pin, window, margin);
        for (var round = 0; round < 4; round++)
        {
            var moved = false;
            foreach (var panel in panels)
            {
                var r = pin.Moved(shift);
                // Closer than the margin counts as overlapping, so a widget that slid out keeps its distance.
                if (!r.Overlaps(panel.Grown(margin - 0.01f))) continue;
                var across = panel.center.X > window.X * 0.5f ? panel.x - margin - r.xMax : panel.xMax + margin - r.x;
                var upDown = panel.center.Y > window.Y * 0.5f ? panel.y - margin - r.yMax : panel.yMax + margin - r.y;
                if (MathF.Abs(across) <= MathF.Abs(upDown)) shift.X += across;
                else shift.Y += upDown;
                moved = true;
            }
            if (!moved) break;
        }
        return shift + IntoWindow(pin.Moved(shift), window, margin);
    }

    static Vector2 IntoWindow(ScreenRect r, Vector2 window, float margin) => new(Into(r.x, r.xMax, window.X, margin), Into(r.y, r.yMax, window.Y, margin));

    static float Into(float low, float high, float size, float margin)
    {
        if (high - low > size - 2f * margin) return size * 0.5f - (low + high) * 0.5f; // wider than the window: centred
        if (low < margin) return margin - low;
        if (high > size - margin) return size - margin - high;
        return 0f;
    }
}
