using System.Globalization;

/// <summary>
/// The measures a run collected, printed at the end as one machine-readable line each:
/// <c>result NAME ratio=R goal=OP G status=met|missed value=V baseline=B</c>. A measure nobody recorded, or one
/// recorded as missed, prints <c>status=missed</c> with its reason in place of the value.
/// </summary>
public sealed class BenchReport
{
    private readonly Dictionary<string, (double Value, double Baseline)> _measured = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _missed = new(StringComparer.Ordinal);

    /// <summary>Records a measure's value and the baseline measured beside it (NaN when an absolute measure has none).</summary>
    public void Record(string name, double value, double baseline = double.NaN)
    {
        Find(name);
        _measured[name] = (value, baseline);
        _missed.Remove(name);
    }

    /// <summary>Records why a measure could not run; a figure recorded later wins.</summary>
    public void Missed(string name, string reason)
    {
        Find(name);
        if (!_measured.ContainsKey(name)) _missed[name] = reason;
    }

    /// <summary>Marks every measure of <paramref name="names"/> not yet recorded as missed for <paramref name="reason"/>.</summary>
    public void MissedUnlessRecorded(IEnumerable<string> names, string reason)
    {
        foreach (var n in names)
            if (!_measured.ContainsKey(n) && !_missed.ContainsKey(n)) Missed(n, reason);
    }

    /// <summary>What was recorded, one line each, for a parent process to read back with <see cref="TryReadRaw"/>.</summary>
    public IEnumerable<string> RawLines()
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var (name, m) in _measured)
            yield return string.Create(inv, $"{RawMeasured} {name} {m.Value:R} {m.Baseline:R}");
        foreach (var (name, reason) in _missed)
            yield return $"{RawMissed} {name} {reason}";
    }

    /// <summary>Records a line of <see cref="RawLines"/>; false when the line is not one.</summary>
    public bool TryReadRaw(string line)
    {
        var parts = line.Split(' ', 4);
        if (parts.Length >= 3 && parts[0] == RawMissed && BenchGoal.All.Any(g => g.Name == parts[1]))
        {
            Missed(parts[1], string.Join(' ', parts[2..]));
            return true;
        }
        if (parts.Length == 4 && parts[0] == RawMeasured && BenchGoal.All.Any(g => g.Name == parts[1])
            && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && double.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var baseline))
        {
            Record(parts[1], value, baseline);
            return true;
        }
        return false;
    }

    private const string RawMeasured = "@measured";
    private const string RawMissed = "@missed";

    public IEnumerable<string> Lines()
    {
        foreach (var goal in BenchGoal.All) yield return Line(goal);
    }

    private string Line(BenchGoal goal)
    {
        var inv = CultureInfo.InvariantCulture;
        var head = string.Create(inv, $"result {goal.Name} ");
        var target = goal.Target.ToString("0.###", inv);
        if (!_measured.TryGetValue(goal.Name, out var m))
        {
            var reason = _missed.GetValueOrDefault(goal.Name, "not measured in this run");
            return head + $"ratio=n/a goal={goal.Operator} {target} status=missed value=\"{reason.Replace('"', '\'')}\" baseline=n/a";
        }
        var ratio = goal.Relative ? m.Value / m.Baseline : m.Value;
        var status = goal.IsMet(ratio) ? "met" : "missed";
        return head + string.Create(inv,
            $"ratio={Number(ratio)} goal={goal.Operator} {target} status={status} value={Number(m.Value)} baseline={Number(m.Baseline)}");
    }

    private static string Number(double v) => double.IsFinite(v) ? v.ToString("0.####", CultureInfo.InvariantCulture) : "n/a";

    private static BenchGoal Find(string name) =>
        BenchGoal.All.FirstOrDefault(g => g.Name == name) ?? throw new ArgumentException("no such measure: " + name, nameof(name));
}
