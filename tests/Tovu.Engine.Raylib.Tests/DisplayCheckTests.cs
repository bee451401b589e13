/*
 * Checks when DisplayCheck reports a problem, feeding it made-up environment variables through a
 * lookup function so that the result does not depend on the machine. An empty variable counts as
 * unset, and off Linux neither is needed.
 */
namespace Tovu.Engine.Raylib.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":99", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void A_window_needs_an_x11_or_wayland_display_on_linux(bool linux, string? display, string? wayland, bool canOpen)
    {
        var problem = DisplayCheck.Problem(linux, name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null
        });

        Assert.Equal(canOpen, problem == null);
        if (problem != null) Assert.Contains("xvfb-run", problem);
    }
}
