using TeenPatti.Desktop.Settings;

namespace TeenPatti.Desktop.Platform;

/// <summary>
/// The app's log: the client's debug lines go to the log file at levels Debug and Info (also to standard error at
/// Debug); the app's own warnings and errors are written at their levels and above.
/// </summary>
public sealed class DesktopLog : ILogSink
{
    private readonly ILogSink _file;
    private readonly LogLevel _level;

    public DesktopLog(ILogSink file, LogLevel level)
    {
        _file = file;
        _level = level;
    }

    public LogLevel Level => _level;

    public void Write(string line)
    {
        if (_level > LogLevel.Info) return;
        _file.Write(line);
        if (_level == LogLevel.Debug) Console.Error.WriteLine(line);
    }

    public void Info(string line)
    {
        if (_level <= LogLevel.Info) _file.Write(line);
        if (_level == LogLevel.Debug) Console.Error.WriteLine(line);
    }

    public void Warn(string line)
    {
        if (_level <= LogLevel.Warning) _file.Write("warning: " + line);
        Console.Error.WriteLine("warning: " + line);
    }

    public void Error(string line)
    {
        _file.Write("error: " + line);
        Console.Error.WriteLine("error: " + line);
    }
}
