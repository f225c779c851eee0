/*
 * Writes each line to an optional second sink and then appends it to the file, opening and closing
 * the file per call so that no handle is held between lines.
 */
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
        PrivateFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // The create mode used in Write affects new files only, so an existing log is tightened
        // here.
        PrivateFiles.Restrict(path);
    }

    public void Write(string line)
    {
        // The echo comes first, so it gets the line even when the file cannot be written.
        _echo?.Write(line);
        try
        {
            using var stream = new FileStream(_path, PrivateFiles.Create(FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            using var writer = new StreamWriter(stream);
            writer.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture) + " " + line + Environment.NewLine);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
