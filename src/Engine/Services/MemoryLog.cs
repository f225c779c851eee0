namespace TeenPatti.Engine;

/// <summary>Keeps debug lines in memory (tests, and the desktop's echo to the console).</summary>
public sealed class MemoryLog : ILogSink
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line)
    {
        lock (_lines) _lines.Add(line);
    }

    public bool Contains(string text)
    {
        lock (_lines) return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }
}
