namespace Tovu.Engine.Hosting;

/// <summary>Debug lines are the chatty ones (one per request): a file may keep them where a console would drown.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Where the engine's and the game's debug log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes to standard error, one line per entry, from <paramref name="minimum"/> up.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        try { Console.Error.WriteLine($"[{DateTime.Now:HH:mm:ss.fff}] {level,-7} {message}"); }
        catch (IOException)
        {
            // The terminal is gone (closed under a running program): the line cannot be shown, and a
            // log line must not stop what was being logged, the quit that follows a hang-up above all.
        }
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> _lines = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;
    public void Write(LogLevel level, string message) => _lines.Add((level, message));
    public bool Contains(string fragment) => _lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    public void Clear() => _lines.Clear();
}

/// <summary>Sends each line to several sinks.</summary>
public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        foreach (var s in sinks) s.Write(level, message);
    }
}
