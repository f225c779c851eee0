using Raylib_cs;
using TeenPatti.Desktop.Platform;
using TeenPatti.Desktop.Settings;

namespace TeenPatti.Desktop.App;


/// <summary>
/// The game in a window: the services chosen and started on a thread of their own, the engine with the desktop's
/// platform services and its first screen built on another while the window, fonts and art are made, then one loop
/// per frame — input, a tick of real frame time, audio, drawing — until the window is closed or Ctrl+C or SIGTERM
/// arrives; a player at the table then leaves it before the game closes. The client learns where the services are
/// when they are up; its account requests wait until then.
/// </summary>
public sealed class DesktopApp
{
    /// <summary>Longest frame time handed to the engine, so a stall does not jump the game far ahead.</summary>
    private const double MaxFrame = 0.1;

    /// <summary>Turns of the main loop a second; a turn whose picture did not change draws nothing.</summary>
    private const double FramesPerSecond = 60;

    /// <summary>Running time after which start-up's memory is given back, at the first turn that draws nothing.</summary>
    private const double SettleSeconds = 1.5;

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
    /// Runs the game until its window is closed. The services start on a thread of their own while the window opens
    /// and the first screens show (they need no service); account requests made meanwhile wait for the services.
    /// <paramref name="observer"/>, when given, is told the moments of the start and may end the loop.
    /// </summary>
    public static int Run(DesktopSettings settings, IStartupObserver? observer = null)
    {
        // Taken from the start, so a signal during start-up still lets the services stop in order.
        using var signals = new ShutdownSignals();
        var dirs = DirectoriesFor(settings);
        var log = OpenLog(settings, dirs);
        // Disposed last: the services this copy started stop once the window has closed.
        using var starting = new StartingServices(settings, dirs, log);
        using var http = new DeferredPoster();
        var shots = new Screenshots(settings.ScreenshotsDir);
        // The game and its first screen are built on another thread while this one opens the window: they need
        // no window, and the first frame then waits only for the window, its fonts and art.
        var building = Task.Run(() => BuildGame(settings, dirs, log, http, shots));
        GameWindow opened;
        try
        {
            opened = GameWindow.Open(settings.WindowWidth, settings.WindowHeight, settings.Fullscreen, false, settings.LogLevel, targetFps: 0,
                artCacheFolder: CacheFolderFor(settings));
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message + " (is there a display? on a server, run it under xvfb-run)");
            building.GetAwaiter().GetResult().Audio.Dispose();
            return 1;
        }
        using var window = opened;
        observer?.WindowOpened(window);
        var (engine, services, builtAudio) = building.GetAwaiter().GetResult();
        using var audio = builtAudio;
        SharedServicesWatch? watch = null;
        Action afterDraw = shots.Capture;
        var input = new InputFeeder();
        var moments = new Autopilot.TableMoments(shots);
        var pilot = settings.Autopilot
            ? new Autopilot.Autopilot(settings.ExitAfterGames, moments, line => { log.Info(line); Console.WriteLine(line); })
            : null;
        var exitCode = 0;
        var closing = 0;
        var pacer = new FramePacer(FramesPerSecond);
        var settled = false;
        var running = 0.0;
        var hooked = false;
        string? drawnScreen = null;

        // Once the services are up: their addresses to the client, the certificate to trust, the host's banner.
        // False when the game cannot go on (the services failed to start, or a joined host was refused).
        bool ServicesArrived()
        {
            LaunchedServices launched;
            try
            {
                launched = starting.Launched!;
            }
            catch (Exception e) when (StartingServices.IsStartFailure(e))
            {
                log.Error("the local services could not start: " + e.Message);
                exitCode = 1;
                return false;
            }
            if (launched.Refusal is { } refusal)
            {
                log.Error(refusal);
                exitCode = 2;
                return false;
            }
            if (launched.HostLine is { } hostLine)
            {
                log.Info(hostLine); // info lines reach the terminal too
                Raylib.SetWindowTitle("Teen Patti — " + hostLine);
                afterDraw = () => { HostBanner.Draw(window, hostLine); shots.Capture(); };
            }
            http.Use(new HttpFormPoster(() => engine, launched.Pin?.HttpHandler()));
            if (launched.Pin is { } pin) engine.SetService<IRealtimeClientFactory>(new WebSocketRealtimeClientFactory(pin.Check));
            if (launched.SharedFolder is { } shared) watch = new SharedServicesWatch(shared, m => TellServicesGone(engine, log, m));
            services.ServicesStarted(launched.Settings);
            observer?.ServicesUp();
            return true;
        }

        // The close button is asked about each frame (the window system clears the request after every poll), so
        // a close at the table can wait for the player's answer; a signal always ends the loop.
        while (!signals.Requested && observer?.Finished != true && !(Raylib.WindowShouldClose() && !GameShutdown.AskBeforeClosing(engine)))
        {
            if (services.ServicesStarting && starting.Ended && !ServicesArrived()) break;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            input.Feed(engine, window.View);
            var elapsed = Math.Min(pacer.Elapsed(), MaxFrame);
            running += elapsed;
            engine.Tick(elapsed);
            watch?.Step(elapsed);
            audio.Update();
            moments.Step(engine);
            pilot?.Step(engine);
            if (window.DrawFrameIfChanged(engine, shots.HasPending, afterDraw))
            {
                if (engine.CurrentScreen != drawnScreen && (drawnScreen = engine.CurrentScreen) is { } screen) observer?.ScreenDrawn(screen);
            }
            else if (!settled && !services.ServicesStarting && running >= SettleSeconds)
            {
                // once the services are up and the start's other work (the art cache's writing, the services'
                // warm-up) has had time to end, so what it used once is given back with the rest
                settled = true;
                window.Fonts.ReleaseUnusedLarge();
                StartupMemory.Release();
            }
            if (!hooked)
            {
                // after the first frame: the first picture waits for nothing it does not show
                hooked = true;
                if (!MouseButtonHook.TryInstall()) log.Debug("mouse buttons are polled once a frame");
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

    /// <summary>The game's engine over the desktop's services, its screens registered and the first one built.</summary>
    private static (GameEngine Engine, GameServices Services, RaylibAudio Audio) BuildGame(DesktopSettings settings, AppDirectories dirs,
        DesktopLog log, IHttpPoster http, Screenshots shots)
    {
        var audio = new RaylibAudio(settings.Audio, log.Notice);
        var services = DesktopServices.Build(settings.ToGameSettings(), dirs, log, audio, new ClipboardShare(), http, Version, servicesStarting: true);
        var engine = new GameEngine(services) { CatchFaults = true };
        engine.ScreenLoaded += shots.RequestScreen;
        GameScreens.RegisterAll(engine);
        BackKey.Attach(engine);
        GameScreens.Start(engine);
        return (engine, services, audio);
    }

    private static void TellServicesGone(GameEngine engine, DesktopLog log, string message)
    {
        log.Warn(message); // warnings reach the terminal too
        engine.GetInstance<PopUpController>()?.ShowPopUp("Tables closed", message, 102);
    }
}
