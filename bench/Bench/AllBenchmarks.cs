using System.Diagnostics;
using System.Globalization;

/// <summary>
/// <c>all [--quick]</c>: runs every benchmark that reports measures, one after another in this process (the desktop
/// ones only when a display is present), each printing its own table, then one result line per measure.
/// </summary>
public static class AllBenchmarks
{
    public static int Run(IReadOnlyList<IBenchmark> benchmarks, string[] args)
    {
        var quick = args.Contains("--quick");
        var report = new BenchReport();
        var display = DisplayPresent();
        var total = Stopwatch.StartNew();
        foreach (var b in benchmarks.Where(b => b.QuickArguments is not null && b.Measures.Count > 0))
        {
            var needsDisplay = b.Measures.All(m => BenchGoal.All.Single(g => g.Name == m).NeedsDisplay);
            if (needsDisplay && !display)
            {
                Console.WriteLine($"== {b.Name}: skipped, no display (DISPLAY and WAYLAND_DISPLAY unset; run under xvfb-run)");
                report.MissedUnlessRecorded(b.Measures, "skipped: no display");
                continue;
            }
            var runArgs = quick ? b.QuickArguments! : [];
            Console.WriteLine($"== {b.Name} {string.Join(' ', runArgs)}");
            var watch = Stopwatch.StartNew();
            try
            {
                var code = b.Run(runArgs, report);
                report.MissedUnlessRecorded(b.Measures, $"{b.Name} exited with {code} before measuring");
            }
            catch (Exception e)
            {
                Console.WriteLine($"   {b.Name} failed: {e.GetType().Name}: {e.Message}");
                report.MissedUnlessRecorded(b.Measures, $"{b.Name} failed: {e.GetType().Name}: {e.Message}");
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   ({b.Name} took {watch.Elapsed.TotalSeconds:F1} s)"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"all: {total.Elapsed.TotalSeconds:F1} s in total, {Environment.ProcessorCount} cores"));
        foreach (var line in report.Lines()) Console.WriteLine(line);
        return 0;
    }

    private static bool DisplayPresent() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
