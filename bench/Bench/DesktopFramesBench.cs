using System.Diagnostics;
using System.Runtime.CompilerServices;

/// <summary>
/// The desktop app's frame benchmark (<c>--bench-frames N</c>), run as its own process so that only the desktop
/// project touches the window library: frames of the table screen with five seats beside frames that only clear,
/// and the start-up time to the first frame. Needs a display (run under xvfb-run on a server).
/// </summary>
public sealed class DesktopFramesBench : IBenchmark
{
    public string Name => "frames";

    public string Description => "desktop frame times: busy five-seat table beside clear-only frames (needs a display); [N frames]";

    public int Run(string[] args)
    {
        var frames = args.Length > 0 ? args[0] : "600";
        var project = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Here())!, "..", "..", "src", "Desktop"));
        var data = Path.Combine(Path.GetTempPath(), "teenpatti-frames-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "run", "-c", "Release", "--project", project, "--", "--bench-frames", frames, "--audio=false", "--data-dir", data },
            UseShellExecute = false,
        };
        using var p = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        p.WaitForExit();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        return p.ExitCode;
    }

    private static string Here([CallerFilePath] string path = "") => path;
}
