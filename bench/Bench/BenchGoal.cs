/// <summary>
/// What one measure must reach: at most or at least <see cref="Target"/>. A relative measure's ratio is its value
/// divided by the baseline measured in the same run; an absolute one's ratio is the value itself.
/// </summary>
public sealed record BenchGoal(string Name, bool AtMost, double Target, bool Relative, bool NeedsDisplay = false)
{
    public string Operator => AtMost ? "<=" : ">=";

    public bool IsMet(double ratio) => !double.IsNaN(ratio) && (AtMost ? ratio <= Target : ratio >= Target);

    /// <summary>Every measure the bench command reports, in the order it prints them.</summary>
    public static IReadOnlyList<BenchGoal> All { get; } =
    [
        new("idle-cpu-cores", true, 0.25, false, NeedsDisplay: true),
        new("idle-rss-mb", true, 200, false, NeedsDisplay: true),
        new("frame-ratio", true, 1.3, true, NeedsDisplay: true),
        new("frame-p99-ms", true, 16.7, false, NeedsDisplay: true),
        new("startup-s", true, 1.0, false, NeedsDisplay: true),
        new("startup-ratio", true, 2.5, true, NeedsDisplay: true),
        new("reader-time", true, 1.0, true),
        new("reader-bytes", true, 2.0, true),
        new("writer-time", true, 1.0, true),
        new("handling-time", true, 2.0, true),
        new("handling-bytes", true, 2048, false),
        new("eval-classic", false, 0.5, true),
        new("eval-morvel", false, 0.4, true),
        new("table-outside-rules", true, 0.25, false),
        new("table-games-per-s", false, 5000, false),
        new("user-info", false, 0.67, true),
        new("user-info-p99-ms", true, 2.0, false),
        new("fanout", false, 0.9, true),
        new("fanout-p99-ms", true, 10.0, false),
        new("load-single-players", false, 15000, false),
        new("load-cluster-players", false, 50000, false),
    ];
}
