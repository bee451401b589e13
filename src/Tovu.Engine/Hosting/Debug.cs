namespace Tovu.Engine;

/// <summary>The debug log of the running app.</summary>
public static class Debug
{
    public static void Log(object? message) => Sink()?.Info(message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Sink()?.Warning(message?.ToString() ?? "null");
    public static void LogError(object? message) => Sink()?.Error(message?.ToString() ?? "null");
    public static void LogException(Exception e, EngineObject? context = null) =>
        Hosting.App.Current?.LogException(e, context, "call");

    static Hosting.Log? Sink() => Hosting.App.Current?.Log;
}
