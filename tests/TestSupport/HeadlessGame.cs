using System.Numerics;

/// <summary>
/// A whole client on the headless engine with a test clock: real preference files in a temp folder, the real HTTP
/// poster, a fake device, silent audio, a recording share facility and an in-memory log. Advance game time with
/// <see cref="Advance"/>; wait for real I/O (sockets, HTTP) with <see cref="RunUntil"/>, which ticks without
/// moving game time.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly TempFolder? _ownFolder;
    private readonly HttpFormPoster _http;

    public HeadlessGame(GameSettings? settings = null, string? folder = null, FakeDevice? device = null, bool servicesStarting = false)
    {
        if (folder is null) { _ownFolder = new TempFolder(); folder = _ownFolder.Path; }
        Folder = folder;
        Directories = AppDirectories.Under(folder);
        Log = new MemoryLog();
        Audio = new SilentAudio();
        Share = new RecordingShare();
        Device = device ?? new FakeDevice();
        GameEngine? engine = null;
        _http = new HttpFormPoster(() => engine!);
        Services = new GameServices
        {
            Settings = settings ?? new GameSettings(),
            ServicesStarting = servicesStarting,
            Preferences = Preferences.InDirectories(Directories, Log, PrefKeys.Credentials),
            Http = _http,
            Device = Device,
            Share = Share,
            Audio = Audio,
            Log = Log,
            Directories = Directories,
        };
        engine = new GameEngine(Services);
        Engine = engine;
    }

    public string Folder { get; }
    public AppDirectories Directories { get; }
    public GameEngine Engine { get; }
    public GameServices Services { get; }
    public MemoryLog Log { get; }
    public SilentAudio Audio { get; }
    public RecordingShare Share { get; }
    public FakeDevice Device { get; }
    public Preferences Prefs => Services.Preferences;

    /// <summary>What this client's screens and components share: session, pop-ups, sound, the table link.</summary>
    public GameContext Context => GameContext.Of(Engine);

    /// <summary>Frame length used by <see cref="Advance"/>.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(double seconds)
    {
        var left = seconds;
        while (left > 1e-9)
        {
            var step = Math.Min(FrameSeconds, left);
            Engine.Tick(step);
            left -= step;
        }
    }

    /// <summary>One frame of no game time: delivers posted work and realtime callbacks.</summary>
    public void Pump() => Engine.Tick(0);

    /// <summary>
    /// Ticks (with <paramref name="gameStep"/> of game time per frame, 0 by default) until the condition holds,
    /// yielding the thread between frames; fails after <paramref name="realSeconds"/> of real time.
    /// </summary>
    public void RunUntil(Func<bool> condition, double realSeconds = 10, double gameStep = 0)
    {
        var limit = DateTime.UtcNow.AddSeconds(realSeconds);
        while (true)
        {
            Engine.Tick(gameStep);
            if (condition()) return;
            if (DateTime.UtcNow > limit) throw new TimeoutException("condition not met in time");
            Thread.Sleep(1);
        }
    }

    public ScreenObject Object(string name) =>
        Engine.FindObject(name) ?? throw new InvalidOperationException($"no object named '{name}' on screen {Engine.CurrentScreen}");

    /// <summary>Clicks the button on the named object through the pointer path; false when the click could not reach it.</summary>
    public bool Click(string name)
    {
        var b = Object(name).Get<Button>() ?? throw new InvalidOperationException($"'{name}' has no button");
        return Engine.Input.Click(b);
    }

    public string Text(string name) => Object(name).Get<TextLabel>()?.Text ?? Object(name).Get<TextInput>()?.Text
        ?? throw new InvalidOperationException($"'{name}' has no text");

    /// <summary>Focuses the named text input by clicking it, then types.</summary>
    public void Type(string name, string text)
    {
        var o = Object(name);
        var p = o.Position;
        Engine.Input.Click(new Vector2(p.X, p.Y));
        Engine.Input.TypeText(text);
    }

    public void Dispose()
    {
        Engine.Dispose();
        _http.Dispose();
        _ownFolder?.Dispose();
    }
}
