using Raylib_cs;
using Tovu.Engine.UI;
using Color = Tovu.Engine.Rendering.Color;

namespace Tovu.Engine.Raylib;

/// <summary>Small conversions shared by the UI drawers.</summary>
static class UiGraphics
{
    public static RColor Bytes(Color c) => LightRig.Bytes(new Vector3(c.r, c.g, c.b), c.a);

    /// <summary>A window-pixel rectangle with its edges on whole pixels, so edges and outlines stay sharp.</summary>
    public static Rectangle Snap(ScreenRect r)
    {
        var x0 = MathF.Round(r.x);
        var y0 = MathF.Round(r.y);
        return new Rectangle(x0, y0, MathF.Round(r.xMax) - x0, MathF.Round(r.yMax) - y0);
    }

    /// <summary>The tint a selectable puts on this graphic (white when none targets it).</summary>
    public static Color TintOf(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<Selectable>() is { } s && s.targetGraphic == g) return s.currentTint;
            if (go.GetComponent<Canvas>() != null) break;
        }
        return Color.white;
    }

    /// <summary>The input field that shows its text in this label, if any.</summary>
    public static InputField? FieldShowing(Text text)
    {
        for (var t = text.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<InputField>() is { } f && f.textComponent == text) return f;
            if (go.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Fractions of the free space left of and above a text block, by anchor.</summary>
    public static (float x, float y) Alignment(TextAnchor anchor)
    {
        var i = (int)anchor;
        return ((i % 3) * 0.5f, (i / 3) * 0.5f);
    }
}
