using Microsoft.Extensions.Logging;

namespace TeenPatti.Desktop.Platform;

/// <summary>Sends the embedded services' log lines (warnings and above; information too at Debug) to the app's log.</summary>
public sealed class DesktopLoggerProvider(DesktopLog log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new DesktopLogger(log, categoryName);

    public void Dispose() { }
}
