/*
 * Filters the services' log entries by the app's own level, then turns each into one line for the
 * DesktopLog method of matching severity.
 */
using Microsoft.Extensions.Logging;

namespace TeenPatti.Desktop.Platform;

/// <summary>One category of the embedded services' log, written to the app's log.</summary>
public sealed class DesktopLogger(DesktopLog log, string category) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel level) =>
        level >= (log.Level == Settings.LogLevel.Debug ? Microsoft.Extensions.Logging.LogLevel.Information : Microsoft.Extensions.Logging.LogLevel.Warning);

    /// <summary>
    /// Tests the level itself, so a caller that skipped IsEnabled is still filtered. An exception
    /// adds only its type and message, with no stack trace; the last branch is reached only at
    /// Debug.
    /// </summary>
    public void Log<TState>(Microsoft.Extensions.Logging.LogLevel level, EventId id, TState state, Exception? error, Func<TState, Exception?, string> format)
    {
        if (!IsEnabled(level)) return;
        var line = $"{category}: {format(state, error)}" + (error is null ? "" : $" ({error.GetType().Name}: {error.Message})");
        if (level >= Microsoft.Extensions.Logging.LogLevel.Error) log.Error(line);
        else if (level >= Microsoft.Extensions.Logging.LogLevel.Warning) log.Warn(line);
        else log.Info(line);
    }
}
