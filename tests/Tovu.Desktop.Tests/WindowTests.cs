/*
 * Starts the desktop program as a separate process through DesktopRun and judges it only by what
 * it leaves behind: exit code, screenshot, log file and settings.json. Both tests skip without a
 * display, work in a temporary folder they delete at the end, and read the screenshot back with
 * Raylib's image functions. The exit code is checked first, so a failed start is reported with the
 * program's stderr instead of as a missing or odd file.
 */
using Raylib_cs;

namespace Tovu.Desktop.Tests;

/// <summary>Opens the real window under the display (CI runs the tests under a virtual one).</summary>
public class WindowTests
{
    [SkippableFact]
    public void The_game_opens_its_window_logs_a_new_account_in_and_draws_the_battlefield_and_the_hud()
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        var dir = Directory.CreateTempSubdirectory("tovu-shot");
        try
        {
            var shot = Path.Combine(dir.FullName, "battle.png");
            // A throwaway account on the program's own server, over a data folder of this test alone.
            var (code, _, stderr) = DesktopRun.Run(TimeSpan.FromSeconds(120), "--screenshot", shot, "--after", "6", "--seed", "5", "--log-folder", dir.FullName,
                "--data", Path.Combine(dir.FullName, "data"), "--register-throwaway");
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            // Single() throws unless the folder holds exactly one matching log, so a run that
            // wrote none or several fails here too.
            Assert.Contains("login: player ", File.ReadAllText(Directory.GetFiles(dir.FullName, "tovu-*.log").Single()));

            // The decoded pixels live in native memory the garbage collector does not free, hence
            // the UnloadImage in the finally block.
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(1280, image.Width);
                Assert.Equal(720, image.Height);
                var colours = new HashSet<int>();
                // Packs a pixel into one integer as 0xRRGGBB and drops alpha, so the set compares
                // colours by value.
                int Sample(int x, int y)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    return (c.R << 16) | (c.G << 8) | c.B;
                }
                // Every eighth pixel both ways gives 160 x 90 = 14400 samples. The mask clears the
                // low four bits of each channel, so 0x123456 counts as 0x103050 and slight shading
                // or noise cannot pass for many colours.
                for (var y = 0; y < 720; y += 8)
                    for (var x = 0; x < 1280; x += 8)
                        colours.Add(Sample(x, y) & 0xF0F0F0);
                Assert.True(colours.Count > 40, $"only {colours.Count} colours: the frame looks blank");

                // The grass of the battlefield fills the lower left beside the castle (the middle is the
                // road, where enemies walk); the HUD's dark level badge sits top left.
                var grass = Raylib.GetImageColor(image, 200, 560);
                // Only the order of the channels is tested, so lighting may change the shade of
                // the grass as long as green stays the strongest.
                Assert.True(grass.G > grass.R && grass.G > grass.B, $"expected grass at the bottom, saw {grass.R},{grass.G},{grass.B}");
                var badge = Raylib.GetImageColor(image, 60, 60);
                Assert.True(badge.R < 80 && badge.G < 80 && badge.B < 90, $"expected the dark level badge top left, saw {badge.R},{badge.G},{badge.B}");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { dir.Delete(true); }
    }
}

/// <summary>The window comes back where and as large as it was, from settings.json in the data folder.</summary>
public class WindowSettingsTests
{
    [SkippableFact]
    public void The_window_opens_at_the_size_kept_in_the_settings_file_and_keeps_it_for_the_next_start()
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        var dir = Directory.CreateTempSubdirectory("tovu-window-settings");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            var file = Path.Combine(data, "settings.json");
            // The size differs from the 1280 x 720 seen without a settings file, so a program that
            // ignored the file would fail. The volume and language are there to show that saving
            // the window keeps the other settings.
            File.WriteAllText(file, "{\"windowWidth\": 1024, \"windowHeight\": 640, \"musicVolume\": 0.3, \"language\": \"en\"}");
            var shot = Path.Combine(dir.FullName, "login.png");
            var (code, _, stderr) = DesktopRun.Run(TimeSpan.FromSeconds(120), "--screenshot", shot, "--after", "3", "--data", data, "--log-folder", dir.FullName);
            Assert.True(code == 0, $"exit code {code}: {stderr}");

            var image = Raylib.LoadImage(shot);
            try { Assert.Equal((1024, 640), (image.Width, image.Height)); }
            finally { Raylib.UnloadImage(image); }

            // Read only after the program has ended, so this is what the next start would find.
            using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            var root = saved.RootElement;
            Assert.Equal(1024, root.GetProperty("windowWidth").GetInt32());
            Assert.Equal(640, root.GetProperty("windowHeight").GetInt32());
            // The file written above had no windowX or fullscreen, so finding them proves the
            // program saved the file again and did not merely leave it alone.
            Assert.True(root.TryGetProperty("windowX", out _));
            Assert.False(root.GetProperty("fullscreen").GetBoolean());
            // Compared to three decimals, since a volume that passes through a float comes back as
            // about 0.30000001.
            Assert.Equal(0.3, root.GetProperty("musicVolume").GetDouble(), 3);
            Assert.Equal("en", root.GetProperty("language").GetString());
        }
        finally { dir.Delete(true); }
    }
}
