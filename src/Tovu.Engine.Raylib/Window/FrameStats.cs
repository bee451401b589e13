namespace Tovu.Engine.Raylib;

/// <summary>What the last frame drew, for the debug overlay and benchmarks.</summary>
public sealed class FrameStats
{
    /// <summary>Frames per second averaged by the window library over the last frames.</summary>
    public int Fps => RL.GetFPS();
    public int Meshes { get; internal set; }
    public int Triangles { get; internal set; }
    public int DrawCalls { get; internal set; }
    public int Particles { get; internal set; }
    public int UiElements { get; internal set; }
    public int Glyphs { get; internal set; }

    internal void BeginFrame()
    {
        Meshes = Triangles = DrawCalls = Particles = UiElements = Glyphs = 0;
    }
}
