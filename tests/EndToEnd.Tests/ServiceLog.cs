using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

/// <summary>
/// Collects what the services log at warning and above, so a test can say that no service met an unhandled
/// exception. Only the category, level, message text and exception type are kept.
/// </summary>
public sealed class ServiceLog : ILoggerProvider
{
    private readonly ConcurrentQueue<ServiceLogEntry> _entries = new();

    public ILoggerFactory Factory() => LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Warning).AddProvider(this));

    public IReadOnlyList<ServiceLogEntry> Entries => _entries.ToArray();

    /// <summary>Entries that carry an exception, or are errors or worse.</summary>
    public IReadOnlyList<ServiceLogEntry> Failures => _entries.Where(e => e.Exception is not null || e.Level >= LogLevel.Error).ToArray();

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose() { }

    private sealed class Sink(ServiceLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            log._entries.Enqueue(new ServiceLogEntry(category, logLevel, formatter(state, exception), exception?.GetType().FullName));
        }
    }
}
