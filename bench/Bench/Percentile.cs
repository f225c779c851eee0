/// <summary>Percentiles of sorted latencies.</summary>
public static class Percentile
{
    /// <summary>The <paramref name="q"/> quantile (0 to 1) of <paramref name="sorted"/>; NaN when it is empty.</summary>
    public static double Of(List<double> sorted, double q) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
}
