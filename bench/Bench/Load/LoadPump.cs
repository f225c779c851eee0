using System.Collections.Concurrent;
using System.Diagnostics;

/// <summary>
/// One thread playing the part of the clients' main loop for a share of a generator's players: it delivers their
/// queued realtime callbacks and runs their timed calls, so everything a player does happens on this thread.
/// </summary>
public sealed class LoadPump : IDisposable
{
    private readonly List<IRealtimeClient> _clients = [];
    private readonly PriorityQueue<Action, double> _timers = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Stopwatch _clock;
    private readonly Thread _thread;
    private volatile bool _stop;
    private long _faults;

    public LoadPump(int index, Stopwatch clock)
    {
        _clock = clock;
        _thread = new Thread(Run) { IsBackground = true, Name = "load-pump-" + index };
    }

    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Exceptions thrown by player code on this pump.</summary>
    public long Faults => Interlocked.Read(ref _faults);

    /// <summary>Adds a player's client; callable from any thread (it is taken in on the pump's thread).</summary>
    public void Add(IRealtimeClient client, Action start) => Post(() => { _clients.Add(client); start(); });

    public void Start() => _thread.Start();

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/>. Pump thread only.</summary>
    public void After(double seconds, Action action) => _timers.Enqueue(action, Now + seconds);

    /// <summary>Runs <paramref name="action"/> on the pump's thread soon; callable from any thread.</summary>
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
                catch (Exception) { Interlocked.Increment(ref _faults); }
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
        catch (Exception) { Interlocked.Increment(ref _faults); }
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
