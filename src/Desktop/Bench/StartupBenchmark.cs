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
        var dirs = DesktopApp.DirectoriesFor(settings);
        var log = DesktopApp.OpenLog(settings, dirs);
        var starting = DesktopApp.StartServices(settings, dirs, log);
        using var window = GameWindow.Open(settings.WindowWidth, settings.WindowHeight, settings.Fullscreen, false, settings.LogLevel,
            targetFps: 0, artCacheFolder: DesktopApp.CacheFolderFor(settings));
        var windowReady = SinceLaunch();
        // As the game does: a notice while the services are still coming up.
        if (!starting.IsCompleted) window.DrawNotice("Starting the tables…");
        var launched = starting.GetAwaiter().GetResult();
        var (gameSettings, running) = (launched.Settings, launched.Running);
        var servicesReady = SinceLaunch();
        try
        {
            var services = DesktopServices.Build(gameSettings, dirs, log, new SilentAudio(), new ClipboardShare(), new OfflinePoster(), DesktopApp.Version);
            using var engine = new GameEngine(services);
            GameScreens.RegisterAll(engine);
            GameScreens.Start(engine);
            engine.Tick(1 / 60.0);
            window.DrawFrame(engine);
            var first = SinceLaunch();
            Console.WriteLine(string.Format(inv,
                "start-up to first frame: {0:F1} ms (window, fonts and art ready at {1:F1} ms, art {2} in {3:F1} ms, fonts {4:F1} ms; services ready at {5:F1} ms)",
                first, windowReady, window.ArtFromCache ? "from the cache" : "painted", window.ArtTime.TotalMilliseconds,
                window.FontTime.TotalMilliseconds, servicesReady));
        }
        finally
        {
            running?.Dispose();
        }
        return 0;
    }

    private static double SinceLaunch() =>
        (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
