/*
 * Counts the presses and releases a behaviour sees while xdotool clicks on a real window. The
 * test's own thread draws the frames, so each wait, for focus or for xdotool to end, has to keep
 * calling run.Frames or the window would take in no input. The counters add up through the test,
 * so each expected pair includes the clicks before it.
 */
using System.Diagnostics;
using Tovu.Engine.Core;

namespace Tovu.Engine.Raylib.Tests;

/// <summary>Clicks sent to the real window by xdotool, which delivers press and release in the same instant.</summary>
[Collection("window")]
public class MouseClickWindowTests
{
    sealed class PressCounter : Behaviour
    {
        public int Presses, Releases;

        protected override void Update()
        {
            if (Input.Input.GetMouseButtonDown(0)) Presses++;
            if (Input.Input.GetMouseButtonUp(0)) Releases++;
        }
    }

    /// <summary>A window test that also needs xdotool: skipped, never passed, without it.</summary>
    public sealed class XdotoolFactAttribute : FactAttribute
    {
        public XdotoolFactAttribute()
        {
            if (!DisplayCheck.HasDisplay) Skip = "No display (DISPLAY/WAYLAND_DISPLAY unset): run under xvfb-run to include window tests.";
            else if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool")) Skip = "xdotool is not installed (apt-get install xdotool).";
        }
    }

    [XdotoolFact]
    public void A_click_shorter_than_a_frame_counts_once_and_a_held_click_counts_once()
    {
        // Using declarations are disposed in reverse order, so the window run ends before the lock
        // is given back.
        using var pointer = DisplayLock.Take();
        PressCounter? counter = null;
        using var run = new WindowRun(_ => counter = new GameObject("Counter").Add(new PressCounter()));
        run.Frames(5);
        Raylib_cs.Raylib.SetWindowFocused();
        // xdotool takes screen coordinates, so the window's position is added to (640, 360), the
        // middle of a 1280 x 720 window.
        var (x, y) = ((int)Raylib_cs.Raylib.GetWindowPosition().X + 640, (int)Raylib_cs.Raylib.GetWindowPosition().Y + 360);
        RunUntilFocused(run);

        Xdotool(run, "mousemove", x.ToString(), y.ToString());
        Xdotool(run, "click", "1");
        // The frames after xdotool has ended let late events arrive, and would also show a click
        // counted twice.
        run.Frames(10);
        Assert.Equal((1, 1), (counter!.Presses, counter.Releases));

        // Three more clicks on top of the first: 1 + 3 = 4.
        Xdotool(run, "click", "--repeat", "3", "--delay", "120", "1");
        run.Frames(10);
        Assert.Equal((4, 4), (counter.Presses, counter.Releases));

        // Held over at least six frames, the button must still add one press, not one per frame.
        Xdotool(run, "mousedown", "1");
        run.Frames(6);
        Xdotool(run, "mouseup", "1");
        run.Frames(10);
        Assert.Equal((5, 5), (counter.Presses, counter.Releases));
    }

    static void RunUntilFocused(WindowRun run)
    {
        // Focus is granted by the display some time after the request, so up to 300 frames are
        // drawn while waiting for it.
        for (var i = 0; i < 300 && !Raylib_cs.Raylib.IsWindowFocused(); i++) run.Frames(1);
        Assert.True(Raylib_cs.Raylib.IsWindowFocused(), "the window did not get the focus");
    }

    /// <summary>Runs xdotool while the window keeps drawing frames, so it sees the input as it comes.</summary>
    static void Xdotool(WindowRun run, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Limits the wait to ten seconds, so a hung xdotool fails the test instead of blocking it.
        var limit = Stopwatch.StartNew();
        while (!p.HasExited && limit.Elapsed < TimeSpan.FromSeconds(10)) run.Frames(1);
        Assert.True(p.HasExited, $"xdotool {string.Join(' ', args)} did not end");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }
}
