using System.Collections.Concurrent;

namespace TeenPatti.Server.Table;

/// <summary>
/// The one thread that runs every table and bot: it delivers the realtime clients' queued callbacks, runs due
/// deadlines and posted work, then sleeps until the next deadline, a short poll interval, or the moment a realtime
/// client queues something.
/// </summary>
public sealed class TableLoop : IDisposable
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(5);

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<IRealtimeClient> _clients = [];
    // the clients as the loop pumps them, copied again only after one is attached or detached
    private IRealtimeClient[]? _pumped;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private volatile bool _stopping;
    private Exception? _fault;

    public TableLoop(TimeProvider clock)
    {
        Scheduler = new DeadlineScheduler(clock);
        _thread = new Thread(Run) { IsBackground = true, Name = "table-server" };
    }

    public DeadlineScheduler Scheduler { get; }

    public bool IsLoopThread => Thread.CurrentThread == _thread;

    public void Start() => _thread.Start();

    /// <summary>Runs <paramref name="action"/> on the loop; callable from any thread.</summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
        _wake.Set();
    }

    /// <summary>Runs <paramref name="actions"/> on the loop in their order, waking it once; callable from any thread.</summary>
    public void PostAll(IReadOnlyList<Action> actions)
    {
        foreach (var action in actions) _posted.Enqueue(action);
        Wake();
    }

    /// <summary>Runs <paramref name="action"/> on the loop and waits for it.</summary>
    public Task InvokeAsync(Action action)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try { action(); done.SetResult(); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    /// <summary>Reads a value on the loop.</summary>
    public Task<T> InvokeAsync<T>(Func<T> read)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try { done.SetResult(read()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    /// <summary>Pumps this client every round from now on (call on the loop); what it receives wakes the loop.</summary>
    public void Attach(IRealtimeClient client)
    {
        _clients.Add(client);
        _pumped = null;
        client.CallbackQueued += Wake;
    }

    public void Detach(IRealtimeClient client)
    {
        _clients.Remove(client);
        _pumped = null;
        client.CallbackQueued -= Wake;
    }

    private void Wake()
    {
        try { _wake.Set(); }
        catch (ObjectDisposedException) { }
    }

    private void Run()
    {
        while (!_stopping)
        {
            try
            {
                while (_posted.TryDequeue(out var action)) action();
                foreach (var client in _pumped ??= _clients.ToArray()) client.DeliverPending();
                Scheduler.RunDue();
            }
            catch (Exception e)
            {
                // one faulty callback must not stop every table; it is reported by the owner's log
                _fault = e;
                Faulted?.Invoke(e);
            }
            var wait = Scheduler.UntilNext() is { } next && next < Poll ? next : Poll;
            if (wait > TimeSpan.Zero) _wake.WaitOne(wait);
        }
        while (_posted.TryDequeue(out var action))
        {
            try { action(); } catch (Exception) { }
        }
    }

    /// <summary>Raised on the loop when a callback threw.</summary>
    public event Action<Exception>? Faulted;

    public Exception? LastFault => _fault;

    /// <summary>How long <see cref="Dispose"/> waits for the loop to finish the round it is in.</summary>
    internal TimeSpan StopPatience { get; init; } = TimeSpan.FromSeconds(5);

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        var ended = !_thread.IsAlive || (!IsLoopThread && _thread.Join(StopPatience));
        // a loop still busy with a slow callback waits on the event once more on its way out: then it is left
        // to the finaliser, as disposing it under the loop would kill the process
        if (ended) _wake.Dispose();
    }
}
