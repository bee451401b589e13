namespace Tovu.Engine.Raylib;

/// <summary>Frame rate and draw counts in the top-left corner, in the built-in font (no font loading needed).</summary>
internal static class DebugOverlay
{
    static readonly RColor Back = new(0, 0, 0, 160);
    static readonly RColor Fore = new(140, 255, 160, 255);
    static int _lastFps = -1, _lastMeshes = -1, _lastTriangles = -1, _lastParticles = -1, _lastUi = -1;
    static string _line1 = "", _line2 = "";

    public static void Draw(FrameStats s)
    {
        // The lines are rebuilt only when a number changes, so an idle overlay makes no garbage.
        var fps = s.Fps;
        if (fps != _lastFps || s.Meshes != _lastMeshes || s.Triangles != _lastTriangles)
        {
            _lastFps = fps; _lastMeshes = s.Meshes; _lastTriangles = s.Triangles;
            _line1 = $"{fps} FPS   meshes {s.Meshes}   triangles {s.Triangles}";
        }
        if (s.Particles != _lastParticles || s.UiElements != _lastUi)
        {
            _lastParticles = s.Particles; _lastUi = s.UiElements;
            _line2 = $"particles {s.Particles}   ui {s.UiElements}";
        }
        RL.DrawRectangle(6, 6, 420, 46, Back);
        RL.DrawText(_line1, 12, 11, 16, Fore);
        RL.DrawText(_line2, 12, 31, 16, Fore);
    }
}
