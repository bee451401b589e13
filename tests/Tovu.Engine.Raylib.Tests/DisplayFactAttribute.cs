namespace Tovu.Engine.Raylib.Tests;

/// <summary>A test that opens a real window: reported as skipped, never passed, when there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay) Skip = "No display (DISPLAY/WAYLAND_DISPLAY unset): run under xvfb-run to include window tests.";
    }
}
