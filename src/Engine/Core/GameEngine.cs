using System.Collections.Concurrent;

namespace TeenPatti.Engine;

/// <summary>
/// The headless game host: the screen tree, the main loop, timed calls, routines, tweens, screens, input and the
/// platform services. <see cref="Tick"/> advances game time: fixed steps of <see cref="FixedStep"/> seconds from an
/// accumulator, then work posted from other threads, per-frame services (the realtime client's delivery), frame
/// hooks, routines, timed calls and tweens. Everything runs on the thread that calls Tick.
/// Nothing here is global: kept instances and extra services belong to one engine, so several clients can live in
/// one process (tests), each driven through its own engine.
/// </summary>
public sealed class GameEngine : IDisposable
{
    public const float FixedStep = 0.02f;

    private readonly List<ScreenObject> _roots = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<Action> _frameServices = new();
    // Kept instances by the place of their type (InstanceSlotOf); null where none is kept.
    private object?[] _instances = new object?[16];
    private readonly Dictionary<Type, object> _services = new();
    private double _accumulator;
    private string? _pendingScreen;

    public GameEngine(PlatformServices services)
    {
        Services = services;
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Tweens = new Tweens(this);
        Screens = new ScreenRegistry();
        Input = new InputRouter(this);
    }

    public PlatformServices Services { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public Tweens Tweens { get; }
    public ScreenRegistry Screens { get; }
    public InputRouter Input { get; }

    /// <summary>Game time in seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long Frame { get; private set; }

    /// <summary>Length of the last frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The screen shown now, or null before the first load.</summary>
    public string? CurrentScreen { get; private set; }

    /// <summary>
    /// When true, an exception thrown by a hook, a routine, a timed call, posted work or a frame service is logged
    /// and the loop goes on with the next one, so one bad message cannot take the game down. Tests leave it off to
    /// see every fault; the desktop app turns it on.
    /// </summary>
    public bool CatchFaults { get; set; }

    /// <summary>Faults caught while <see cref="CatchFaults"/> is on, in order.</summary>
    public int FaultCount { get; private set; }

    /// <summary>Raised after a screen has been built (name of the screen).</summary>
    public event Action<string>? ScreenLoaded;

    public IReadOnlyList<ScreenObject> Roots => _roots;

    public ScreenObject CreateRoot(string name, int layer = 0)
    {
        var o = CreateObject(name, null);
        o.Layer = layer;
        return o;
    }

    internal ScreenObject CreateObject(string name, ScreenObject? parent)
    {
        var o = new ScreenObject(this, name);
        if (parent is null) AddRoot(o);
        else o.AttachTo(parent);
        return o;
    }

    internal void AddRoot(ScreenObject o)
    {
        var i = _roots.Count;
        while (i > 0 && _roots[i - 1].Layer > o.Layer) i--;
        _roots.Insert(i, o);
    }

    internal void RemoveRoot(ScreenObject o) => _roots.Remove(o);

    /// <summary>Roots in drawing order: by layer, then by age.</summary>
    public IEnumerable<ScreenObject> RootsInDrawOrder() => _roots.OrderBy(r => r.Layer).ToList();

    /// <summary>The first object with this name anywhere on screen (shown or not), in drawing order.</summary>
    public ScreenObject? FindObject(string name)
    {
        foreach (var r in RootsInDrawOrder())
        {
            var f = FindIn(r, name);
            if (f is not null) return f;
        }
        return null;

        static ScreenObject? FindIn(ScreenObject o, string name)
        {
            if (o.Name == name && !o.IsDestroyed) return o;
            foreach (var c in o.Children)
            {
                var f = FindIn(c, name);
                if (f is not null) return f;
            }
            return null;
        }
    }

    /// <summary>Every component of type T on any object, in drawing order.</summary>
    public List<T> FindAll<T>() where T : class => RootsInDrawOrder().SelectMany(r => r.GetAllInChildren<T>()).ToList();

    /// <summary>Loads a screen now: every root not marked to survive is destroyed, then the screen is built.</summary>
    public void LoadScreen(string name)
    {
        var build = Screens.Get(name);
        _pendingScreen = null;
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesScreenLoads) r.Destroy();
        CurrentScreen = name;
        Lifecycle.Build(() => { build(this); return 0; });
        ScreenLoaded?.Invoke(name);
    }

    /// <summary>Loads a screen at the start of the next frame.</summary>
    public void LoadScreenInBackground(string name)
    {
        Screens.Get(name);
        _pendingScreen = name;
    }

    /// <summary>Queues work from any thread; it runs on the main loop during the next tick.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Adds work run once per frame (for example the realtime client's delivery). Dispose to remove.</summary>
    public IDisposable AddFrameService(Action perFrame)
    {
        _frameServices.Add(perFrame);
        return new Removal(() => _frameServices.Remove(perFrame));
    }

    /// <summary>Advances the game by <paramref name="elapsed"/> seconds as one frame.</summary>
    public void Tick(double elapsed)
    {
        if (elapsed < 0) elapsed = 0;
        if (_pendingScreen is { } pending) LoadScreen(pending);
        Lifecycle.RunPendingStarts();
        _accumulator += elapsed;
        var baseTime = Time;
        var steps = 0;
        while (_accumulator >= FixedStep - 1e-9)
        {
            _accumulator -= FixedStep;
            steps++;
            Time = baseTime + steps * (double)FixedStep;
            Lifecycle.RunPendingStarts();
            RunActive(frame: false);
        }
        Time = baseTime + elapsed;
        DeltaTime = (float)elapsed;
        Frame++;
        while (_posted.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) when (CatchFaults) { Fault(e, null); }
        }
        foreach (var s in _frameServices.ToArray())
        {
            try { s(); }
            catch (Exception e) when (CatchFaults) { Fault(e, null); }
        }
        Lifecycle.RunPendingStarts();
        RunActive(frame: true);
        Routines.StepAll();
        Scheduler.RunDue();
        Tweens.Step(DeltaTime);
    }

    /// <summary>
    /// Calls the fixed-step hook (or, with <paramref name="frame"/>, the frame hook) of every component active when the
    /// walk begins and still active when its turn comes; a fault is logged and the walk goes on.
    /// </summary>
    private void RunActive(bool frame)
    {
        var walk = Lifecycle.BeginActiveWalk();
        try
        {
            foreach (var entry in walk)
            {
                var c = entry.Component!;
                if (!c.IsActive) continue;
                try
                {
                    if (frame) c.RunFrame(DeltaTime);
                    else c.RunFixedStep(FixedStep);
                }
                catch (Exception e) when (CatchFaults) { Fault(e, c); }
            }
        }
        finally
        {
            Lifecycle.EndActiveWalk(walk);
        }
    }

    /// <summary>Logs a caught fault with where it happened; the stack goes to the log, nothing to the player.</summary>
    internal void Fault(Exception e, Component? where)
    {
        FaultCount++;
        var place = where is null ? "main loop" : $"{where.GetType().Name} on {where.Owner}";
        Services.Log.Write($"Fault in {place}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
    }

    /// <summary>The kept instance of T in this engine, or null.</summary>
    public T? GetInstance<T>() where T : class
    {
        int at = InstanceSlotOf<T>.Index;
        var held = _instances;
        return (uint)at < (uint)held.Length ? (T?)held[at] : null;
    }

    /// <summary>Claims the kept instance of T; false when another instance already holds it.</summary>
    public bool ClaimInstance<T>(T candidate) where T : class
    {
        int at = InstanceSlotOf<T>.Index;
        if (at >= _instances.Length) Array.Resize(ref _instances, Math.Max(_instances.Length * 2, InstanceSlot.Count));
        if (_instances[at] is { } held && !ReferenceEquals(held, candidate)) return false;
        _instances[at] = candidate;
        return true;
    }

    /// <summary>Releases the kept instance of T if <paramref name="candidate"/> holds it.</summary>
    public void ReleaseInstance<T>(T candidate) where T : class
    {
        int at = InstanceSlotOf<T>.Index;
        if (at < _instances.Length && ReferenceEquals(_instances[at], candidate)) _instances[at] = null;
    }

    internal void ReleaseInstancesOf(object holder)
    {
        for (int i = 0; i < _instances.Length; i++)
            if (ReferenceEquals(_instances[i], holder)) _instances[i] = null;
    }

    /// <summary>An extra service of this engine by type (for example the realtime client factory).</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Destroys every object, surviving ones included.</summary>
    public void Dispose()
    {
        foreach (var r in _roots.ToArray()) r.Destroy();
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? _remove = remove;
        public void Dispose() { _remove?.Invoke(); _remove = null; }
    }
}
