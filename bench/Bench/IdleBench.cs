using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The desktop app left alone on its first screen (the sign-in form, services included): the CPU it burns, in cores,
/// over a window that starts once it has settled, and its resident memory at the end. Needs a display (run under
/// xvfb-run on a server). Options: [settle seconds (4)] [measured seconds (6)].
/// </summary>
public sealed class IdleBench : IBenchmark
{
    public string Name => "idle";

    public string Description => "desktop app idling on the sign-in screen: CPU cores and resident MB (needs a display); [settle s] [measured s]";

    public IReadOnlyList<string> Measures { get; } = ["idle-cpu-cores", "idle-rss-mb"];

    public string[]? QuickArguments { get; } = ["4", "6"];

    public int Run(string[] args, BenchReport report)
    {
        var settle = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var a) ? a : 4;
        var measured = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var b) ? b : 6;
        var project = DesktopFramesBench.DesktopProject();
        using (var build = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { "build", "-c", "Release", "-v", "q", "--nologo", project } })
                           ?? throw new InvalidOperationException("dotnet could not be started"))
        {
            build.WaitForExit();
            if (build.ExitCode != 0) return build.ExitCode;
        }
        var app = Path.Combine(project, "bin", "Release", "net10.0", "TeenPatti.dll");
        var data = Path.Combine(Path.GetTempPath(), "teenpatti-idle-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { app, "--audio=false", "--data-dir", data }, UseShellExecute = false })
                      ?? throw new InvalidOperationException("the desktop app could not be started");
        try
        {
            if (p.WaitForExit(TimeSpan.FromSeconds(settle))) return p.ExitCode == 0 ? 1 : p.ExitCode;
            p.Refresh();
            var cpu0 = p.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            if (p.WaitForExit(TimeSpan.FromSeconds(measured))) return p.ExitCode == 0 ? 1 : p.ExitCode;
            p.Refresh();
            var cores = (p.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
            var rssMb = p.WorkingSet64 / (1024.0 * 1024.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"idle sign-in screen: {cores:F2} cores over {wall.Elapsed.TotalSeconds:F1} s after {settle:F0} s to settle, resident {rssMb:F0} MB{ResidentParts(p.Id)}"));
            report.Record("idle-cpu-cores", cores);
            report.Record("idle-rss-mb", rssMb);
            return 0;
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Where the resident memory lies, on Linux: the process's own (heaps, driver buffers, JIT code) and the pages of
    /// files it maps (libraries, mostly shared with other processes); empty elsewhere.
    /// </summary>
    private static string ResidentParts(int pid)
    {
        string[] lines;
        try { lines = File.ReadAllLines($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/smaps_rollup"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
        double Mb(string key)
        {
            foreach (var l in lines)
            {
                if (!l.StartsWith(key + ":", StringComparison.Ordinal)) continue;
                var kb = l[(key.Length + 1)..].Trim().Split(' ')[0];
                return double.TryParse(kb, CultureInfo.InvariantCulture, out var v) ? v / 1024 : 0;
            }
            return 0;
        }
        var anonymous = Mb("Anonymous");
        return string.Create(CultureInfo.InvariantCulture, $" (anonymous {anonymous:F0} MB, mapped files and shared memory {Mb("Rss") - anonymous:F0} MB)");
    }
}
