namespace TeenPatti.Engine;

/// <summary>Appends debug lines, time-stamped, to a file (the state directory's log); never throws.</summary>
public sealed class FileLog : ILogSink
{
    private readonly string _path;
    private readonly ILogSink? _echo;

    public FileLog(string path, ILogSink? echo = null)
    {
        _path = path;
        _echo = echo;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public void Write(string line)
    {
        _echo?.Write(line);
        try
        {
            File.AppendAllText(_path, DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture) + " " + line + Environment.NewLine);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
