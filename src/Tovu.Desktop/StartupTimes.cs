using System.Diagnostics;
using Tovu.Engine.Hosting;

namespace Tovu.Desktop;

/// <summary>
/// Seconds since the process started, for the log lines that show where the start goes (runtime,
/// tables, window, embedded server, first frame), with the memory the process holds at each.
/// </summary>
static class StartupTimes
{
    static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public static double Seconds => (DateTime.UtcNow - ProcessStart).TotalSeconds;

    public static void Note(ILogSink log, string what) =>
        log.Write(LogLevel.Info, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"start: {what} at {Seconds:0.000} s, {Environment.WorkingSet / (1024 * 1024)} MB resident"));
}
