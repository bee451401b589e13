using Tovu.Engine.UI;

namespace Tovu.Engine.Raylib;

/// <summary>
/// Frame rate and draw counts in the bottom-right corner, in the built-in font (no font loading
/// needed). The corner keeps it clear of the game's top bar; <see cref="Bounds"/> says where it
/// is, so a layout check can see it.
/// </summary>
internal sealed class DebugOverlay
{
    static readonly RColor Back = new(0, 0, 0, 160);
    static readonly RColor Fore = new(140, 255, 160, 255);
    const int RefreshFrames = 15;
    const int FontSize = 16, LineHeight = 19, Padding = 6, Margin = 8;
    int _sinceRefresh = RefreshFrames;
    string _line1 = "", _line2 = "", _line3 = "";
    int _width;

    /// <summary>Where the overlay is drawn, for a window of the given size.</summary>
    public ScreenRect Bounds(int screenWidth, int screenHeight)
    {
        var w = Math.Max(_width, 200) + 2 * Padding;
        var h = 3 * LineHeight + 2 * Padding - 3;
        return new ScreenRect(screenWidth - Margin - w, screenHeight - Margin - h, w, h);
    }

    public void Draw(FrameStats s)
    {
        // The numbers are re-read a few times a second: readable, and the overlay makes little garbage.
        if (++_sinceRefresh >= RefreshFrames)
        {
            _sinceRefresh = 0;
            _line1 = $"{s.Fps} FPS   draws {s.DrawCalls}";
            _line2 = $"meshes {s.Meshes}   triangles {s.Triangles}";
            _line3 = $"particles {s.Particles}   ui {s.UiElements}   glyphs {s.Glyphs}";
            _width = Math.Max(RL.MeasureText(_line1, FontSize), Math.Max(RL.MeasureText(_line2, FontSize), RL.MeasureText(_line3, FontSize)));
        }
        var r = Bounds(RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.DrawRectangle((int)r.x, (int)r.y, (int)r.width, (int)r.height, Back);
        var x = (int)r.x + Padding;
        var y = (int)r.y + Padding;
        RL.DrawText(_line1, x, y, FontSize, Fore);
        RL.DrawText(_line2, x, y + LineHeight, FontSize, Fore);
        RL.DrawText(_line3, x, y + 2 * LineHeight, FontSize, Fore);
    }
}
