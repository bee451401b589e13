using Tovu.Engine.Hosting;
using Tovu.Engine.Raylib;
using Tovu.Game;
using Tovu.Game.Scenes;

namespace Tovu.Desktop;

/// <summary>The composition root: settings, log, window, the game and the frame loop.</summary>
public static class DesktopProgram
{
    public static int Run(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }
        if (args.Contains("--help")) { Console.WriteLine(DesktopOptions.Usage); return 0; }

        var logFolder = options.LogFolder ?? FileLogSink.DefaultFolder;
        using var file = new FileLogSink(Path.Combine(logFolder, $"tovu-{DateTime.Now:yyyyMMdd}.log"));
        var log = new TeeLogSink(file, new ConsoleLogSink());
        Console.Error.WriteLine($"Tovu: log at {file.Path}");

        var game = options.ContentFolder is { } folder ? new TovuGame { ContentFolder = folder } : new TovuGame();
        try
        {
            // Read the tables once up front so a broken table stops the program before a window opens.
            ContentTables.Load(game.ContentFolder);
        }
        catch (ContentException e)
        {
            log.Write(LogLevel.Error, "content: " + e.Message);
            Console.Error.WriteLine($"Tovu cannot start: the content table {e.Message}");
            return 2;
        }

        RaylibPlatform platform;
        try { platform = new RaylibPlatform(new RaylibWindowOptions { Fullscreen = options.Fullscreen }); }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException)
        {
            Console.Error.WriteLine($"Tovu cannot open its window: {e.Message}");
            return 3;
        }

        using (platform)
        using (var app = new App(platform, new AppOptions { Seed = options.Seed, DataPath = DataFolder() }, log))
        {
            game.ResetStatics();
            game.RegisterScenes(app.Scenes);
            app.Scenes.LoadNow(0);

            var started = DateTime.UtcNow;
            var shot = false;
            RealTimeLoop.Run(app, () =>
            {
                var elapsed = (DateTime.UtcNow - started).TotalSeconds;
                if (options.ScreenshotPath != null && !shot && elapsed >= options.ScreenshotAfter)
                {
                    platform.TakeScreenshot(options.ScreenshotPath);
                    shot = true;
                    return false; // the shot is written at the end of the next frame
                }
                if (shot) return true;
                if (options.QuitAfter is { } q && elapsed >= q) return true;
                return platform.CloseRequested;
            });
        }
        return 0;
    }

    static string DataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tovu");
}
