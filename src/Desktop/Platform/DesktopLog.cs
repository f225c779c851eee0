using TeenPatti.Desktop.Settings;

namespace TeenPatti.Desktop.Platform;

/// <summary>
/// The app's log. The default level (Info) writes what an operator needs: which services run where, warnings and
/// errors. The client's debug lines (message texts, answers, card values) reach the file, and standard error, only
/// at Debug.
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

    public void Write(string line) => Debug(line);

    public bool WritesDebug => _level <= LogLevel.Debug;

    public void Debug(string line)
    {
        if (_level > LogLevel.Debug) return;
        _file.Write(line);
        Console.Error.WriteLine(line);
    }

    public void Info(string line)
    {
        if (_level <= LogLevel.Info) _file.Write(line);
        if (_level == LogLevel.Debug) Console.Error.WriteLine(line);
    }

    /// <summary>A line for the player on the terminal, as it stands, and for the file at Info.</summary>
    public void Notice(string line)
    {
        if (_level <= LogLevel.Info) _file.Write(line);
        Console.Error.WriteLine(line);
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
