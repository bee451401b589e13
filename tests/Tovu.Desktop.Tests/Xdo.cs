using System.Diagnostics;

namespace Tovu.Desktop.Tests;

/// <summary>
/// Keyboard and mouse of a real player through xdotool. Keys are held for a moment; a key press
/// and release that both fall between two frames still reach the game through its press queue.
/// Nothing here sleeps a fixed time to wait for the game: callers wait on what the game says.
/// </summary>
internal static class Xdo
{
    public static bool Available => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>The mapped window with this title of the given process, waiting for it to appear.</summary>
    public static string FindWindow(string title, int processId) =>
        Run(TimeSpan.FromSeconds(90), "search", "--sync", "--onlyvisible", "--pid", processId.ToString(), "--name", $"^{title}$").Split('\n')[0].Trim();

    /// <summary>Gives the window the keyboard and waits until the display says it has it.</summary>
    public static void Focus(string window)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                Run(TimeSpan.FromSeconds(10), "windowfocus", "--sync", window);
                if (Run(TimeSpan.FromSeconds(10), "getwindowfocus").Trim() == window) return;
            }
            catch (InvalidOperationException) when (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                // A window that is still being mapped refuses focus for a moment.
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"window {window} never took the keyboard focus");
            Thread.Sleep(100);
        }
    }

    /// <summary>Puts the window above every other one (a window opened meanwhile stacks on top and would take the clicks).</summary>
    public static void Raise(string window) => Run(TimeSpan.FromSeconds(10), "windowraise", window);

    /// <summary>The window's top-left corner on the screen.</summary>
    public static (int X, int Y) Origin(string window)
    {
        var shell = Run(TimeSpan.FromSeconds(10), "getwindowgeometry", "--shell", window);
        int Value(string name) => int.Parse(shell.Split('\n').First(l => l.StartsWith(name + "=")).Split('=')[1]);
        return (Value("X"), Value("Y"));
    }

    /// <summary>Moves the window's top-left corner to a point of the screen, as a player dragging its title bar would.</summary>
    public static void Move(string window, int x, int y) => Run(TimeSpan.FromSeconds(10), "windowmove", "--sync", window, x.ToString(), y.ToString());

    public static void Type(string text) => Run(TimeSpan.FromSeconds(30), "type", "--delay", "40", text);

    public static void Press(string key)
    {
        Run(TimeSpan.FromSeconds(10), "keydown", key);
        Thread.Sleep(100);
        Run(TimeSpan.FromSeconds(10), "keyup", key);
    }

    /// <summary>Moves the pointer to a point of the screen and holds the left button there for a moment.</summary>
    public static void Click(int x, int y)
    {
        Run(TimeSpan.FromSeconds(10), "mousemove", "--sync", x.ToString(), y.ToString());
        Run(TimeSpan.FromSeconds(10), "mousedown", "1");
        Thread.Sleep(250);
        Run(TimeSpan.FromSeconds(10), "mouseup", "1");
    }

    /// <summary>Presses at one point, moves the held pointer to another in small steps, and lets go there.</summary>
    public static void Drag(int fromX, int fromY, int toX, int toY, int steps = 10)
    {
        Run(TimeSpan.FromSeconds(10), "mousemove", fromX.ToString(), fromY.ToString());
        Thread.Sleep(150);
        Run(TimeSpan.FromSeconds(10), "mousedown", "1");
        Thread.Sleep(200);
        for (var i = 1; i <= steps; i++)
        {
            Run(TimeSpan.FromSeconds(10), "mousemove", (fromX + (toX - fromX) * i / steps).ToString(), (fromY + (toY - fromY) * i / steps).ToString());
            Thread.Sleep(60);
        }
        Thread.Sleep(150);
        Run(TimeSpan.FromSeconds(10), "mouseup", "1");
        Thread.Sleep(200);
    }

    static string Run(TimeSpan limit, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not end within {limit.TotalSeconds} s.");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }
}
