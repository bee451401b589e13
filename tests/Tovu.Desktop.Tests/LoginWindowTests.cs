using System.Diagnostics;
using Raylib_cs;

namespace Tovu.Desktop.Tests;

/// <summary>
/// The login screen in the real window, with the program's own embedded server over a fresh
/// data folder: its picture, and a player who types with the keyboard (xdotool), plays, goes back
/// to the login screen, quits, and finds the progress again after reopening. Every step waits on
/// what the program says in its log; every point pressed or looked at comes from the scene's layout.
/// </summary>
public class LoginWindowTests
{
    /// <summary>Where the login screen's picture is kept after the run, for people to look at.</summary>
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    // 13 characters and a Shift, within what the game takes in one frame.
    const string Email = "typed@tovu.kr";
    const string Password = "pass 1234";

    [SkippableFact]
    public void The_login_screen_draws_its_korean_form_in_the_middle_of_the_window()
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        var dir = Directory.CreateTempSubdirectory("tovu-login-shot");
        try
        {
            var shot = Path.Combine(dir.FullName, "login.png");
            var data = Path.Combine(dir.FullName, "data");
            var (code, _, stderr) = DesktopRun.Run(TimeSpan.FromSeconds(120), "--screenshot", shot, "--after", "4", "--data", data);
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            Directory.CreateDirectory(ShotFolder);
            File.Copy(shot, Path.Combine(ShotFolder, "login-screen.png"), overwrite: true);
            // The log lives in the data folder, and a machine without sound says so in one line, not forty.
            Assert.Contains("login: the form is ready", File.ReadAllText(GameLog.FileIn(Path.Combine(data, "logs"))));
            Assert.DoesNotContain("ALSA lib", stderr);

            var layout = SceneLayout.Get();
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(1280, image.Width);
                Assert.Equal(720, image.Height);
                Color At(System.Numerics.Vector2 p) => Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
                // The register button is green where its caption leaves it, and its Korean caption draws white at its centre.
                var b = layout.LoginButton;
                var button = At(new(b.x + 12, b.center.Y));
                Assert.True(button.G > button.R + 60 && button.G > button.B + 40, $"expected the green button, saw {button.R},{button.G},{button.B}");
                var caption = 0;
                for (var x = (int)(b.center.X - 30); x < b.center.X + 30; x++)
                    for (var y = (int)b.y + 4; y < b.yMax - 4; y++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        if (c.R > 200 && c.G > 200 && c.B > 200) caption++;
                    }
                Assert.True(caption > 40, $"only {caption} white pixels where the button's caption should be");
                var field = At(new(layout.AccountField.xMax - 12, layout.AccountField.center.Y));
                Assert.True(field.R > 220 && field.G > 220, $"expected the light account field, saw {field.R},{field.G},{field.B}");
                var panel = At(new(layout.LoginForm.x + 16, layout.LoginForm.center.Y));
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
        using var display = TestDisplay.Open();
        var xdo = display.Xdo;
        var dir = Directory.CreateTempSubdirectory("tovu-login-typed");
        try
        {
            var data = Path.Combine(dir.FullName, "data");

            var firstLog = Path.Combine(dir.FullName, "first");
            using (var first = StartProgram(display, data, firstLog))
            {
                var window = OpenedWindow(xdo, first, firstLog);
                // The game takes at most 16 key presses a frame (the library's queue), and a frame that
                // stalls while more come loses the rest, Tab included: each field's keys and the Tab after
                // them stay within that, and the next field is typed only once the game has moved to it.
                // A Shift tapped in the same slow frame as a Tab counts as held in it (so that a quick
                // Ctrl+A works) and turns the Tab into Shift+Tab: the address, whose @ takes a Shift, is
                // left with a click on the password field; the password, typed without one, with Tab.
                xdo.Type(Email);
                var (ox, oy) = xdo.Origin(window);
                ClickUntil(xdo, ox, oy, SceneLayout.Get().PasswordField.center,
                    () => GameLog.TryWaitForLine(firstLog, "ui: focus on \"Password\"", 0, TimeSpan.FromSeconds(5)), "The password field");
                xdo.Type(Password);
                NextField(xdo, firstLog, "Password again");
                xdo.Type(Password);
                xdo.Press("Return");
                var login = GameLog.WaitForLine(firstLog, "login: player ");
                GameLog.WaitForLine(firstLog, "analytics {\"name\":\"level_start\"");
                LeaveThroughTheLoginScreen(xdo, first, firstLog, window);
                Assert.Contains("\"dataList\":[]", GameLog.WaitForLine(firstLog, "\"playerId\":"));
                // The log names the player by id: neither the password nor the e-mail address is in it.
                Assert.DoesNotContain(Password, File.ReadAllText(GameLog.FileIn(firstLog)));
                Assert.DoesNotContain(Email, File.ReadAllText(GameLog.FileIn(firstLog)));

                var secondLog = Path.Combine(dir.FullName, "second");
                using var second = StartProgram(display, data, secondLog);
                var secondWindow = OpenedWindow(xdo, second, secondLog);
                // The account and password are remembered and the main button has the keys.
                xdo.Press("Return");
                var answer = GameLog.WaitForLine(secondLog, "\"playerId\":");
                Assert.Contains("\"mainElement\":", answer);
                Assert.Contains("\"token\":\"***\"", answer);
                Assert.Equal(PlayerOf(login), PlayerOf(GameLog.WaitForLine(secondLog, "login: player ")));
                GameLog.WaitForLine(secondLog, "analytics {\"name\":\"level_start\"");
                LeaveThroughTheLoginScreen(xdo, second, secondLog, secondWindow);
            }
            Assert.True(File.Exists(Path.Combine(data, "credentials.key")));
            Assert.DoesNotContain(Email, File.ReadAllText(Path.Combine(data, "credentials.dat")));
        }
        catch (TimeoutException e)
        {
            // What the programs wrote last says more than the wait that ran out.
            throw new TimeoutException($"{e.Message}\nThe first run's last log lines:\n{GameLog.Tail(Path.Combine(dir.FullName, "first"))}"
                + $"\nThe second run's:\n{GameLog.Tail(Path.Combine(dir.FullName, "second"))}", e);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>The program's window once its login form is up, with the keyboard.</summary>
    static string OpenedWindow(Xdo xdo, Process program, string logFolder)
    {
        var window = xdo.FindWindow("Tovu", program.Id);
        GameLog.WaitForLine(logFolder, "login: the form is ready");
        xdo.Focus(window);
        return window;
    }

    /// <summary>Tab, then wait until the form has moved the focus, so what is typed next goes to the next field.</summary>
    static void NextField(Xdo xdo, string logFolder, string field)
    {
        var before = GameLog.CountLines(logFolder, $"ui: focus on \"{field}\"");
        xdo.Press("Tab");
        GameLog.WaitForLine(logFolder, $"ui: focus on \"{field}\"", skip: before);
    }

    /// <summary>Escape pauses the battle, the pause window's "Start over" asks, its confirmation leads to the login screen, where Escape quits.</summary>
    static void LeaveThroughTheLoginScreen(Xdo xdo, Process program, string logFolder, string window)
    {
        var pauses = GameLog.CountLines(logFolder, "pause: on");
        var forms = GameLog.CountLines(logFolder, "login: the form is ready");
        xdo.Press("Escape");
        GameLog.WaitForLine(logFolder, "pause: on", skip: pauses);

        var (ox, oy) = xdo.Origin(window);
        var layout = SceneLayout.Get();
        // A press and release that a busy frame sees together are lost to the game: press again
        // until the window asks, then until the run reports its end (each window stays up until then).
        ClickUntil(xdo, ox, oy, layout.PauseStartOver.center, () => GameLog.TryWaitForLine(logFolder, "pause: asking before starting over", 0, TimeSpan.FromSeconds(5)), "\"Start over\"");
        ClickUntil(xdo, ox, oy, layout.ConfirmStartOver.center, () => GameLog.TryWaitForLine(logFolder, "\"name\":\"level_finish\"", 0, TimeSpan.FromSeconds(5)), "The confirmation's \"Start over\"");
        GameLog.WaitForLine(logFolder, "login: the form is ready", skip: forms);
        xdo.QuitWithEscape(program);
        Assert.Equal(0, program.ExitCode);
    }

    static void ClickUntil(Xdo xdo, int ox, int oy, Vector2 at, Func<bool> done, string what)
    {
        for (var attempt = 1; ; attempt++)
        {
            xdo.Click(ox + (int)at.X, oy + (int)at.Y);
            if (done()) return;
            if (attempt == 6) throw new TimeoutException($"{what} was pressed six times and nothing happened.");
        }
    }

    static Process StartProgram(TestDisplay display, string data, string logFolder)
    {
        var info = display.Apply(new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true });
        info.ArgumentList.Add(DesktopRun.ProgramPath);
        foreach (var a in new[] { "--data", data, "--log-folder", logFolder, "--quit-after", "300" }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static string PlayerOf(string loginLine) =>
        System.Text.RegularExpressions.Regex.Match(loginLine, "login: player (-?[0-9]+) logged in").Groups[1].Value;
}
