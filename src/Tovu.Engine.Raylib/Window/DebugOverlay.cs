using Tovu.Engine.UI;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Frame rate and draw counts in the built-in font (no font loading needed), right-aligned at the
/// top of the screen's <see cref="OverlaySlot"/>, or in the bottom-right corner when the screen has
/// none; <see cref="Bounds"/> says where it is, so a layout check can see it.
/// </summary>
sealed class DebugOverlay
{
    static readonly RColor Back = new(0, 0, 0, 160);
    static readonly RColor Fore = new(140, 255, 160, 255);
    const int RefreshFrames = 15;
    const int FontSize = 16, LineHeight = 19, Padding = 6, Margin = 8;
    int _sinceRefresh = RefreshFrames;
    readonly string[] _lines = { "", "", "", "" };
    int _width;

    /// <summary>Where the overlay is drawn, for a window of the given size.</summary>
    public ScreenRect Bounds(int screenWidth, int screenHeight)
    {
        var w = Math.Max(_width, 150) + 2 * Padding;
        var h = 4 * LineHeight + 2 * Padding - 3;
        if (OverlaySlot.current is { isActiveAndEnabled: true } slot)
        {
            var r = slot.rectTransform.GetScreenRect();
            return new ScreenRect(Math.Clamp(r.xMax - w, 0f, Math.Max(0f, screenWidth - w)), Math.Clamp(r.y, 0f, Math.Max(0f, screenHeight - h)), w, h);
        }
        return new ScreenRect(screenWidth - Margin - w, screenHeight - Margin - h, w, h);
    }

    public void Draw(FrameStats s)
    {
        // The numbers are re-read a few times a second: readable, and the overlay makes little garbage.
        if (++_sinceRefresh >= RefreshFrames)
        {
            _sinceRefresh = 0;
            // Short lines: the corner stays small at every window size.
            _lines[0] = $"{s.Fps} FPS  draws {s.DrawCalls}";
            _lines[1] = $"meshes {s.Meshes}  glyphs {s.Glyphs}";
            _lines[2] = $"triangles {s.Triangles}";
            _lines[3] = $"particles {s.Particles}  ui {s.UiElements}";
            _width = 0;
            foreach (var line in _lines) _width = Math.Max(_width, RL.MeasureText(line, FontSize));
        }
        var r = Bounds(RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.DrawRectangle((int)r.x, (int)r.y, (int)r.width, (int)r.height, Back);
        var x = (int)r.x + Padding;
        var y = (int)r.y + Padding;
        for (var i = 0; i < _lines.Length; i++) RL.DrawText(_lines[i], x, y + i * LineHeight, FontSize, Fore);
    }
}
