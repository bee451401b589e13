using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tovu.Server.Hosting;

namespace Tovu.Desktop.Tests;

/// <summary>
/// A signal (a service manager's SIGTERM, Ctrl+C's SIGINT, a closed terminal's SIGHUP) ends the game the way its window's close
/// does: exit code 0, the last upload on the server, the settings and the window's place written.
/// </summary>
public class QuitSignalTests
{
    const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    [SkippableTheory]
    [InlineData(SIGTERM, false)]
    [InlineData(SIGINT, false)]
    [InlineData(SIGHUP, false)]
    [InlineData(SIGTERM, true)]
    public void A_signal_quits_the_battle_with_its_last_upload_and_the_window_kept(int signal, bool remoteServer)
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Signals are sent with kill(2).");
        using var display = TestDisplay.Open();
        var dir = Directory.CreateTempSubdirectory("tovu-signal");
        var data = Path.Combine(dir.FullName, "data");
        var logs = Path.Combine(dir.FullName, "logs");
        // The remote server lives in this test's process, so the signal reaches the game alone. The
        // test stays on its thread throughout: the display lock belongs to the thread that took it.
        var remote = remoteServer
            ? GameServerHost.StartAsync(new GameServerOptions { SqlitePath = Path.Combine(dir.FullName, "remote.db") }).GetAwaiter().GetResult()
            : null;
        var database = remote != null ? Path.Combine(dir.FullName, "remote.db") : Path.Combine(data, DesktopProgram.DatabaseFileName);
        var args = new List<string> { "--data", data, "--log-folder", logs, "--register-throwaway", "--quit-after", "300" };
        if (remote != null) args.AddRange(["--server", remote.BaseUrl]);
        using var game = Start(display, args);
        try
        {
            GameLog.WaitForLine(logs, "login: player ");
            // The login's answer, then an answered upload: the battle is on and its session is the server's.
            GameLog.WaitForLine(logs, "text = {\"code\":\"0000\"", skip: 1);
            // Whatever wrote the settings so far, the quit must write them again.
            File.Delete(Path.Combine(data, "settings.json"));

            Assert.Equal(0, kill(game.Id, signal));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end within 60 s of the signal");
            Assert.Equal(0, game.ExitCode);

            var lines = File.ReadAllLines(GameLog.FileIn(logs));
            var name = signal switch { SIGTERM => "SIGTERM", SIGINT => "SIGINT", _ => "SIGHUP" };
            Assert.DoesNotContain(lines, l => l.Contains("requests still running"));
            AssertQuitUploadStored(lines, name, database);
            using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
            Assert.Equal(1280, settings.RootElement.GetProperty("windowWidth").GetInt32());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            remote?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            SqliteConnection.ClearAllPools();
            dir.Delete(true);
        }
    }

    [SkippableFact]
    public void A_closed_terminal_quits_the_battle_with_its_last_upload_though_the_log_can_no_longer_be_shown()
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        Skip.IfNot(File.Exists("/usr/bin/script"), "script(1) gives the game a terminal of its own.");
        using var display = TestDisplay.Open();
        var dir = Directory.CreateTempSubdirectory("tovu-hangup");
        var data = Path.Combine(dir.FullName, "data");
        var logs = Path.Combine(data, "logs");
        // script(1) runs the game on a terminal of its own; killing script closes that terminal under
        // the game, which then gets SIGHUP and finds its standard error gone.
        var command = $"exec dotnet '{DesktopRun.ProgramPath}' --data '{data}' --register-throwaway --quit-after 300";
        var info = new ProcessStartInfo("script") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-qfec", command, "/dev/null" }) info.ArgumentList.Add(a);
        info.Environment["SHELL"] = "/bin/sh";
        using var terminal = Process.Start(display.Apply(info))!;
        terminal.OutputDataReceived += (_, _) => { };
        terminal.ErrorDataReceived += (_, _) => { };
        terminal.BeginOutputReadLine();
        terminal.BeginErrorReadLine();
        Process? game = null;
        try
        {
            GameLog.WaitForLine(logs, "text = {\"code\":\"0000\"", skip: 1);
            game = ChildOf(terminal.Id);
            terminal.Kill();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end within 60 s of its terminal's closing");

            AssertQuitUploadStored(File.ReadAllLines(GameLog.FileIn(logs)), "SIGHUP", Path.Combine(data, DesktopProgram.DatabaseFileName));
            Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the settings were not written at the quit");
        }
        finally
        {
            if (!terminal.HasExited) terminal.Kill();
            if (game is { HasExited: false }) game.Kill();
            game?.WaitForExit();
            game?.Dispose();
            SqliteConnection.ClearAllPools();
            dir.Delete(true);
        }
    }

    /// <summary>The one child process of <paramref name="parent"/> (from /proc: the fourth field of a process's stat is its parent).</summary>
    static Process ChildOf(int parent)
    {
        foreach (var folder in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out var pid)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(folder, "stat")); }
            catch (IOException) { continue; }
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (fields[1] == parent.ToString()) return Process.GetProcessById(pid);
        }
        throw new InvalidOperationException($"process {parent} has no child");
    }

    [SkippableFact]
    public void A_moved_window_is_kept_in_the_settings_while_the_game_runs()
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        Skip.IfNot(Xdo.Available, "xdotool moves the window.");
        using var display = TestDisplay.Open();
        var dir = Directory.CreateTempSubdirectory("tovu-window-moved");
        var data = Path.Combine(dir.FullName, "data");
        var file = Path.Combine(data, "settings.json");
        using var game = Start(display, ["--data", data, "--quit-after", "300"]);
        try
        {
            GameLog.WaitForLine(Path.Combine(data, "logs"), "login: the form is ready");
            var window = display.Xdo.FindWindow("Tovu", game.Id);
            display.Xdo.Move(window, 130, 70);
            var place = WaitForPlace(file, (130, 70));
            game.Kill();
            game.WaitForExit();
            Assert.Equal((130, 70), place);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            dir.Delete(true);
        }
    }

    /// <summary>The place the settings file holds once it holds <paramref name="wanted"/>, or the last one it held.</summary>
    static (int x, int y)? WaitForPlace(string file, (int x, int y) wanted)
    {
        (int, int)? seen = null;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                using var json = JsonDocument.Parse(File.ReadAllText(file));
                var root = json.RootElement;
                if (root.TryGetProperty("windowX", out var x) && root.TryGetProperty("windowY", out var y)) seen = (x.GetInt32(), y.GetInt32());
                if (seen == wanted) return seen;
            }
            catch (Exception e) when (e is IOException or JsonException) { /* not written yet */ }
            Thread.Sleep(100);
        }
        return seen;
    }

    static Process Start(TestDisplay display, IEnumerable<string> args)
    {
        var info = display.Apply(new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true });
        info.ArgumentList.Add(DesktopRun.ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// The log says the signal asked for the quit, and the server holds the very document the quit
    /// uploaded (the game's last state, with the session's end time it writes at quit).
    /// </summary>
    static void AssertQuitUploadStored(string[] lines, string signal, string database)
    {
        var quit = Array.FindIndex(lines, l => l.Contains($"quit: {signal} received"));
        Assert.True(quit >= 0, $"no log line of the quit on {signal}");
        const string upload = "SaveDatabase:";
        var line = lines.Skip(quit).FirstOrDefault(l => l.Contains(upload));
        Assert.True(line != null, "no upload after the quit's log line");
        var sent = line[(line.IndexOf(upload, StringComparison.Ordinal) + upload.Length)..];
        Assert.Contains("\"LastSession\"", sent);
        var stored = StoredDocument(database);
        // A long document is logged cut short, with its length after the cut.
        var cut = sent.LastIndexOf("... (", StringComparison.Ordinal);
        if (cut > 0 && sent.EndsWith(" characters)", StringComparison.Ordinal)) Assert.StartsWith(sent[..cut], stored);
        else Assert.Equal(sent, stored);
    }

    static string StoredDocument(string database)
    {
        using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT content FROM documents";
        return command.ExecuteScalar() as string ?? "";
    }
}
