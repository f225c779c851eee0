/*
 * Serves as both the factory and the one logger it hands out, so lines of different categories
 * land in one shared list. The list is its own lock, since server threads may log while a test
 * counts.
 */
using Microsoft.Extensions.Logging;

namespace TeenPatti.Server.Tests.Realtime;

/// <summary>A logger factory that keeps every line of Information and up, to count what the service logged.</summary>
internal sealed class RecordingLog : ILoggerFactory, ILogger
{
    private readonly List<string> _lines = [];

    /// <summary>
    /// Copies under the lock, so the caller can enumerate the result while logging goes on.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (_lines) return [.. _lines]; } }

    public int Count(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider) { }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        lock (_lines) _lines.Add(formatter(state, exception));
    }

    public void Dispose() { }
}
