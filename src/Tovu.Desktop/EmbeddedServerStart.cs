using Tovu.Engine.Hosting;
using Tovu.Engine.Raylib;
using Tovu.Game.Scenes;
using Tovu.Game.Screens;
using Tovu.Game.State;
using Tovu.Server.Hosting;
using Tovu.Server.Storage;

namespace Tovu.Desktop;

/// <summary>
/// Waits for the embedded server that started while the window opened. When it cannot start, the
/// window says why and where the database file is, and, when the file itself is damaged, offers to
/// move it aside (the copy is kept) and start with a fresh one; the player may also quit.
/// </summary>
static class EmbeddedServerStart
{
    /// <summary>The running server, or null when it did not start and the player quit.</summary>
    public static GameServerHandle? Wait(Task<GameServerHandle> starting, RaylibPlatform platform, DesktopOptions options,
        TextTables texts, LocalSettings local, string dataFolder, ILogSink log, QuitSignals signals)
    {
        var database = Path.Combine(dataFolder, DesktopProgram.DatabaseFileName);
        while (true)
        {
            Exception failure;
            try { return starting.GetAwaiter().GetResult(); }
            catch (Exception e) { failure = e; }

            log.Write(LogLevel.Error, "server: " + failure);
            Console.Error.WriteLine($"Tovu cannot start its game server: {failure.Message}");
            var damaged = File.Exists(database) && SqliteGameStore.IsDamagedFile(failure);
            if (Ask(platform, options, texts, local, dataFolder, failure.Message, database, damaged, log, signals) != ServerProblemChoice.MoveAside)
                return null;
            try
            {
                var kept = SqliteGameStore.MoveAside(database, DateTime.Now);
                log.Write(LogLevel.Info, $"server: the damaged database is kept as {kept}; starting with a fresh one");
                Console.Error.WriteLine($"Tovu: the damaged database is kept as {kept}");
                starting = Task.Run(() => DesktopProgram.StartEmbeddedServer(dataFolder));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Said on the screen again, with quit as the only way on.
                starting = Task.FromException<GameServerHandle>(new IOException($"The damaged database {database} cannot be moved aside: {e.Message}", e));
            }
        }
    }

    /// <summary>Runs the problem screen in the window until the player chooses or closes it.</summary>
    static ServerProblemChoice Ask(RaylibPlatform platform, DesktopOptions options, TextTables texts, LocalSettings local,
        string dataFolder, string reason, string database, bool damaged, ILogSink log, QuitSignals signals)
    {
        var screen = new ServerProblemScreen { Reason = reason, DatabasePath = database, CanMoveAside = damaged, TextTables = texts, Local = local };
        using var app = new App(platform, new AppOptions { Seed = options.Seed, DataPath = dataFolder }, log);
        screen.ResetStatics();
        screen.RegisterScenes(app.Scenes);
        app.Scenes.LoadNow(0);
        var started = DateTime.UtcNow;
        var shot = false;
        RealTimeLoop.Run(app, () =>
        {
            var elapsed = (DateTime.UtcNow - started).TotalSeconds;
            // A check's picture is of this screen, then the program ends as it would on quit.
            if (options.ScreenshotPath != null && !shot && elapsed >= options.ScreenshotAfter)
            {
                platform.TakeScreenshot(options.ScreenshotPath);
                shot = true;
                return false;
            }
            // A signal quits as the window's close does: the file stays as it is.
            return shot || platform.CloseRequested || signals.Received != null || (options.QuitAfter is { } q && elapsed >= q);
        });
        return screen.Choice;
    }
}
