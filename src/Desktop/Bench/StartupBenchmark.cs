using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using TeenPatti.Desktop.App;
using TeenPatti.Desktop.Platform;
using TeenPatti.Desktop.Settings;

namespace TeenPatti.Desktop.Bench;


/// <summary>
/// <c>--bench-startup app|bare</c>: the time from the process's launch to its first drawn frame, printed as one line,
/// then exits. "app" starts as the game does (services on their own thread, the window, fonts, the art from its
/// cache or painted, a notice while the services come up) up to the first frame of the first screen; "bare" only opens a window and clears one frame.
/// The frame benchmark runs both as child processes, so each pays the runtime's own start as a player's launch does.
/// </summary>
public static class StartupBenchmark
{
    public static int Run(DesktopSettings settings)
    {
        if (!GameWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("teenpatti: no display (run it under xvfb-run on a server)");
            return 1;
        }
        var inv = CultureInfo.InvariantCulture;
        if (settings.BenchStartup == StartupBenchKind.Bare)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(settings.WindowWidth, settings.WindowHeight, "Teen Patti");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            Console.WriteLine(string.Format(inv, "bare window start-up: {0:F1} ms", SinceLaunch()));
            Raylib.CloseWindow();
            return 0;
        }
        var moments = new StartupMoments();
        var code = DesktopApp.Run(settings, moments);
        if (code != 0 || moments.FirstFrame is not { } first || moments.Window is not { } window) return code == 0 ? 1 : code;
        Console.WriteLine(string.Format(inv,
            "start-up to first frame: {0:F1} ms (window, fonts and art ready at {1:F1} ms, art {2} in {3:F1} ms, fonts {4:F1} ms; " +
            "{5} screen drawn at {6} ms; services ready at {7} ms)",
            first, moments.WindowReady, window.ArtFromCache ? "from the cache" : "painted", window.ArtTime.TotalMilliseconds,
            window.FontTime.TotalMilliseconds, moments.NextScreen, Shown(moments.NextDrawn), Shown(moments.ServicesReady)));
        return 0;
    }

    private static string Shown(double? ms) => ms is { } v ? v.ToString("F1", CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// The moments of the app's own start, in milliseconds since the process's launch; done once the screen after
    /// the start screen (the sign-in, or the lobby for a stored token) is drawn and the services are up.
    /// </summary>
    private sealed class StartupMoments : IStartupObserver
    {
        public GameWindow? Window { get; private set; }
        public double WindowReady { get; private set; }
        public double? FirstFrame { get; private set; }
        public string NextScreen { get; private set; } = "next";
        public double? NextDrawn { get; private set; }
        public double? ServicesReady { get; private set; }

        public bool Finished => NextDrawn is not null && ServicesReady is not null;

        public void WindowOpened(GameWindow window)
        {
            Window = window;
            WindowReady = SinceLaunch();
        }

        public void ScreenDrawn(string screen)
        {
            if (FirstFrame is null)
            {
                FirstFrame = SinceLaunch();
                return;
            }
            if (NextDrawn is not null) return;
            NextDrawn = SinceLaunch();
            NextScreen = screen;
        }

        public void ServicesUp() => ServicesReady ??= SinceLaunch();
    }

    private static double SinceLaunch() =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
