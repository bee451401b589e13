using Tovu.Engine.Core;

namespace Tovu.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. Every UI object carries one beside its
/// Transform. The anchors are fractions of the parent rectangle (0,0 bottom-left, 1,1 top-right);
/// when they differ the element stretches with its parent. The size is the anchors' span plus
/// <see cref="sizeDelta"/>, and the pivot (a fraction of the element's own size) is placed at
/// the anchor point chosen by the pivot plus <see cref="anchoredPosition"/>.
/// After that layout the object's Transform still counts: localPosition (x, y) is an extra offset
/// in canvas units and localScale (x, y) scales the element and its children around its pivot,
/// which is what tweens on position and scale animate. Rotation and z are not used by UI.
/// Everything is computed on demand from the fields, without allocations.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f);
    public Vector2 anchorMax = new(0.5f);
    public Vector2 pivot = new(0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    internal readonly record struct Placement(Vector2 pivotInCanvas, Vector2 scale, CanvasRect local, Canvas? canvas);

    /// <summary>The element's rectangle relative to its own pivot, in canvas units, before scale.</summary>
    public CanvasRect rect => Place().local;

    /// <summary>The edge of the rectangle at the bottom-left, relative to the bottom-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The edge of the rectangle at the top-right, relative to the top-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>The canvas this element is drawn on: the nearest one on this object or above.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The element's rectangle in canvas units (origin at the canvas centre, y up), offsets and scale applied.</summary>
    public CanvasRect GetCanvasRect()
    {
        var p = Place();
        Bounds(p, out var min, out var max);
        return new CanvasRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The element's rectangle in window pixels (top-left corner, y down).</summary>
    public ScreenRect GetScreenRect()
    {
        var p = Place();
        Bounds(p, out var min, out var max);
        ScreenMapping(p.canvas, out var half, out var factor);
        return new ScreenRect(half.X + min.X * factor, half.Y - max.Y * factor, (max.X - min.X) * factor, (max.Y - min.Y) * factor);
    }

    /// <summary>Window pixels per canvas unit for this element: the canvas scale times every localScale above.</summary>
    public Vector2 GetPixelScale()
    {
        var p = Place();
        ScreenMapping(p.canvas, out _, out var factor);
        return new Vector2(MathF.Abs(p.scale.X), MathF.Abs(p.scale.Y)) * factor;
    }

    internal Placement Place()
    {
        if (gameObject.GetComponent<Canvas>() is { } own) return RootOf(own);
        var parent = ParentPlacement();
        var area = parent.local;
        var size = (anchorMax - anchorMin) * area.size + sizeDelta;
        var anchorPoint = area.min + Vector2.Lerp(anchorMin, anchorMax, pivot) * area.size;
        var lp = transform.localPosition;
        var ls = transform.localScale;
        var pivotInParent = anchorPoint + anchoredPosition + new Vector2(lp.X, lp.Y);
        var local = new CanvasRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        return new Placement(parent.pivotInCanvas + parent.scale * pivotInParent, parent.scale * new Vector2(ls.X, ls.Y), local, parent.canvas);
    }

    Placement ParentPlacement()
    {
        // Plain objects between UI elements are skipped: they place nothing.
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<Canvas>() is { } c) return RootOf(c);
            if (go.GetComponent<RectTransform>() is { } rt) return rt.Place();
        }
        var screen = ScreenSize();
        return new Placement(Vector2.Zero, Vector2.One, new CanvasRect(-screen.X * 0.5f, -screen.Y * 0.5f, screen.X, screen.Y), null);
    }

    static Placement RootOf(Canvas c) => new(Vector2.Zero, Vector2.One, c.rect, c);

    static void Bounds(in Placement p, out Vector2 min, out Vector2 max)
    {
        var a = p.pivotInCanvas + p.scale * p.local.min;
        var b = p.pivotInCanvas + p.scale * p.local.max;
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);
    }

    static void ScreenMapping(Canvas? canvas, out Vector2 half, out float factor)
    {
        if (canvas != null)
        {
            half = canvas.pixelSize * 0.5f;
            factor = canvas.scaleFactor;
        }
        else
        {
            half = ScreenSize() * 0.5f;
            factor = 1f;
        }
    }

    static Vector2 ScreenSize()
    {
        var input = Hosting.App.Current?.Input;
        return input == null ? new Vector2(1280f, 720f) : new Vector2(input.ScreenWidth, input.ScreenHeight);
    }
}
