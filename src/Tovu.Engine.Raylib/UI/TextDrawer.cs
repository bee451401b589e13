using Raylib_cs;
using Tovu.Engine.UI;
using Color = Tovu.Engine.Rendering.Color;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Labels: coloured runs at the font size times the element's pixel scale, wrapped to the
/// element's width and aligned by its anchor. A label that shows an input field's text stays on
/// one line, scrolls sideways to keep the caret in view and shows the caret and the selection
/// while the field has the focus.
/// </summary>
sealed class TextDrawer(TextPainter painter)
{
    static readonly RColor Selection = new(80, 150, 255, 90);

    public void Draw(Text text, Color tint)
    {
        var field = UiGraphics.FieldShowing(text);
        // A counter's characters are drawn from the label's buffer: no string, no runs.
        var chars = text.ShowsChars;
        var runs = chars ? null : text.runs;
        if ((chars ? text.PlainChars.Length : runs!.Count) == 0 && field is not { isFocused: true }) return;
        var screen = text.rectTransform.GetScreenRect();
        var pixels = text.fontSize * text.rectTransform.GetPixelScale().Y;
        if (pixels < 2f || screen.width <= 0f) return;

        painter.Begin();
        if (chars) painter.AddRun(text.PlainChars, UiGraphics.Bytes(text.color * tint), text.bold);
        else
            for (var i = 0; i < runs!.Count; i++)
            {
                var run = runs[i];
                painter.AddRun(run.text, UiGraphics.Bytes(run.color * tint), text.bold);
            }
        var (ax, ay) = UiGraphics.Alignment(text.alignment);
        var rect = new Rectangle(screen.x, screen.y, screen.width, screen.height);
        if (field == null)
        {
            painter.Draw(rect, pixels, ax, ay, wrap: true, text.lineSpacing);
            return;
        }
        DrawField(field, text, rect, pixels, ax, ay, tint);
    }

    void DrawField(InputField field, Text text, Rectangle rect, float pixels, float ax, float ay, Color tint)
    {
        var width = painter.Measure(pixels, rect.Width, wrap: false).X;
        var caretWidth = MathF.Max(1f, MathF.Round(pixels * 0.08f));
        var drawRect = rect;
        if (width + caretWidth > rect.Width)
        {
            // Too long to fit: left-aligned and slid left just far enough for the caret to show.
            var caret = painter.OffsetBefore(field.isFocused ? field.caretPosition : 0);
            var scroll = Math.Clamp(caret + caretWidth - rect.Width, 0f, width + caretWidth - rect.Width);
            drawRect = new Rectangle(rect.X - scroll, rect.Y, width + caretWidth, rect.Height);
            ax = 0f;
        }
        RL.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width) + 1, (int)MathF.Ceiling(rect.Height) + 1);
        painter.Draw(drawRect, pixels, ax, ay, wrap: false);
        if (field.isFocused)
        {
            if (field.hasSelection)
            {
                var a = painter.CaretAt(field.selectionStart);
                var b = painter.CaretAt(field.selectionEnd);
                RL.DrawRectangleRec(new Rectangle(a.X, a.Y, b.X - a.X, painter.LineHeight), Selection);
            }
            if (field.caretVisible)
            {
                var at = painter.CaretAt(field.caretPosition);
                var colour = text.color * tint;
                RL.DrawRectangleRec(new Rectangle(at.X, at.Y, caretWidth, painter.LineHeight), UiGraphics.Bytes(colour.WithAlpha(MathF.Max(colour.a, 0.8f))));
            }
        }
        RL.EndScissorMode();
    }
}
