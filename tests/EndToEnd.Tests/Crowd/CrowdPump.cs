using System.Diagnostics;

/// <summary>
/// One thread that plays the part of a client's main loop for a share of the crowd: it delivers the players'
/// queued realtime callbacks and runs their timed calls. Everything a player does happens on its pump's thread.
/// </summary>
public sealed class CrowdPump : IDisposable
{
    private readonly List<IRealtimeClient> _clients = [];
    private readonly PriorityQueue<Action, double> _timers = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();
    private readonly Thread _thread;
    private volatile bool _stop;

    public CrowdPump(int index, Stopwatch clock)
    {
        Clock = clock;
        _thread = new Thread(Run) { IsBackground = true, Name = "crowd-pump-" + index };
    }

    public Stopwatch Clock { get; }

    public double Now => Clock.Elapsed.TotalSeconds;

    /// <summary>Exceptions thrown by player code on this pump (a failing test shows them).</summary>
    public List<Exception> Faults { get; } = [];

    public void Add(CrowdPlayer player) => _clients.Add(player.Client);

    /// <summary>Delivers <paramref name="client"/>'s callbacks from now on. Before <see cref="Start"/>, or on the pump's thread.</summary>
    public void Add(IRealtimeClient client) => _clients.Add(client);

    public void Start() => _thread.Start();

    /// <summary>Runs <paramref name="action"/> on this pump's thread after <paramref name="seconds"/>. Pump thread only.</summary>
    public void After(double seconds, Action action) => _timers.Enqueue(action, Now + seconds);

    /// <summary>Runs <paramref name="action"/> on this pump's thread soon; callable from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    private void Run()
    {
        while (!_stop)
        {
            var work = 0;
            while (_posted.TryDequeue(out var p)) { Guard(p); work++; }
            foreach (var client in _clients)
            {
                try { work += client.DeliverPending(); }
                catch (Exception e) { lock (Faults) Faults.Add(e); }
            }
            var now = Now;
            while (_timers.TryPeek(out var due, out var at) && at <= now)
            {
                _timers.Dequeue();
                Guard(due);
                work++;
            }
            if (work == 0) Thread.Sleep(1);
        }
    }

    private void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { lock (Faults) Faults.Add(e); }
    }

    public void Dispose()
    {
        _stop = true;
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(5));
        foreach (var c in _clients)
        {
            try { c.Dispose(); } catch (Exception) { }
        }
    }
}
