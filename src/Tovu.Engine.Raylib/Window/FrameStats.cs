namespace Tovu.Engine.Raylib;

/// <summary>What the last frame drew, for the debug overlay and benchmarks.</summary>
public sealed class FrameStats
{
    long _lastFrame;
    double _smoothedSeconds;

    /// <summary>Frames per second, smoothed over roughly the last ten frames of real time.</summary>
    public int Fps => _smoothedSeconds > 0 ? (int)Math.Round(1.0 / _smoothedSeconds) : 0;
    public int Meshes { get; internal set; }
    public int Triangles { get; internal set; }
    public int DrawCalls { get; internal set; }
    public int Particles { get; internal set; }
    public int UiElements { get; internal set; }
    public int Glyphs { get; internal set; }

    /// <summary>Milliseconds the last frame spent drawing the 3D scene, the canvases, and presenting (the software renderer finishing the frame).</summary>
    public double SceneMs { get; internal set; }
    public double UiMs { get; internal set; }
    public double PresentMs { get; internal set; }

    internal void BeginFrame()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastFrame != 0)
        {
            var seconds = (now - _lastFrame) / (double)System.Diagnostics.Stopwatch.Frequency;
            _smoothedSeconds = _smoothedSeconds == 0 ? seconds : _smoothedSeconds * 0.9 + seconds * 0.1;
        }
        _lastFrame = now;
        Meshes = Triangles = DrawCalls = Particles = UiElements = Glyphs = 0;
    }
}
