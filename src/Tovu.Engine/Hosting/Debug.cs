using Tovu.Engine.Core;

namespace Tovu.Engine.Hosting;

/// <summary>The debug log of the running app.</summary>
public static class Debug
{
    /// <summary>A chatty line, such as one per request: kept in the log file, not shown on the console.</summary>
    public static void LogDebug(object? message) => Sink()?.Debug(message?.ToString() ?? "null");
    public static void Log(object? message) => Sink()?.Info(message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Sink()?.Warning(message?.ToString() ?? "null");
    public static void LogError(object? message) => Sink()?.Error(message?.ToString() ?? "null");
    public static void LogException(Exception e, EngineObject? context = null) =>
        Hosting.App.Current?.LogException(e, context, "call");

    static Hosting.Log? Sink() => Hosting.App.Current?.Log;
}
