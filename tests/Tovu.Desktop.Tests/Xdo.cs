using System.Diagnostics;

namespace Tovu.Desktop.Tests;

/// <summary>
/// Keyboard and mouse of a real player through xdotool. Keys are held for a moment; a key press
/// and release that both fall between two frames still reach the game through its press queue.
/// Nothing here sleeps a fixed time to wait for the game: callers wait on what the game says.
/// Each test has its own, on the display its program's window is on.
/// </summary>
sealed class Xdo(TestDisplay display)
{
    public static bool Available => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>The mapped window with this title of the given process, waiting for it to appear.</summary>
    public string FindWindow(string title, int processId) =>
        Run(TimeSpan.FromSeconds(90), "search", "--sync", "--onlyvisible", "--pid", processId.ToString(), "--name", $"^{title}$").Split('\n')[0].Trim();

    /// <summary>Gives the window the keyboard and waits until the display says it has it.</summary>
    public void Focus(string window)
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
    public void Raise(string window) => Run(TimeSpan.FromSeconds(10), "windowraise", window);

    /// <summary>The window's top-left corner on the screen.</summary>
    public (int X, int Y) Origin(string window)
    {
        var shell = Run(TimeSpan.FromSeconds(10), "getwindowgeometry", "--shell", window);
        int Value(string name) => int.Parse(shell.Split('\n').First(l => l.StartsWith(name + "=")).Split('=')[1]);
        return (Value("X"), Value("Y"));
    }

    /// <summary>Moves the window's top-left corner to a point of the screen, as a player dragging its title bar would.</summary>
    public void Move(string window, int x, int y) => Run(TimeSpan.FromSeconds(10), "windowmove", "--sync", window, x.ToString(), y.ToString());

    public void Type(string text) => Run(TimeSpan.FromSeconds(30), "type", "--delay", "40", text);

    public void Press(string key)
    {
        Run(TimeSpan.FromSeconds(10), "keydown", key);
        Thread.Sleep(100);
        Run(TimeSpan.FromSeconds(10), "keyup", key);
    }

    /// <summary>
    /// Escape on a screen that quits on it, until the program has ended. Each try finds the
    /// program's window again and gives it the keyboard first (a window found earlier may have
    /// gone, and a key sent while another window has the focus never reaches the game); a quit
    /// that has begun is waited for, however long a loaded machine takes to finish it.
    /// </summary>
    public void QuitWithEscape(Process program, string title = "Tovu")
    {
        var clock = Stopwatch.StartNew();
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var window = FindWindow(title, program.Id);
                Focus(window);
                Press("Escape");
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException && program.HasExited) { /* it ended meanwhile */ }
            if (program.WaitForExit(TimeSpan.FromSeconds(10))) return;
            if (clock.Elapsed > TimeSpan.FromSeconds(120))
                throw new TimeoutException($"the program did not quit on Escape ({attempt} presses in {clock.Elapsed.TotalSeconds:0} s)");
        }
    }

    /// <summary>Moves the pointer to a point of the screen and holds the left button there for a moment.</summary>
    public void Click(int x, int y)
    {
        Run(TimeSpan.FromSeconds(10), "mousemove", "--sync", x.ToString(), y.ToString());
        Run(TimeSpan.FromSeconds(10), "mousedown", "1");
        Thread.Sleep(250);
        Run(TimeSpan.FromSeconds(10), "mouseup", "1");
    }

    /// <summary>Presses at one point, moves the held pointer to another in small steps, and lets go there.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY, int steps = 10)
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

    string Run(TimeSpan limit, params string[] args)
    {
        var info = display.Apply(new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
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
