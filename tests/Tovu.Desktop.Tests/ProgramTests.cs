/*
 * Checks how the desktop program starts and how it refuses bad input. Two tests run the built
 * program as its own process through `DesktopRun` and judge its exit code and output; the others
 * call `DesktopOptions.Parse` directly. Each process gets a data folder inside a fresh temporary
 * directory, which is deleted even when the test fails.
 */
namespace Tovu.Desktop.Tests;

public class ProgramTests
{
    [Fact]
    public void A_malformed_content_table_stops_the_program_with_the_file_and_field_named()
    {
        var dir = Directory.CreateTempSubdirectory("tovu-content");
        try
        {
            // The tables are copied so that the spoiled one is never the build's own.
            foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content")))
                File.Copy(f, Path.Combine(dir.FullName, Path.GetFileName(f)));
            var bf = Path.Combine(dir.FullName, "battlefield.json");
            // Whatever the wall's health is tuned to, the number becomes a word.
            var spoiled = System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(bf), "\"baseHealth\": \\d+", "\"baseHealth\": \"lots\"");
            // `Regex.Replace` returns its input unchanged when nothing matches, so a renamed field
            // is caught here and not mistaken for a program that accepts bad tables.
            Assert.Contains("\"lots\"", spoiled);
            File.WriteAllText(bf, spoiled);

            var (code, _, stderr) = DesktopRun.Run(TimeSpan.FromSeconds(60), "--content", dir.FullName, "--data", Path.Combine(dir.FullName, "data"));

            Assert.Equal(2, code);
            Assert.Contains("battlefield.json at $.baseHealth", stderr);
            // The log must exist although the program stopped early, and `FileIn` throws unless
            // there is exactly one.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(GameLog.FileIn(Path.Combine(dir.FullName, "data", "logs"))));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_version_is_printed_without_opening_a_window_or_taking_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("tovu-version");
        try
        {
            // A developer's build; release/build.sh publishes with the release's own version.
            var data = Path.Combine(dir.FullName, "data");
            var (code, stdout, stderr) = DesktopRun.Run(TimeSpan.FromSeconds(60), "--version", "--data", data);
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            Assert.Equal("0.0.0-dev", stdout.Trim());
            Assert.False(Directory.Exists(data), "--version made the data folder");
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// The last case is a valid number, refused because it is negative.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--after" }, "--after needs a value")]
    [InlineData(new[] { "--after", "soon" }, "--after needs a number of seconds")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "--frobnicate" }, "Unknown option \"--frobnicate\"")]
    [InlineData(new[] { "--clock-ahead", "-60" }, "--clock-ahead needs a number of seconds")]
    public void Odd_command_lines_are_refused_with_a_clear_message(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_options_a_check_needs_are_read()
    {
        // `--fullscreen` takes no value; the right `ClockAhead` shows that it did not swallow the
        // option after it.
        var o = DesktopOptions.Parse(new[] { "--screenshot", "a.png", "--after", "2.5", "--seed", "7", "--fullscreen", "--clock-ahead", "3600" });
        Assert.Equal(3600f, o.ClockAhead);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal(2.5f, o.ScreenshotAfter);
        Assert.Equal(7, o.Seed);
        Assert.True(o.Fullscreen);
    }
}
