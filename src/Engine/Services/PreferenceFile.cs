using System.Text.Json;

namespace TeenPatti.Engine;

/// <summary>
/// Integers and texts by key in one JSON file, written atomically on every change (a temporary file beside it,
/// flushed to disk, then renamed over it) and readable by its owner only. A file that cannot be read is moved aside
/// with a log line and the store starts empty; a leftover temporary file is ignored and replaced.
/// </summary>
public sealed class PreferenceFile
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    // The integer of every value that reads as one, kept beside it: sound, vibration and seat preferences are read
    // on every table message.
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly ILogSink _log;

    public PreferenceFile(string path, ILogSink log)
    {
        Path = path;
        _log = log;
        // Comes last because Load needs both the path and the log.
        Load();
    }

    public string Path { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int absent = 0) => _ints.TryGetValue(key, out var i) ? i : absent;

    public string GetString(string key, string absent = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? absent : absent;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _ints.Remove(key);
        Save();
    }

    private void Set(string key, JsonElement value)
    {
        Store(key, value);
        Save();
    }

    private void Store(string key, JsonElement value)
    {
        _values[key] = value;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) _ints[key] = i;
        else _ints.Remove(key);
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String)
                    Store(p.Name, p.Value.Clone());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var aside = Path + ".corrupt-" + Guid.NewGuid().ToString("N")[..8];
            try { File.Move(Path, aside); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _values.Clear();
            _ints.Clear();
            _log.Write($"Preferences in {System.IO.Path.GetFileName(Path)} could not be read ({e.GetType().Name}); moved aside to {System.IO.Path.GetFileName(aside)}, starting empty");
        }
    }

    private void Save()
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        PrivateFiles.CreateFolder(dir);
        // The temporary file sits in the same folder, so the final move is a rename within one
        // file system and readers see either the old contents or the new.
        var temp = Path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        // Setting a Unix create mode throws on Windows, hence the check.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var fs = new FileStream(temp, options))
            {
                // Disposing the writer pushes its buffered JSON into the stream, which must happen
                // before the flush below.
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in _values)
                    {
                        w.WritePropertyName(k);
                        v.WriteTo(w);
                    }
                    w.WriteEndObject();
                }
                // Forces the bytes to disk before the rename, so that a crash cannot leave the
                // real name on a half-written file.
                fs.Flush(flushToDisk: true);
            }
            // The create mode has no effect on a leftover temporary file that already exists, so
            // the mode is set again before the file takes its final name.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The change stays in memory, and the next successful Save writes it along with
            // everything else.
            _log.Write($"Preferences could not be written to {System.IO.Path.GetFileName(Path)}: {e.GetType().Name}");
        }
    }
}
