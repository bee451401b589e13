using System.Diagnostics;

namespace Tovu.Desktop.Tests;

/// <summary>Starts the built desktop program as its own process, the way a player does.</summary>
static class DesktopRun
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Tovu.dll");

    /// <summary>Runs the program to its end, on a display of its own (see <see cref="TestDisplay"/>).</summary>
    public static (int exitCode, string stdout, string stderr) Run(TimeSpan limit, params string[] args)
    {
        using var display = TestDisplay.Open();
        return Run(display, limit, args);
    }

    /// <summary>Runs the program to its end on a display the test has open already.</summary>
    public static (int exitCode, string stdout, string stderr) Run(TestDisplay display, TimeSpan limit, params string[] args)
    {
        var info = display.Apply(new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {limit.TotalSeconds} s. {stderr.Result}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the program and leaves it running, its output read and dropped (the tests read its log).</summary>
    public static Process Start(TestDisplay display, params string[] args)
    {
        var info = display.Apply(new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true });
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
