using Raylib_cs;
using TeenPatti.Desktop.Platform;
using TeenPatti.Desktop.Settings;

namespace TeenPatti.Desktop.App;


/// <summary>
/// The game in a window: the services chosen, the window and art made, the engine built with the desktop's platform
/// services, the screens registered, then one loop per frame — input, a tick of real frame time, audio, drawing — until the window is closed or
/// Ctrl+C or SIGTERM arrives; a player at the table then leaves it before the game closes.
/// </summary>
public sealed class DesktopApp
{
    /// <summary>Longest frame time handed to the engine, so a stall does not jump the game far ahead.</summary>
    private const double MaxFrame = 0.1;

    public static string Version => typeof(DesktopApp).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static AppDirectories DirectoriesFor(DesktopSettings s) =>
        s.DataDir is null ? AppDirectories.ForUser() : AppDirectories.Under(s.DataDir);

    public static DesktopLog OpenLog(DesktopSettings s, AppDirectories dirs) =>
        new(new FileLog(Path.Combine(dirs.State, "teenpatti.log")), s.LogLevel);

    public static int Run(DesktopSettings settings)
    {
        // Taken from the start, so a signal during start-up still lets the services stop in order.
        using var signals = new ShutdownSignals();
        var dirs = DirectoriesFor(settings);
        var log = OpenLog(settings, dirs);
        GameWindow opened;
        try
        {
            opened = GameWindow.Open(settings.WindowWidth, settings.WindowHeight, settings.Fullscreen, false, settings.LogLevel);
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message + " (is there a display? on a server, run it under xvfb-run)");
            return 1;
        }
        using var window = opened;
        if (!settings.UsesRemoteServices) window.DrawNotice("Starting the tables…");
        GameSettings gameSettings;
        IDisposable? running;
        try
        {
            (gameSettings, running) = ServiceLauncher.Start(settings, dirs, log);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or TimeoutException or System.Net.Sockets.SocketException
                                   or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            log.Error("the local services could not start: " + e.Message);
            return 1;
        }
        try
        {
            using var audio = new RaylibAudio(settings.Audio, log.Notice);
            GameEngine? engine = null;
            using var http = new HttpFormPoster(() => engine!);
            var share = new ClipboardShare();
            var services = DesktopServices.Build(gameSettings, dirs, log, audio, share, http, Version);
            engine = new GameEngine(services) { CatchFaults = true };
            var shots = new Screenshots(settings.ScreenshotsDir);
            engine.ScreenLoaded += name => shots.Request("screen-" + name);
            GameScreens.RegisterAll(engine);
            BackKey.Attach(engine);
            GameScreens.Start(engine);
            var input = new InputFeeder();
            if (!MouseButtonHook.TryInstall()) log.Debug("mouse buttons are polled once a frame");
            var moments = new Autopilot.TableMoments(shots);
            var pilot = settings.Autopilot
                ? new Autopilot.Autopilot(settings.ExitAfterGames, moments, line => { log.Info(line); Console.WriteLine(line); })
                : null;
            var exitCode = 0;
            var closing = 0;
            while (!Raylib.WindowShouldClose() && !signals.Requested)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                input.Feed(engine, window.View);
                engine.Tick(Math.Min(Raylib.GetFrameTime(), MaxFrame));
                audio.Update();
                moments.Step(engine);
                pilot?.Step(engine);
                window.DrawFrame(engine, shots.Capture);
                if (pilot?.ExitCode is { } code)
                {
                    // Let the last screenshots be taken before closing.
                    exitCode = code;
                    if (!shots.HasPending || ++closing > 120) break;
                }
            }
            if (signals.Requested) log.Info("closing on a signal");
            GameShutdown.LeaveTable(engine);
            engine.Dispose();
            if (shots.Flat.Count > 0)
            {
                log.Error("screenshots of one flat colour: " + string.Join(", ", shots.Flat.Select(Path.GetFileName)));
                if (exitCode == 0) exitCode = 4;
            }
            return exitCode;
        }
        finally
        {
            running?.Dispose();
        }
    }
}
