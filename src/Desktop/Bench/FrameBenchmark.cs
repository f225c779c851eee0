using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TeenPatti.Desktop.App;
using TeenPatti.Desktop.Platform;
using TeenPatti.Desktop.Settings;

namespace TeenPatti.Desktop.Bench;


/// <summary>
/// <c>--bench-frames N</c>: the start-up time to the first drawn frame (services included, see
/// <see cref="StartupBenchmark"/>) beside a bare window's, then N frames of the real table screen with five seats
/// (timers, flights, the line) and, as the baseline in the same run, N frames that only clear the window; prints
/// the mean and 99th-percentile frame time of each. Frames are not capped to 60 per second here.
/// </summary>
public static class FrameBenchmark
{
    public static int Run(DesktopSettings settings)
    {
        // Start-up first, each in a process of its own: the game once (the first start may paint the art and fill
        // the cache), then a player's usual start and a bare window as the baseline, taken in turns a few times
        // so a busy moment of the machine falls on both; the median of each is reported.
        var first = StartupChild(settings, "app");
        var usuals = new List<string?>();
        var bares = new List<string?>();
        for (var i = 0; i < StartupRuns; i++)
        {
            usuals.Add(StartupChild(settings, "app"));
            bares.Add(StartupChild(settings, "bare"));
        }
        var usual = Median(usuals);
        var bare = Median(bares);
        if (first is null || usual is null || bare is null)
        {
            Console.Error.WriteLine("teenpatti: the start-up runs failed (the benchmark draws real frames; run it under xvfb-run on a server)");
            return 1;
        }
        var dirs = DesktopApp.DirectoriesFor(settings);
        var log = DesktopApp.OpenLog(settings, dirs);
        GameWindow opened;
        try
        {
            opened = GameWindow.Open(settings.WindowWidth, settings.WindowHeight, settings.Fullscreen, false, settings.LogLevel, targetFps: 0,
                artCacheFolder: DesktopApp.CacheFolderFor(settings));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("teenpatti: " + e.Message + " (the benchmark draws real frames; run it under xvfb-run on a server)");
            return 1;
        }
        using var window = opened;
        var services = DesktopServices.Build(settings.ToGameSettings(), dirs, log, new SilentAudio(), new ClipboardShare(),
            new OfflinePoster(), DesktopApp.Version);
        using var engine = new GameEngine(services);
        GameScreens.RegisterAll(engine);
        BenchTable.Register(engine);
        var bench = BenchTable.Start(engine);
        engine.Tick(1 / 60.0);
        window.DrawFrame(engine);
        var shots = new Screenshots(settings.ScreenshotsDir);
        shots.Request("bench-table", Math.Min(settings.BenchFrames, 100));

        var table = Measure(settings.BenchFrames, () =>
        {
            engine.Tick(1 / 60.0);
            bench.Step();
            window.DrawFrame(engine, shots.Capture);
        });
        var clear = Measure(settings.BenchFrames, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        });
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "frame benchmark, {0} frames each, window {1}x{2}, {3} objects drawn per table frame",
            settings.BenchFrames, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), window.Renderer.ObjectsDrawn));
        Console.WriteLine(usual);
        Console.WriteLine(bare);
        Console.WriteLine("first start, " + first.Replace("start-up to first frame", "up to its first frame", StringComparison.Ordinal));
        Console.WriteLine(string.Format(inv, "busy table:   mean {0:F3} ms  p99 {1:F3} ms", table.Mean, table.P99));
        Console.WriteLine(string.Format(inv, "clear only:   mean {0:F3} ms  p99 {1:F3} ms   (baseline)", clear.Mean, clear.P99));
        return 0;
    }

    private const int StartupRuns = 5;

    /// <summary>The line of the median time, with how many runs it is the median of; null when a run failed.</summary>
    private static string? Median(List<string?> lines)
    {
        if (lines.Any(l => l is null)) return null;
        var sorted = lines.Select(l => (Line: l!, Ms: Millis(l!))).OrderBy(x => x.Ms).ToList();
        return sorted[sorted.Count / 2].Line + string.Format(CultureInfo.InvariantCulture, " [median of {0}, {1:F1} to {2:F1} ms]",
            sorted.Count, sorted[0].Ms, sorted[^1].Ms);
    }

    /// <summary>The first time on a start-up line ("...: 612.3 ms ...").</summary>
    private static double Millis(string line)
    {
        var from = line.IndexOf(": ", StringComparison.Ordinal) + 2;
        var to = line.IndexOf(" ms", from, StringComparison.Ordinal);
        return double.Parse(line.AsSpan(from, to - from), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>Runs this program with <c>--bench-startup KIND</c> and returns its line, or null when it failed.</summary>
    private static string? StartupChild(DesktopSettings settings, string kind)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (var a in new[] { "--bench-startup", kind, "--audio=false" }) start.ArgumentList.Add(a);
        if (settings.DataDir is { } data)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data);
        }
        using var p = Process.Start(start);
        if (p is null) return null;
        var line = p.StandardOutput.ReadToEnd().Split('\n').LastOrDefault(l => l.Contains("start-up", StringComparison.Ordinal));
        p.WaitForExit();
        return p.ExitCode == 0 ? line?.Trim() : null;
    }

    private static (double Mean, double P99) Measure(int frames, Action frame)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        return (times.Average(), p99);
    }
}
