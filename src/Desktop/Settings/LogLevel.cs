namespace TeenPatti.Desktop.Settings;

/// <summary>How much the app writes to its log file (and to the console at Debug).</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
