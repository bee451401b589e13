/*
 * Collects a server's log in memory for tests to search. The provider makes one Logger per
 * category, and all of them append to the same queue, which is concurrent because requests can log
 * at the same time.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tovu.Server.Tests.Infrastructure;

/// <summary>Keeps every line the server logs, with its exception's text, to count and measure them.</summary>
public sealed class LogCapture : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public long Characters => Lines.Sum(l => (long)l.Length);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    sealed class Logger(LogCapture capture, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The level is checked again because callers may log without asking IsEnabled.
            // Exception text joins the same entry, so one event stays one item.
            if (IsEnabled(logLevel))
                capture.Lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : "\n" + exception)}");
        }
    }
}
