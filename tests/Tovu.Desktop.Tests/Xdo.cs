using System.Diagnostics;

namespace Tovu.Desktop.Tests;

/// <summary>
/// Keyboard and mouse of a real player through xdotool. Keys are held for a few frames: a press
/// and release that both fall between two frames would be seen by no frame.
/// </summary>
internal static class Xdo
{
    public static bool Available => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>The first mapped window with this title, waiting for it to appear.</summary>
    public static string FindWindow(string title) =>
        Run(TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", $"^{title}$").Split('\n')[0].Trim();

    /// <summary>Gives the window the keyboard; a window that is still being mapped refuses focus for a moment, so it is asked again.</summary>
    public static void Focus(string window)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Run(TimeSpan.FromSeconds(10), "windowfocus", "--sync", window);
                break;
            }
            catch (InvalidOperationException) when (attempt < 20)
            {
                Thread.Sleep(250);
            }
        }
        Thread.Sleep(1500);
    }

    public static void Type(string text) => Run(TimeSpan.FromSeconds(30), "type", "--delay", "40", text);

    public static void Press(string key)
    {
        Run(TimeSpan.FromSeconds(10), "keydown", key);
        Thread.Sleep(150);
        Run(TimeSpan.FromSeconds(10), "keyup", key);
        Thread.Sleep(150);
    }

    /// <summary>Clicks at a point of the screen (the window sits at its top-left corner under the virtual display).</summary>
    public static void Click(int x, int y)
    {
        Run(TimeSpan.FromSeconds(10), "mousemove", x.ToString(), y.ToString());
        Thread.Sleep(150);
        Run(TimeSpan.FromSeconds(10), "mousedown", "1");
        Thread.Sleep(150);
        Run(TimeSpan.FromSeconds(10), "mouseup", "1");
        Thread.Sleep(150);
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
