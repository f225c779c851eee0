namespace TeenPatti.Server.Table;

/// <summary>
/// Deadlines on an injected clock, run by whoever calls <see cref="RunDue"/> (the server loop, or a test).
/// Single-threaded: every method is called from the loop.
/// </summary>
public sealed class DeadlineScheduler(TimeProvider clock) : ITableScheduler
{
    private readonly PriorityQueue<Entry, (DateTimeOffset, long)> _queue = new();
    private long _order;

    public TimeProvider Clock { get; } = clock;

    public int Pending => _queue.Count;

    public IScheduledCall After(TimeSpan delay, Action action)
    {
        var entry = new Entry(action);
        _queue.Enqueue(entry, (Clock.GetUtcNow() + (delay < TimeSpan.Zero ? TimeSpan.Zero : delay), _order++));
        return entry;
    }

    /// <summary>Time until the next deadline (zero when one is due), or null when nothing waits.</summary>
    public TimeSpan? UntilNext()
    {
        while (_queue.TryPeek(out var e, out var due))
        {
            if (e.Cancelled) { _queue.Dequeue(); continue; }
            var left = due.Item1 - Clock.GetUtcNow();
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
        return null;
    }

    /// <summary>Runs every call due now, in deadline order, including calls they schedule that are due too.</summary>
    public int RunDue()
    {
        var ran = 0;
        while (_queue.TryPeek(out var e, out var due) && due.Item1 <= Clock.GetUtcNow())
        {
            _queue.Dequeue();
            if (e.Cancelled) continue;
            e.Cancelled = true;
            e.Action();
            ran++;
        }
        return ran;
    }

    private sealed class Entry(Action action) : IScheduledCall
    {
        public Action Action { get; } = action;
        public bool Cancelled { get; set; }
        public void Cancel() => Cancelled = true;
    }
}
