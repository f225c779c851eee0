using System.Globalization;
using System.Text;

/// <summary>
/// Bet latencies in 0.1 ms buckets up to 60 s, so that the generators' samples can be merged by the coordinator
/// and its percentiles read exactly to the bucket. Passed between processes as "bucket:count,..." text.
/// </summary>
public sealed class LatencyHistogram
{
    private const int Buckets = 600_000;
    private readonly Dictionary<int, long> _counts = [];

    public long Count { get; private set; }

    public void Add(double milliseconds)
    {
        var bucket = Math.Clamp((int)(milliseconds * 10), 0, Buckets - 1);
        _counts[bucket] = _counts.GetValueOrDefault(bucket) + 1;
        Count++;
    }

    public void Merge(LatencyHistogram other)
    {
        foreach (var (bucket, n) in other._counts) _counts[bucket] = _counts.GetValueOrDefault(bucket) + n;
        Count += other.Count;
    }

    /// <summary>The upper edge of the bucket holding the sample at <paramref name="share"/> (nearest rank), in ms.</summary>
    public double Percentile(double share)
    {
        if (Count == 0) return double.NaN;
        var rank = Math.Max(1, (long)Math.Ceiling(share * Count));
        long seen = 0;
        foreach (var bucket in _counts.Keys.Order())
        {
            seen += _counts[bucket];
            if (seen >= rank) return (bucket + 1) / 10.0;
        }
        return double.NaN;
    }

    public string ToText()
    {
        var text = new StringBuilder();
        foreach (var (bucket, n) in _counts)
        {
            if (text.Length > 0) text.Append(',');
            text.Append(CultureInfo.InvariantCulture, $"{bucket}:{n}");
        }
        return text.Length == 0 ? "-" : text.ToString();
    }

    public static LatencyHistogram Parse(string text)
    {
        var h = new LatencyHistogram();
        if (text == "-") return h;
        foreach (var pair in text.Split(','))
        {
            var colon = pair.IndexOf(':');
            var bucket = int.Parse(pair.AsSpan(0, colon), CultureInfo.InvariantCulture);
            var n = long.Parse(pair.AsSpan(colon + 1), CultureInfo.InvariantCulture);
            h._counts[bucket] = h._counts.GetValueOrDefault(bucket) + n;
            h.Count += n;
        }
        return h;
    }
}
