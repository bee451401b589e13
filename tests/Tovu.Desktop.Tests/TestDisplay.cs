using System.Diagnostics;

namespace Tovu.Desktop.Tests;

/// <summary>
/// The display a test opens the program's windows on. Where Xvfb is installed each test starts a
/// virtual display of its own, so the window tests run side by side: no other test's window stacks
/// over theirs, and the keyboard focus and the pointer xdotool moves are theirs alone. Without Xvfb
/// (a developer's own desktop, say) the tests share the session's display and take turns on it
/// through the display lock. Without any display the programs run as they are (and the tests
/// that need a window skip).
/// </summary>
sealed class TestDisplay : IDisposable
{
    static readonly string? Xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    readonly Process? _server;
    readonly IDisposable? _lock;

    /// <summary>The value of DISPLAY for the programs this test starts; null when there is no display.</summary>
    public string? Name { get; }

    /// <summary>Keyboard and mouse on this display.</summary>
    public Xdo Xdo { get; }

    TestDisplay(string? name, Process? server, IDisposable? held)
    {
        Name = name;
        _server = server;
        _lock = held;
        Xdo = new Xdo(this);
    }

    public static TestDisplay Open()
    {
        if (!DesktopRun.HasDisplay) return new TestDisplay(null, null, null);
        if (Xvfb == null || !OperatingSystem.IsLinux()) return new TestDisplay(Environment.GetEnvironmentVariable("DISPLAY"), null, DisplayLock.Take());
        return StartServer();
    }

    /// <summary>
    /// Starts Xvfb at the size CI's display has. With -displayfd the server picks a free display
    /// number itself and writes it once it takes connections, so nothing waits on a guess and two
    /// tests never race for one number. It listens on its local socket only. Its keys do not
    /// repeat: xdotool held up between a key's press and release on a loaded machine would
    /// otherwise type that character again after the repeat delay (a password typed twice then
    /// differs, and the form refuses it).
    /// </summary>
    static TestDisplay StartServer()
    {
        var info = new ProcessStartInfo(Xvfb!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-r" }) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        var errors = server.StandardError.ReadToEndAsync();
        try
        {
            var number = server.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(number.Result, out var display))
            {
                if (!server.HasExited) server.Kill();
                server.WaitForExit();
                throw new InvalidOperationException($"Xvfb did not start a display within 60 s: {errors.Result}");
            }
            Live.Add(server);
            return new TestDisplay(":" + display, server, null);
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>Points a program about to start at this display.</summary>
    public ProcessStartInfo Apply(ProcessStartInfo info)
    {
        if (_server != null)
        {
            info.Environment["DISPLAY"] = Name;
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        return info;
    }

    public void Dispose()
    {
        if (_server != null)
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
            Live.Remove(_server);
            _server.Dispose();
        }
        _lock?.Dispose();
    }

    /// <summary>The servers still running, ended with the test process should a test not get to end its own.</summary>
    static readonly LiveServers Live = new();

    sealed class LiveServers
    {
        readonly HashSet<Process> _servers = new();

        public LiveServers() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            lock (_servers)
                foreach (var p in _servers)
                    try { p.Kill(); }
                    catch (InvalidOperationException) { /* ended already */ }
        };

        public void Add(Process p) { lock (_servers) _servers.Add(p); }

        public void Remove(Process p) { lock (_servers) _servers.Remove(p); }
    }
}
