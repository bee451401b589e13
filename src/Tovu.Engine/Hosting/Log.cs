/*
 * Passes each message to the current sink under the level its method names, without filtering;
 * replacing Sink redirects the lines that follow.
 */
namespace Tovu.Engine.Hosting;

/// <summary>The app's log with its sink.</summary>
public sealed class Log(ILogSink sink)
{
    public ILogSink Sink { get; set; } = sink;
    public void Debug(string message) => Sink.Write(LogLevel.Debug, message);
    public void Info(string message) => Sink.Write(LogLevel.Info, message);
    public void Warning(string message) => Sink.Write(LogLevel.Warning, message);
    public void Error(string message) => Sink.Write(LogLevel.Error, message);
}
