namespace Tovu.Engine.Raylib;

/// <summary>Frame rate and draw counts in the top-left corner, in the built-in font (no font loading needed).</summary>
internal sealed class DebugOverlay
{
    static readonly RColor Back = new(0, 0, 0, 160);
    static readonly RColor Fore = new(140, 255, 160, 255);
    const int RefreshFrames = 15;
    int _sinceRefresh = RefreshFrames;
    string _line1 = "", _line2 = "";

    public void Draw(FrameStats s)
    {
        // The numbers are re-read a few times a second: readable, and the overlay makes little garbage.
        if (++_sinceRefresh >= RefreshFrames)
        {
            _sinceRefresh = 0;
            _line1 = $"{s.Fps} FPS   meshes {s.Meshes}   triangles {s.Triangles}   draws {s.DrawCalls}";
            _line2 = $"particles {s.Particles}   ui {s.UiElements}   glyphs {s.Glyphs}";
        }
        RL.DrawRectangle(6, 6, 520, 46, Back);
        RL.DrawText(_line1, 12, 11, 16, Fore);
        RL.DrawText(_line2, 12, 31, 16, Fore);
    }
}
