/*
 * Runs the real program twice on one data folder and once on another, while the first instance
 * stays up. The second copy's exit code and error text show the refusal, and the shared log shows
 * that the first goes on as the folder's one server.
 */
using System.Diagnostics;

namespace Tovu.Desktop.Tests;

/// <summary>One program per data folder: a second copy on the same folder says that one is running and exits.</summary>
public class DataFolderTests
{
    [SkippableFact]
    public void A_second_program_on_the_same_data_folder_says_one_is_running_and_exits_while_the_first_plays_on()
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        using var display = TestDisplay.Open();
        var dir = Directory.CreateTempSubdirectory("tovu-data-lock");
        var data = Path.Combine(dir.FullName, "data");
        var logs = Path.Combine(data, "logs");
        var info = display.Apply(new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true });
        foreach (var a in new[] { DesktopRun.ProgramPath, "--data", data, "--quit-after", "300" }) info.ArgumentList.Add(a);
        using var first = Process.Start(info)!;
        // Both redirected streams are read and dropped, since a full pipe would block the first
        // program's writes.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            // The second copy must not start earlier, or the two would race for the folder.
            GameLog.WaitForLine(logs, "login: the form is ready");

            var (code, _, stderr) = DesktopRun.Run(display, TimeSpan.FromSeconds(60), "--data", data);
            // The control: another folder gives exit code 0 beside the running first program, so
            // the refusal depends on the folder.
            var other = DesktopRun.Run(display, TimeSpan.FromSeconds(60), "--data", Path.Combine(dir.FullName, "other"), "--quit-after", "0");

            Assert.Equal(DesktopProgram.AlreadyRunningExitCode, code);
            Assert.Contains("already running", stderr);
            Assert.Contains(data, stderr);
            Assert.False(first.HasExited, "the first program ended");
            Assert.Equal(1, GameLog.CountLines(logs, "server: hosted at"));
            Assert.Equal(0, other.exitCode);
        }
        finally
        {
            // The process must be gone before the delete, as it may still hold files there.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            first.WaitForExit();
            dir.Delete(true);
        }
    }
}
