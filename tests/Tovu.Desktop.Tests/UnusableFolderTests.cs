/*
 * Runs the desktop program as a child process against folders it cannot use and checks its exit
 * code and standard error. The test lays out a plain file, a read-only folder and a writable one
 * in a temporary directory, then picks the arguments and the folder the message must name for each
 * case. Run starts the program, if need be as another user or with another home, and hands back
 * what the test checks.
 */
using System.Diagnostics;

namespace Tovu.Desktop.Tests;

/// <summary>
/// A data or log folder the program cannot make or write stops it before the window opens, with
/// one line naming the folder and why, and its own exit code, never an unhandled exception.
/// </summary>
public class UnusableFolderTests
{
    /// <summary>
    /// A path beneath a plain file fails for root as well; the read-only cases depend on which user
    /// runs the program.
    /// </summary>
    public enum Case { DataUnderAFile, DefaultDataUnderAFile, LogUnderAFile, ReadOnlyDataForItsUser, ReadOnlyLogForItsUser }

    [SkippableTheory]
    [InlineData(Case.DataUnderAFile, "data folder", "is a file, not a folder")]
    // No --data: the user's own data folder, under a home that is a file.
    [InlineData(Case.DefaultDataUnderAFile, "data folder", "is a file, not a folder")]
    [InlineData(Case.LogUnderAFile, "log in", "is a file, not a folder")]
    [InlineData(Case.ReadOnlyDataForItsUser, "data folder", "this user may not write there")]
    [InlineData(Case.ReadOnlyLogForItsUser, "log in", "this user may not write there")]
    public void An_unusable_folder_is_named_in_one_line_and_the_program_exits_with_its_code(Case kind, string which, string why)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes and users.");
        var dir = Directory.CreateTempSubdirectory("tovu-folder");
        try
        {
            // Another user must reach the folders inside.
            File.SetUnixFileMode(dir.FullName, (UnixFileMode)0b111_101_101);
            var file = Path.Combine(dir.FullName, "a file");
            File.WriteAllText(file, "");
            var readOnly = Path.Combine(dir.FullName, "read-only");
            Directory.CreateDirectory(readOnly);
            // 0b101_101_101 is r-x for owner, group and others: the folder can be entered and
            // listed but not written.
            File.SetUnixFileMode(readOnly, (UnixFileMode)0b101_101_101);
            var fine = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(fine);
            // Writable for all, since the program may run as nobody: in the log cases only the log
            // folder may fail.
            File.SetUnixFileMode(fine, (UnixFileMode)0b111_111_111);

            var (folder, args) = kind switch
            {
                Case.DataUnderAFile => (Path.Combine(file, "data"), new[] { "--data", Path.Combine(file, "data") }),
                Case.DefaultDataUnderAFile => (Path.Combine(file, ".local", "share", "Tovu"), Array.Empty<string>()),
                Case.LogUnderAFile => (Path.Combine(file, "logs"), new[] { "--data", fine, "--log-folder", Path.Combine(file, "logs") }),
                Case.ReadOnlyDataForItsUser => (readOnly, new[] { "--data", readOnly }),
                _ => (readOnly, new[] { "--data", fine, "--log-folder", readOnly }),
            };
            var readOnlyCase = kind is Case.ReadOnlyDataForItsUser or Case.ReadOnlyLogForItsUser;
            // Root writes to a read-only folder all the same: the program then runs as nobody, for whom it is read-only.
            var asNobody = readOnlyCase && Environment.UserName == "root";
            if (asNobody) Skip.IfNot(File.Exists("/usr/sbin/runuser") || File.Exists("/sbin/runuser"), "Run as root without runuser: no user for whom a folder is read-only.");

            var home = kind == Case.DefaultDataUnderAFile ? file : null;
            var (code, stderr) = Run(asNobody, home, [.. args, "--quit-after", "0"]);

            Assert.Equal(DesktopProgram.FolderUnusableExitCode, code);
            // Trim takes off the final line break, so one still inside means a second line, such
            // as a stack trace.
            var line = stderr.Trim();
            Assert.DoesNotContain('\n', line);
            Assert.Contains($"{which} {folder}: ", line);
            Assert.Contains(why, line);
            Assert.DoesNotContain("Unhandled", line);
        }
        finally
        {
            // Removing entries from a folder needs write permission on it, so the owner gets that
            // back before the recursive delete.
            File.SetUnixFileMode(Path.Combine(dir.FullName, "read-only"), (UnixFileMode)0b111_101_101);
            dir.Delete(true);
        }
    }

    static (int code, string stderr) Run(bool asNobody, string? home, string[] args)
    {
        var info = new ProcessStartInfo(asNobody ? "runuser" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (home != null)
        {
            info.Environment["HOME"] = home;
            // XDG_DATA_HOME takes precedence over HOME/.local/share, so left set it would lead the
            // default data folder away from the file.
            info.Environment.Remove("XDG_DATA_HOME");
        }
        // The "--" ends runuser's own options; what follows is the command run as nobody, with its
        // arguments.
        if (asNobody) foreach (var a in new[] { "-u", "nobody", "--", "dotnet" }) info.ArgumentList.Add(a);
        info.ArgumentList.Add(DesktopRun.ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are read while the program runs, as a full one would block it until the wait
        // timed out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Under runuser the program is a grandchild that holds standard error open, so the
            // whole tree has to end before stderr.Result can complete.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not end within 60 s: " + stderr.Result);
        }
        return (p.ExitCode, stderr.Result);
    }
}
