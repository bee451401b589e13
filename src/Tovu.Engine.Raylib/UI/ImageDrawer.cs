using Raylib_cs;
using Image = Tovu.Engine.UI.Image;
using Color = Tovu.Engine.Rendering.Color;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Images as flat rectangles: rounded corners, a part-fill (bars grow from their origin edge,
/// dials sweep from their origin angle) and an outline drawn inside the whole rectangle.
/// </summary>
static class ImageDrawer
{
    public static void Draw(Image image, Color tint)
    {
        var colour = image.color * tint;
        var rect = image.rectTransform.GetScreenRect();
        if (rect.width <= 0f || rect.height <= 0f) return;
        var scale = image.rectTransform.GetPixelScale().Y;
        var radius = MathF.Max(0f, image.cornerRadius * scale);
        var whole = UiGraphics.Snap(rect);

        if (colour.a > 0.002f && (image.type != Image.Type.Filled || image.fillAmount > 0f))
        {
            var fill = UiGraphics.Bytes(colour);
            if (image.type == Image.Type.Filled && image.fillMethod == Image.FillMethod.Radial360) Radial(image, whole, radius, fill);
            else Box(UiGraphics.Snap(image.GetFilledScreenRect()), radius, fill);
        }

        var outline = image.outlineColor * new Color(1f, 1f, 1f, image.color.a) * tint;
        var width = image.outlineWidth * scale;
        if (width > 0f && outline.a > 0.002f) Outline(whole, radius, MathF.Max(1f, MathF.Round(width)), UiGraphics.Bytes(outline));
    }

    static float Roundness(Rectangle r, float radius)
    {
        var shortSide = MathF.Min(r.Width, r.Height);
        return shortSide <= 0f ? 0f : Math.Clamp(2f * radius / shortSide, 0f, 1f);
    }

    static void Box(Rectangle r, float radius, RColor c)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (radius < 0.5f) RL.DrawRectangleRec(r, c);
        else RL.DrawRectangleRounded(r, Roundness(r, radius), 0, c);
    }

    static void Outline(Rectangle r, float radius, float width, RColor c)
    {
        if (radius < 0.5f)
        {
            RL.DrawRectangleLinesEx(r, width, c);
            return;
        }
        // The rounded outline is stroked outward from its rectangle; shrinking it first keeps the stroke inside.
        var inner = new Rectangle(r.X + width, r.Y + width, r.Width - 2 * width, r.Height - 2 * width);
        if (inner.Width <= 0f || inner.Height <= 0f) return;
        RL.DrawRectangleRoundedLinesEx(inner, Roundness(inner, MathF.Max(0f, radius - width)), 0, width, c);
    }

    /// <summary>
    /// A dial: a fully rounded image sweeps a disc; a square one sweeps a pie large enough to reach
    /// the corners, cut to the rectangle.
    /// </summary>
    static void Radial(Image image, Rectangle r, float radius, RColor c)
    {
        var (start, sweep) = image.GetRadialFill();
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var shortSide = MathF.Min(r.Width, r.Height);
        var segments = Math.Max(8, (int)(MathF.Abs(sweep) / 6f));
        if (radius * 2f >= shortSide - 0.5f)
        {
            RL.DrawCircleSector(centre, shortSide * 0.5f, start, start + sweep, segments, c);
            return;
        }
        RL.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        RL.DrawCircleSector(centre, MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f + 1f, start, start + sweep, segments, c);
        RL.EndScissorMode();
    }
}
