using Tovu.Engine.Hosting;
using Tovu.Engine.UI;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;

namespace Tovu.Desktop.Tests;

/// <summary>
/// A damaged embedded database in the real window: the window says why and where the file is, and
/// the player either moves it aside, which keeps the broken copy and reaches the login with a fresh
/// database, or quits, which leaves the file as it was. Every step waits on the program's log; the
/// buttons are pressed where the screen's own layout puts them.
/// </summary>
public class DamagedDatabaseTests
{
    static readonly byte[] Damaged = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("no database here; ", 400)));

    [SkippableTheory]
    [InlineData(ServerProblemChoice.MoveAside)]
    [InlineData(ServerProblemChoice.Quit)]
    public void A_damaged_database_is_explained_in_the_window_and_moved_aside_or_left_as_it_was(ServerProblemChoice choice)
    {
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        Skip.IfNot(Xdo.Available, "xdotool is not installed (apt-get install xdotool).");
        using var display = TestDisplay.Open();
        var xdo = display.Xdo;
        var dir = Directory.CreateTempSubdirectory("tovu-damaged-db");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var logs = Path.Combine(data, "logs");
            Directory.CreateDirectory(data);
            var database = Path.Combine(data, DesktopProgram.DatabaseFileName);
            File.WriteAllBytes(database, Damaged);

            using var program = DesktopRun.Start(display, "--data", data, "--quit-after", "300");
            try
            {
                var window = xdo.FindWindow("Tovu", program.Id);
                var shown = GameLog.WaitForLine(logs, "server problem: shown: ");
                Assert.Contains("file is not a database", shown);
                Assert.Contains($"(database {database}; moving it aside is offered)", shown);

                var (ox, oy) = xdo.Origin(window);
                var at = ButtonCentre(choice == ServerProblemChoice.MoveAside ? ServerProblemScreen.MoveAsideButton : ServerProblemScreen.QuitButton);
                var said = choice == ServerProblemChoice.MoveAside ? "server problem: the player moves the database aside" : "server problem: the player quits";
                // A press and release that a busy frame sees together are lost: press again until the screen takes it.
                for (var attempt = 1; ; attempt++)
                {
                    xdo.Click(ox + (int)at.X, oy + (int)at.Y);
                    if (GameLog.TryWaitForLine(logs, said, 0, TimeSpan.FromSeconds(5))) break;
                    if (attempt == 6) throw new TimeoutException($"the button was pressed six times and the screen did not say \"{said}\"");
                }

                if (choice == ServerProblemChoice.Quit)
                {
                    Assert.True(program.WaitForExit(TimeSpan.FromSeconds(60)), "the program did not quit");
                    Assert.Equal(4, program.ExitCode);
                    Assert.Equal(Damaged, File.ReadAllBytes(database));
                    Assert.Empty(Directory.GetFiles(data, DesktopProgram.DatabaseFileName + ".broken-*"));
                    return;
                }

                GameLog.WaitForLine(logs, "login: the form is ready");
                var kept = Assert.Single(Directory.GetFiles(data, DesktopProgram.DatabaseFileName + ".broken-*"));
                Assert.Equal(Damaged, File.ReadAllBytes(kept));
                Assert.Contains($"the damaged database is kept as {kept}", GameLog.WaitForLine(logs, "server: the damaged database"));
                Assert.Contains(database, GameLog.WaitForLine(logs, "server: hosted at"));
                using (var fresh = File.Open(database, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                {
                    var header = new byte[16];
                    fresh.ReadExactly(header);
                    Assert.Equal("SQLite format 3\0", System.Text.Encoding.ASCII.GetString(header));
                }

                xdo.QuitWithEscape(program);
                Assert.Equal(0, program.ExitCode);
            }
            finally
            {
                if (!program.HasExited) program.Kill(entireProcessTree: true);
                program.WaitForExit();
            }
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// The login shows while the server's start is held up (the test holds the database locked), and
    /// a registration pressed meanwhile waits. Released, the start either comes up and the waiting
    /// registration reaches the battle, or finds the file damaged by then, and the login gives way
    /// to the problem screen, whose move aside leads to a login on a fresh database.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_login_shows_before_the_server_is_up_and_a_start_that_fails_later_still_shows_the_problem(bool damagedMeanwhile)
    {
        Skip.If(OperatingSystem.IsWindows(), "The quit is asked with SIGTERM.");
        Skip.IfNot(DesktopRun.HasDisplay, "No display: run the tests under xvfb-run to open the window.");
        Skip.IfNot(Xdo.Available, "xdotool is not installed (apt-get install xdotool).");
        using var display = TestDisplay.Open();
        var xdo = display.Xdo;
        var dir = Directory.CreateTempSubdirectory("tovu-late-db");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var logs = Path.Combine(data, "logs");
            Directory.CreateDirectory(data);
            var database = Path.Combine(data, DesktopProgram.DatabaseFileName);
            var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Pooling=False");
            holder.Open();
            using (var make = holder.CreateCommand())
            {
                make.CommandText = "CREATE TABLE held (x); BEGIN EXCLUSIVE;";
                make.ExecuteNonQuery();
            }

            using var program = DesktopRun.Start(display, "--data", data, "--register-throwaway", "--quit-after", "300");
            try
            {
                var window = xdo.FindWindow("Tovu", program.Id);
                // The registration was pressed on the login's first frames, with the server held up.
                GameLog.WaitForLine(logs, "login: waiting for the server to start");
                Assert.Equal(0, GameLog.CountLines(logs, "server: hosted at"));
                Assert.Equal(0, GameLog.CountLines(logs, "login: the form is ready"));
                if (damagedMeanwhile) File.WriteAllBytes(database, Damaged);
                holder.Dispose();

                if (damagedMeanwhile)
                {
                    var shown = GameLog.WaitForLine(logs, "server problem: shown: ");
                    Assert.Contains("file is not a database", shown);
                    Assert.Contains($"(database {database}; moving it aside is offered)", shown);
                    Assert.Equal(0, GameLog.CountLines(logs, "login: player "));
                    var (ox, oy) = xdo.Origin(window);
                    var at = ButtonCentre(ServerProblemScreen.MoveAsideButton);
                    for (var attempt = 1; ; attempt++)
                    {
                        xdo.Click(ox + (int)at.X, oy + (int)at.Y);
                        if (GameLog.TryWaitForLine(logs, "server problem: the player moves the database aside", 0, TimeSpan.FromSeconds(5))) break;
                        if (attempt == 6) throw new TimeoutException("Move aside was pressed six times and the screen did not take it");
                    }
                    GameLog.WaitForLine(logs, "login: the form is ready");
                    Assert.Equal(Damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data, DesktopProgram.DatabaseFileName + ".broken-*"))));
                }
                else Assert.Equal(0, GameLog.CountLines(logs, "server problem:"));

                // The registration (after the move aside, the new login's own) reaches the battle on the server in the data folder.
                GameLog.WaitForLine(logs, "login: player ");
                GameLog.WaitForLine(logs, "start: in battle");
                Assert.Contains(database, GameLog.WaitForLine(logs, "server: hosted at"));
                Assert.Equal(0, kill(program.Id, 15));
                Assert.True(program.WaitForExit(TimeSpan.FromSeconds(60)), "the program did not quit on SIGTERM");
                Assert.Equal(0, program.ExitCode);
            }
            finally
            {
                holder.Dispose();
                if (!program.HasExited) program.Kill(entireProcessTree: true);
                program.WaitForExit();
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            dir.Delete(true);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Where the screen's own layout puts a button, in pixels of the 1280×720 window.</summary>
    static System.Numerics.Vector2 ButtonCentre(string name)
    {
        using var turn = InProcessGame.Take();
        var screen = new ServerProblemScreen
        {
            Reason = "SQLite Error 26: 'file is not a database'.", DatabasePath = "tovu-server.db", CanMoveAside = true,
            TextTables = TextTables.Load(Path.Combine(AppContext.BaseDirectory, "Content")),
        };
        using var host = HeadlessHost.Start(screen);
        host.LoadScene(0);
        host.Frames(2);
        var button = host.FindAll<Button>().Single(b => b.gameObject.name == name);
        return button.GetComponent<RectTransform>()!.GetScreenRect().center;
    }
}
