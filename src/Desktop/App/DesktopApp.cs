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

    /// <summary>Turns of the main loop a second; a turn whose picture did not change draws nothing.</summary>
    private const double FramesPerSecond = 60;

    public static string Version => typeof(DesktopApp).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static AppDirectories DirectoriesFor(DesktopSettings s) =>
        s.DataDir is null ? AppDirectories.ForUser() : AppDirectories.Under(s.DataDir);

    public static DesktopLog OpenLog(DesktopSettings s, AppDirectories dirs) =>
        new(new FileLog(Path.Combine(dirs.State, "teenpatti.log")), s.LogLevel);

    /// <summary>Where the painted art is cached: under the data directory when one is given, else the user's cache folder.</summary>
    public static string CacheFolderFor(DesktopSettings s)
    {
        if (s.DataDir is not null) return Path.Combine(Path.GetFullPath(s.DataDir), "cache");
        var v = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = string.IsNullOrWhiteSpace(v) || !Path.IsPathRooted(v)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
            : v;
        return Path.Combine(root, AppDirectories.AppFolder);
    }

    /// <summary>
    /// Starts the services on a thread of their own, so they come up while the window opens and the art is made;
    /// the returned task ends when the client's settings are known.
    /// </summary>
    public static Task<LaunchedServices> StartServices(DesktopSettings settings, AppDirectories dirs, DesktopLog log) =>
        Task.Run(() => ServiceLauncher.Start(settings, dirs, log));

    public static int Run(DesktopSettings settings)
    {
        // Taken from the start, so a signal during start-up still lets the services stop in order.
        using var signals = new ShutdownSignals();
        var dirs = DirectoriesFor(settings);
        var log = OpenLog(settings, dirs);
        var starting = StartServices(settings, dirs, log);
        GameWindow opened;
        try
        {
            opened = GameWindow.Open(settings.WindowWidth, settings.WindowHeight, settings.Fullscreen, false, settings.LogLevel, targetFps: 0,
                artCacheFolder: CacheFolderFor(settings));
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message + " (is there a display? on a server, run it under xvfb-run)");
            try { starting.GetAwaiter().GetResult().Running?.Dispose(); }
            catch (Exception) when (starting.IsFaulted) { }
            return 1;
        }
        using var window = opened;
        if (!starting.IsCompleted) window.DrawNotice("Starting the tables…");
        LaunchedServices launched;
        try
        {
            launched = starting.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or TimeoutException or System.Net.Sockets.SocketException
                                   or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            log.Error("the local services could not start: " + e.Message);
            return 1;
        }
        var (gameSettings, running) = (launched.Settings, launched.Running);
        if (settings.Join is { } join && launched.Pin is { } joinPin && PinnedProbe.Refusal(join.Address, join.Port, joinPin) is { } refusal)
        {
            log.Error(refusal);
            return 2;
        }
        if (launched.HostLine is { } hostLine)
        {
            log.Info(hostLine); // info lines reach the terminal too
            Raylib.SetWindowTitle("Teen Patti — " + hostLine);
        }
        try
        {
            using var audio = new RaylibAudio(settings.Audio, log.Notice);
            GameEngine? engine = null;
            using var http = new HttpFormPoster(() => engine!, launched.Pin?.HttpHandler());
            var share = new ClipboardShare();
            var services = DesktopServices.Build(gameSettings, dirs, log, audio, share, http, Version);
            engine = new GameEngine(services) { CatchFaults = true };
            if (launched.Pin is { } pin) engine.SetService<IRealtimeClientFactory>(new WebSocketRealtimeClientFactory(pin.Check));
            var watch = launched.SharedFolder is { } shared ? new SharedServicesWatch(shared, m => TellServicesGone(engine, log, m)) : null;
            var shots = new Screenshots(settings.ScreenshotsDir);
            Action afterDraw = launched.HostLine is { } banner ? () => { HostBanner.Draw(window, banner); shots.Capture(); } : shots.Capture;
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
            var pacer = new FramePacer(FramesPerSecond);
            var settled = false;
            // The close button is asked about each frame (the window system clears the request after every poll), so
            // a close at the table can wait for the player's answer; a signal always ends the loop.
            while (!signals.Requested && !(Raylib.WindowShouldClose() && !GameShutdown.AskBeforeClosing(engine)))
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                input.Feed(engine, window.View);
                var elapsed = Math.Min(pacer.Elapsed(), MaxFrame);
                engine.Tick(elapsed);
                watch?.Step(elapsed);
                audio.Update();
                moments.Step(engine);
                pilot?.Step(engine);
                if (!window.DrawFrameIfChanged(engine, shots.HasPending, afterDraw) && !settled)
                {
                    settled = true;
                    StartupMemory.Release();
                }
                pacer.WaitForNextTurn();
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

    private static void TellServicesGone(GameEngine engine, DesktopLog log, string message)
    {
        log.Warn(message); // warnings reach the terminal too
        engine.GetInstance<PopUpController>()?.ShowPopUp("Tables closed", message, 102);
    }
}
