namespace Tovu.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record RaylibWindowOptions
{
    public string Title { get; init; } = "Tovu";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Where the window's top-left corner goes on the desktop; null leaves it to the system. Ignored when no monitor shows that point.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }

    /// <summary>Shrinks the window to its monitor when it would not fit (a size kept from a larger screen).</summary>
    public bool FitToMonitor { get; init; }

    /// <summary>The window cannot be made smaller than this, so the UI keeps room to lay out.</summary>
    public int MinWidth { get; init; } = 640;
    public int MinHeight { get; init; } = 360;

    /// <summary>Frames per second the loop is held to; 0 runs uncapped (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// 4x multisampling smooths shape edges. Off by default: on software GL (llvmpipe) at
    /// 1280×720 it costs about 4–5 ms a frame, a third of the budget at 60 FPS; with a GPU it is nearly free.
    /// </summary>
    public bool Msaa { get; init; }

    /// <summary>Starts in borderless full screen; F11 toggles it either way.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Folder holding the game fonts; null for Fonts/ beside the program.</summary>
    public string? FontFolder { get; init; }

    /// <summary>The native library prints its own log lines at this level and above to the console.</summary>
    public Raylib_cs.TraceLogLevel NativeLogLevel { get; init; } = Raylib_cs.TraceLogLevel.Warning;
}
