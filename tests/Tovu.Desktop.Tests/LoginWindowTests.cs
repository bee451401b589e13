using System.Diagnostics;
using Raylib_cs;

namespace Tovu.Desktop.Tests;

/// <summary>
/// The login screen in the real window, with the program's own embedded server over a fresh
/// data folder: its picture, and a player who types with the keyboard (xdotool), plays, goes back
/// to the login screen, quits, and finds the progress again after reopening.
/// </summary>
[Collection(PlayerInputCollection.Name)]
public class LoginWindowTests
{
    /// <summary>Where the login screen's picture is kept after the run, for people to look at.</summary>
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    [SkippableFact]
    public void The_login_screen_draws_its_korean_form_in_the_middle_of_the_window()
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        var dir = Directory.CreateTempSubdirectory("tovu-login-shot");
        try
        {
            var shot = Path.Combine(dir.FullName, "login.png");
            var (code, _, stderr) = DesktopRun.Run(TimeSpan.FromSeconds(120), "--screenshot", shot, "--after", "4",
                "--data", Path.Combine(dir.FullName, "data"), "--log-folder", dir.FullName);
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            Directory.CreateDirectory(ShotFolder);
            File.Copy(shot, Path.Combine(ShotFolder, "login-screen.png"), overwrite: true);

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(1280, image.Width);
                Assert.Equal(720, image.Height);
                // The register button spans the form's width below the three fields; its Korean
                // caption draws white at its centre.
                var button = Raylib.GetImageColor(image, 470, 515);
                Assert.True(button.G > button.R + 60 && button.G > button.B + 40, $"expected the green button, saw {button.R},{button.G},{button.B}");
                var caption = 0;
                for (var x = 610; x < 670; x++)
                for (var y = 500; y < 530; y++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 200 && c.G > 200 && c.B > 200) caption++;
                }
                Assert.True(caption > 40, $"only {caption} white pixels where the button's caption should be");
                var field = Raylib.GetImageColor(image, 800, 248);
                Assert.True(field.R > 220 && field.G > 220, $"expected the light account field, saw {field.R},{field.G},{field.B}");
                var panel = Raylib.GetImageColor(image, 400, 600);
                Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 70, $"expected the dark form panel, saw {panel.R},{panel.G},{panel.B}");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { dir.Delete(true); }
    }

    [SkippableFact]
    public void A_player_types_a_new_account_plays_quits_and_after_reopening_logs_in_to_the_same_progress()
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        Skip.IfNot(Xdo.Available, "xdotool is not installed (apt-get install xdotool).");
        var dir = Directory.CreateTempSubdirectory("tovu-login-typed");
        try
        {
            var data = Path.Combine(dir.FullName, "data");

            var firstLog = Path.Combine(dir.FullName, "first");
            using (var first = StartProgram(data, firstLog))
            {
                var window = Xdo.FindWindow("Tovu");
                Xdo.Focus(window);
                Xdo.Type("typed.player@tovu.kr");
                Xdo.Press("Tab");
                Xdo.Type("Pass 1234");
                Xdo.Press("Tab");
                Xdo.Type("Pass 1234");
                Xdo.Press("Return");
                var login = WaitForLine(firstLog, "login: player ");
                WaitForLine(firstLog, "analytics {\"name\":\"level_start\"");
                LeaveThroughTheLoginScreen(first, firstLog);
                Assert.Contains("\"dataList\":[]", WaitForLine(firstLog, "\"playerId\":"));
                Assert.DoesNotContain("Pass 1234", File.ReadAllText(LogFile(firstLog)));

                var secondLog = Path.Combine(dir.FullName, "second");
                using var second = StartProgram(data, secondLog);
                Xdo.Focus(Xdo.FindWindow("Tovu"));
                // The account and password are remembered and the main button has the keys.
                Xdo.Press("Return");
                var answer = WaitForLine(secondLog, "\"playerId\":");
                Assert.Contains("\"mainElement\":", answer);
                Assert.Contains("\"token\":\"***\"", answer);
                Assert.Equal(PlayerOf(login), PlayerOf(WaitForLine(secondLog, "login: player ")));
                WaitForLine(secondLog, "analytics {\"name\":\"level_start\"");
                LeaveThroughTheLoginScreen(second, secondLog);
            }
            Assert.True(File.Exists(Path.Combine(data, "credentials.key")));
            Assert.DoesNotContain("typed.player", File.ReadAllText(Path.Combine(data, "credentials.dat")));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>Escape pauses the battle, the pause window's restart leads to the login screen, where Escape quits.</summary>
    static void LeaveThroughTheLoginScreen(Process program, string logFolder)
    {
        Thread.Sleep(500);
        Xdo.Press("Escape");
        Thread.Sleep(500);
        Xdo.Click(640, 460);
        WaitForLine(logFolder, "\"name\":\"level_finish\"");
        Thread.Sleep(1500);
        Xdo.Press("Escape");
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not quit on Escape at the login screen");
        Assert.Equal(0, program.ExitCode);
    }

    static Process StartProgram(string data, string logFolder)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(DesktopRun.ProgramPath);
        foreach (var a in new[] { "--data", data, "--log-folder", logFolder, "--quit-after", "100" }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static string PlayerOf(string loginLine) =>
        System.Text.RegularExpressions.Regex.Match(loginLine, "login: player (-?[0-9]+) logged in").Groups[1].Value;

    static string LogFile(string folder) => Directory.GetFiles(folder, "tovu-*.log").Single();

    static string WaitForLine(string logFolder, string fragment)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (Directory.Exists(logFolder) && Directory.GetFiles(logFolder, "tovu-*.log") is [var file])
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(stream);
                while (reader.ReadLine() is { } line)
                    if (line.Contains(fragment, StringComparison.Ordinal)) return line;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"No log line with \"{fragment}\" in {logFolder} within 60 s.");
    }
}
