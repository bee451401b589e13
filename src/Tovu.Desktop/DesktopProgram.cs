using System.Reflection;
using Tovu.Engine.Hosting;
using Tovu.Engine.Raylib;
using Tovu.Game;
using Tovu.Game.Scenes;
using Tovu.Game.State;
using Tovu.Server.Hosting;

namespace Tovu.Desktop;

/// <summary>
/// The composition root: settings, log, the game server (a remote one, or its own on 127.0.0.1
/// over SQLite in the user's data folder, started while the window opens and not waited for by the
/// login screen), window, the game and the frame loop. At quit the last
/// upload gets up to <see cref="QuitUploadWait"/> to land before the server stops.
/// </summary>
public static class DesktopProgram
{
    public static readonly TimeSpan QuitUploadWait = TimeSpan.FromSeconds(2);

    public const string DatabaseFileName = "tovu-server.db";

    /// <summary>The exit code of a second program started on a data folder that one already uses.</summary>
    public const int AlreadyRunningExitCode = 5;

    /// <summary>
    /// The exit code when the data folder or the log folder cannot be made or written (no
    /// permission, a read-only disk, a file in its place): one line on standard error names the
    /// folder and why, before any window opens.
    /// </summary>
    public const int FolderUnusableExitCode = 6;

    /// <summary>The version this build was published as (release/build.sh gives it); a developer's build says 0.0.0-dev.</summary>
    public static string Version =>
        typeof(DesktopProgram).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0-dev";

    public static int Run(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args).WithEnvironment(Environment.GetEnvironmentVariable); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }
        if (args.Contains("--help")) { Console.WriteLine(DesktopOptions.Usage); return 0; }
        if (options.ShowVersion) { Console.WriteLine(Version); return 0; }

        // From here on a signal asks for the quit the window's close gives, however far the start has got.
        using var signals = new QuitSignals();
        var dataFolder = options.DataFolder ?? DataFolder();
        DataFolderLock? taken;
        try { taken = DataFolderLock.TryTake(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tovu cannot use its data folder {dataFolder}: {FolderProblem.Why(dataFolder, e)}. Give it another one with --data DIR.");
            return FolderUnusableExitCode;
        }
        using var folderLock = taken;
        if (folderLock == null)
        {
            Console.Error.WriteLine($"Tovu is already running on the data folder {dataFolder}; close it first (or give this one --data DIR).");
            return AlreadyRunningExitCode;
        }

        var logFolder = options.LogFolder ?? Path.Combine(dataFolder, "logs");
        FileLogSink opened;
        try { opened = new FileLogSink(Path.Combine(logFolder, $"tovu-{DateTime.Now:yyyyMMdd}.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tovu cannot write its log in {logFolder}: {FolderProblem.Why(logFolder, e)}. Give it another folder with --log-folder DIR.");
            return FolderUnusableExitCode;
        }
        using var file = opened;
        // The file keeps every line; the console gets no per-request debug lines.
        var log = new TeeLogSink(file, new ConsoleLogSink(LogLevel.Info));
        Console.Error.WriteLine($"Tovu: log at {file.Path}");
        StartupTimes.Note(log, "log open");

        var local = LocalSettings.Load(Path.Combine(dataFolder, LocalSettings.FileName), out var settingsProblem);
        if (settingsProblem != null) log.Write(LogLevel.Warning, "settings: " + settingsProblem);

        // Three things of about a fifth of a second each here, done at once: the tables are read
        // and the embedded server starts on workers while the window opens. The first frame waits
        // for the tables, not for the server: its login waits for it instead. A broken table still
        // stops the program before its first frame (the window closes and the server stops), and
        // is what is reported when the window cannot open either.
        var folder = options.ContentFolder ?? ContentTables.DefaultFolder;
        var reading = Task.Run(() => (ContentTables.Load(folder), TextTables.Load(folder)));
        var embeddedStart = options.ServerUrl == null ? Task.Run(() => StartEmbeddedServer(dataFolder)) : null;
        int ContentBroken(ContentException e)
        {
            StopEmbedded(embeddedStart);
            log.Write(LogLevel.Error, "content: " + e.Message);
            Console.Error.WriteLine($"Tovu cannot start: the content table {e.Message}");
            return 2;
        }
        RaylibPlatform platform;
        try { platform = new RaylibPlatform(WindowOptions(options, local)); }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            try { reading.GetAwaiter().GetResult(); }
            catch (ContentException broken) { return ContentBroken(broken); }
            Console.Error.WriteLine($"Tovu cannot open its window: {e.Message}");
            StopEmbedded(embeddedStart);
            return 3;
        }
        StartupTimes.Note(log, "window open");

        ContentTables content;
        TextTables texts;
        try
        {
            // Read once, up front: every load of the battle scene builds from these.
            (content, texts) = reading.GetAwaiter().GetResult();
            StartupTimes.Note(log, "content tables read");
        }
        catch (ContentException e)
        {
            platform.Dispose();
            return ContentBroken(e);
        }

        using (platform)
        {
            if (embeddedStart == null)
            {
                log.Write(LogLevel.Info, $"server: {options.ServerUrl}");
                return RunGame(platform, options, content, texts, local, dataFolder, options.ServerUrl!, null, log, signals);
            }
            GameServerHandle? embedded = null;
            try
            {
                // The login shows without waiting for the server; a login pressed meanwhile waits.
                var code = RunGame(platform, options, content, texts, local, dataFolder, null, embeddedStart, log, signals);
                if (code != ServerStartFailed)
                {
                    // The player quit first: the server is stopped once it is up, and a start that failed meanwhile ends the program as a quit on its screen does.
                    try { embedded = embeddedStart.GetAwaiter().GetResult(); }
                    catch (Exception e)
                    {
                        log.Write(LogLevel.Error, "server: " + e);
                        Console.Error.WriteLine($"Tovu cannot start its game server: {e.Message}");
                        return 4;
                    }
                    return code;
                }
                // A server that does not start is explained in the window, which may mend a damaged database.
                embedded = EmbeddedServerStart.Wait(embeddedStart, platform, options, texts, local, dataFolder, log, signals);
                if (embedded == null) return 4;
                NoteServerUp(log, embedded, dataFolder);
                return RunGame(platform, options, content, texts, local, dataFolder, embedded.BaseUrl, null, log, signals);
            }
            finally { embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        }
    }

    /// <summary>What <see cref="RunGame"/> returns when it left the game because the embedded server's start failed.</summary>
    const int ServerStartFailed = -1;

    static void NoteServerUp(ILogSink log, GameServerHandle embedded, string dataFolder)
    {
        StartupTimes.Note(log, "embedded server up");
        log.Write(LogLevel.Info, $"server: hosted at {embedded.BaseUrl}, database {Path.Combine(dataFolder, DatabaseFileName)}");
    }

    static async Task<string> BaseUrlOf(Task<GameServerHandle> starting) => (await starting.ConfigureAwait(false)).BaseUrl;

    internal static GameServerHandle StartEmbeddedServer(string dataFolder) =>
        GameServerHost.StartAsync(new GameServerOptions { SqlitePath = Path.Combine(dataFolder, DatabaseFileName) })
            .GetAwaiter().GetResult();

    /// <summary>Stops a server that was starting for a window that never opened.</summary>
    static void StopEmbedded(Task<GameServerHandle>? starting)
    {
        if (starting == null) return;
        try { starting.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        catch (Exception) { /* it failed to start: nothing to stop */ }
    }

    /// <summary>
    /// Runs the game until the player quits (the exit code), or, given the embedded server's start
    /// while it is still under way, until that start fails (<see cref="ServerStartFailed"/>).
    /// </summary>
    static int RunGame(RaylibPlatform platform, DesktopOptions options, ContentTables content, TextTables texts, LocalSettings local, string dataFolder,
        string? serverUrl, Task<GameServerHandle>? starting, ILogSink log, QuitSignals signals)
    {
        var settings = new TovuSettings
        {
            ServerUrl = serverUrl, ServerStarting = starting != null ? BaseUrlOf(starting) : null, TermsUrl = options.TermsUrl, PrivacyUrl = options.PrivacyUrl,
            Local = local, DeveloperKeys = options.Dev, ClockAhead = TimeSpan.FromSeconds(options.ClockAhead),
        };
        var game = new TovuGame { Content = content, TextTables = texts, Settings = settings };
        using (var app = new App(platform, new AppOptions { Seed = options.Seed, DataPath = dataFolder }, log))
        {
            game.ResetStatics();
            game.RegisterScenes(app.Scenes);
            app.Scenes.LoadNow(0);
            StartupTimes.Note(log, "first scene built");

            var started = DateTime.UtcNow;
            var shotFrom = started;
            var shot = false;
            var throwaway = options.RegisterThrowaway ? new ThrowawayAccount() : null;
            var waitingForBattle = throwaway != null;
            var window = new WindowPlaceKeeper(platform, local);
            var looks = 0;
            var serverFailed = false;
            RealTimeLoop.Run(app, () =>
            {
                // Asked before every frame: the second time, the first frame is on the screen.
                if (++looks == 2) StartupTimes.Note(log, "first frame shown");
                window.Poll();
                if (signals.Received is { } signal)
                {
                    log.Write(LogLevel.Info, $"quit: {signal} received, quitting as the window's close does");
                    return true;
                }
                if (starting is { IsCompleted: true })
                {
                    if (!starting.IsCompletedSuccessfully)
                    {
                        // Nobody can have logged in: the game gives way to the screen that explains the failure.
                        log.Write(LogLevel.Info, "server: its start failed; the game gives way to the server problem screen");
                        serverFailed = true;
                        return true;
                    }
                    NoteServerUp(log, starting.Result, dataFolder);
                    starting = null;
                }
                throwaway?.Poll();
                if (waitingForBattle && throwaway!.inBattle)
                {
                    // A check that registers by itself times its screenshot from the battle's start,
                    // however long a busy machine took to get there.
                    waitingForBattle = false;
                    shotFrom = DateTime.UtcNow;
                    StartupTimes.Note(log, "in battle");
                }
                var elapsed = (DateTime.UtcNow - started).TotalSeconds;
                // A check's picture is of the game with its server up (or of the server problem screen).
                if (options.ScreenshotPath != null && !shot && !waitingForBattle && starting == null && (DateTime.UtcNow - shotFrom).TotalSeconds >= options.ScreenshotAfter)
                {
                    platform.TakeScreenshot(options.ScreenshotPath);
                    shot = true;
                    return false; // the shot is written at the end of the next frame
                }
                if (shot) return true;
                if (options.QuitAfter is { } q && elapsed >= q) return true;
                return platform.CloseRequested;
            });
            window.Save();
            if (serverFailed) return ServerStartFailed;
            // The quit notice has sent the last upload; give it a moment to land.
            if (!app.Web.WaitForPending(QuitUploadWait))
                log.Write(LogLevel.Warning, $"quit: {app.Web.runningCount} requests still running after {QuitUploadWait.TotalSeconds} s");
        }
        return 0;
    }

    /// <summary>The window opens where it was last closed, at that size and in full screen if it was (or if asked).</summary>
    internal static RaylibWindowOptions WindowOptions(DesktopOptions options, LocalSettings local)
    {
        var o = new RaylibWindowOptions { Fullscreen = options.Fullscreen || local.fullscreen };
        if (local.windowWidth is { } w && local.windowHeight is { } h) o = o with { Width = w, Height = h, FitToMonitor = true };
        if (local.windowX is { } x && local.windowY is { } y) o = o with { X = x, Y = y };
        return o;
    }

    // Not created here: the lock makes the folder and its parents, and says why when it cannot.
    static string DataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Tovu");
}
