using Tovu.Engine.Hosting;

namespace Tovu.Desktop.Tests;

/// <summary>The debug log names the player and the server: other users of the computer cannot read it.</summary>
public class LogFileTests
{
    const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [SkippableTheory]
    [InlineData(null)]
    // Today's log as an earlier version left it, readable by everyone: closed, and its lines kept.
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)]
    public void The_log_file_is_readable_by_its_user_alone(UnixFileMode? earlier)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only; the data folder on Windows is the user's own.");
        var dir = Directory.CreateTempSubdirectory("tovu-log-mode");
        try
        {
            var path = Path.Combine(dir.FullName, "logs", "tovu-20270102.log");
            if (earlier is { } mode)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "an earlier line\n");
                File.SetUnixFileMode(path, mode);
            }
            using (var log = new FileLogSink(path)) log.Write(LogLevel.Info, "login: player 7 logged in");

            Assert.Equal(UserOnly, File.GetUnixFileMode(path));
            var text = File.ReadAllText(path);
            Assert.Contains("login: player 7 logged in", text);
            if (earlier != null) Assert.StartsWith("an earlier line", text);
        }
        finally { dir.Delete(true); }
    }
}
