using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

/// <summary>
/// The desktop app's frame benchmark (<c>--bench-frames N</c>), run as its own process so that only the desktop
/// project touches the window library: frames of the table screen with five seats beside frames that only clear,
/// and the start-up time to the first frame. Needs a display (run under xvfb-run on a server).
/// </summary>
public sealed partial class DesktopFramesBench : IBenchmark
{
    public string Name => "frames";

    public string Description => "desktop frame times: busy five-seat table beside clear-only frames (needs a display); [N frames]";

    public IReadOnlyList<string> Measures { get; } = ["frame-ratio", "frame-p99-ms", "startup-s", "startup-ratio"];

    public string[]? QuickArguments { get; } = ["600"];

    public int Run(string[] args, BenchReport report)
    {
        var frames = args.Length > 0 ? args[0] : "600";
        var data = Path.Combine(Path.GetTempPath(), "teenpatti-frames-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "run", "-c", "Release", "--project", DesktopProject(), "--", "--bench-frames", frames, "--audio=false", "--data-dir", data },
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        var lines = new List<string>();
        using (var p = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started"))
        {
            while (p.StandardOutput.ReadLine() is { } line)
            {
                Console.WriteLine(line);
                lines.Add(line);
            }
            p.WaitForExit();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            if (p.ExitCode != 0) return p.ExitCode;
        }
        Record(lines, report);
        return 0;
    }

    /// <summary>Reads the figures out of the desktop benchmark's printed lines.</summary>
    private static void Record(List<string> lines, BenchReport report)
    {
        double? Find(Regex pattern, int group = 1)
        {
            foreach (var l in lines)
                if (pattern.Match(l) is { Success: true } m) return double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
            return null;
        }
        var tableMean = Find(BusyLine());
        var tableP99 = Find(BusyLine(), 2);
        var clearMean = Find(ClearLine());
        if (tableMean is { } t && clearMean is { } c) report.Record("frame-ratio", t, c);
        else report.Missed("frame-ratio", "the desktop benchmark printed no busy-table and clear-only frame times");
        if (tableP99 is { } p99) report.Record("frame-p99-ms", p99);
        else report.Missed("frame-p99-ms", "the desktop benchmark printed no busy-table frame times");
        var startup = Find(StartupLine());
        if (startup is { } start) report.Record("startup-s", start / 1000);
        else report.Missed("startup-s", "the desktop benchmark printed no start-up time");
        if (startup is { } s && Find(BareWindowLine()) is { } bare) report.Record("startup-ratio", s / 1000, bare / 1000);
        else report.Missed("startup-ratio", "the desktop benchmark printed no bare window start-up to compare with");
    }

    [GeneratedRegex(@"^busy table:\s+mean ([0-9.]+) ms\s+p99 ([0-9.]+) ms")]
    private static partial Regex BusyLine();

    [GeneratedRegex(@"^clear only:\s+mean ([0-9.]+) ms")]
    private static partial Regex ClearLine();

    [GeneratedRegex(@"^start-up to first frame: ([0-9.]+) ms")]
    private static partial Regex StartupLine();

    [GeneratedRegex(@"^bare window start-up: ([0-9.]+) ms")]
    private static partial Regex BareWindowLine();

    /// <summary>The desktop project's folder, found from this source file's place in the repository.</summary>
    public static string DesktopProject() =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Here())!, "..", "..", "src", "Desktop"));

    private static string Here([CallerFilePath] string path = "") => path;
}
