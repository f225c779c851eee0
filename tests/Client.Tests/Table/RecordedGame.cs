using System.Runtime.CompilerServices;

/// <summary>
/// A recorded game: table messages in the order the table server posted them, cut into named points of the
/// game ("== name" lines). Lines starting with "#" are comments.
/// </summary>
public sealed class RecordedGame
{
    public sealed record Point(string Name, IReadOnlyList<string> Messages);

    public RecordedGame(IReadOnlyList<Point> points) => Points = points;

    public IReadOnlyList<Point> Points { get; }

    public IEnumerable<string> Messages => Points.SelectMany(p => p.Messages);

    public static RecordedGame Load(string path)
    {
        var points = new List<Point>();
        var pending = new List<string>();
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith("== ", StringComparison.Ordinal))
            {
                points.Add(new Point(line[3..].Trim(), pending.ToArray()));
                pending.Clear();
            }
            else
            {
                pending.Add(line);
            }
        }
        if (pending.Count > 0) points.Add(new Point("end", pending.ToArray()));
        return new RecordedGame(points);
    }

    /// <summary>The fixture beside this source file.</summary>
    public static string FixturePath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "recorded-game.txt");
}
