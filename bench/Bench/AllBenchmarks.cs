using System.Diagnostics;
using System.Globalization;

/// <summary>
/// <c>all [--quick]</c>: runs every benchmark that reports measures, one after another, each in a process of its own
/// (the desktop ones only when a display is present), each printing its own table, then one result line per measure.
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
            var code = RunAlone(b.Name, runArgs, report);
            report.MissedUnlessRecorded(b.Measures, $"{b.Name} exited with {code} before measuring");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"   ({b.Name} took {watch.Elapsed.TotalSeconds:F1} s)"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"all: {total.Elapsed.TotalSeconds:F1} s in total, {Environment.ProcessorCount} cores"));
        foreach (var line in report.Lines()) Console.WriteLine(line);
        return 0;
    }

    /// <summary>Marks a run started by <c>all</c>: it prints its measures for the parent to read.</summary>
    public const string EmitMeasures = "--emit-measures";

    /// <summary>
    /// Runs one benchmark in a process of its own, so that what an earlier one left behind (threads, heap, JIT
    /// state) does not weigh on the next; its table is passed through and its measures read back.
    /// </summary>
    private static int RunAlone(string name, string[] args, BenchReport report)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(AllBenchmarks).Assembly.Location);
        start.ArgumentList.Add(name);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add(EmitMeasures);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("the benchmark could not be started");
        while (p.StandardOutput.ReadLine() is { } line)
            if (!report.TryReadRaw(line)) Console.WriteLine(line);
        p.WaitForExit();
        return p.ExitCode;
    }

    private static bool DisplayPresent() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
