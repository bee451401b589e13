namespace Tovu.Engine.Raylib;

/// <summary>
/// Whether a native window can be opened here. On Linux the window system needs DISPLAY (X11) or
/// WAYLAND_DISPLAY; without either, opening a window would fail deep inside the windowing library
/// with a message nobody can act on, so we refuse first and say why.
/// </summary>
public static class DisplayCheck
{
    /// <summary>True when a window can be opened (always on Windows and macOS).</summary>
    public static bool HasDisplay => Problem() == null;

    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? Problem() => Problem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);

    internal static string? Problem(bool isLinux, Func<string, string?> environment)
    {
        if (!isLinux) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "No display to open the game window on: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
               "Run the game inside a desktop session, or under a virtual display such as " +
               "`xvfb-run -a -s \"-screen 0 1280x720x24\" <command>`.";
    }

    /// <summary>Throws with <see cref="Problem()"/>'s message when no window can be opened.</summary>
    public static void ThrowIfMissing()
    {
        var problem = Problem();
        if (problem != null) throw new InvalidOperationException(problem);
    }
}
