namespace TeenPatti.Server.Realtime;

/// <summary>
/// One key's tokens: up to a burst, refilled at a steady rate, read against timestamps of the injected clock. Kept
/// as the one moment the bucket is full again, so a token is taken with one compare-and-swap and no lock: each token
/// spent moves that moment on by one token's worth of time, never further than a whole burst ahead of now. Also
/// remembers when its key was last logged as refused, so an offender is logged once per window.
/// </summary>
internal sealed class TokenBucket
{
    private const long NeverWarned = long.MinValue;

    private readonly long _interval;
    private readonly long _span;
    private long _fullAt;
    private long _warnedAt = NeverWarned;

    /// <summary>A full bucket of <paramref name="burst"/> tokens, one more every 1 / <paramref name="perSecond"/> s.</summary>
    public TokenBucket(int burst, double perSecond, long frequency, long now)
    {
        var size = Math.Max(1, burst);
        _interval = perSecond > 0 ? Math.Max(1, (long)Math.Round(frequency / perSecond)) : long.MaxValue / (size + 2);
        _span = _interval * size;
        _fullAt = now;
    }

    /// <summary>True when a token is there to take at <paramref name="now"/>; takes nothing.</summary>
    public bool HasToken(long now) => Volatile.Read(ref _fullAt) - now <= _span - _interval;

    /// <summary>True when the bucket has refilled completely by <paramref name="now"/>.</summary>
    public bool IsFull(long now) => Volatile.Read(ref _fullAt) <= now;

    /// <summary>Takes one token if there is one; false (nothing taken) when the bucket is empty.</summary>
    public bool TryTake(long now)
    {
        while (true)
        {
            var seen = Volatile.Read(ref _fullAt);
            var next = Math.Max(seen, now) + _interval;
            if (next - now > _span) return false;
            if (Interlocked.CompareExchange(ref _fullAt, next, seen) == seen) return true;
        }
    }

    /// <summary>Takes one token, down to an empty bucket.</summary>
    public void Take(long now)
    {
        while (true)
        {
            var seen = Volatile.Read(ref _fullAt);
            var next = Math.Min(Math.Max(seen, now) + _interval, now + _span);
            if (Interlocked.CompareExchange(ref _fullAt, next, seen) == seen) return;
        }
    }

    /// <summary>Puts back a token taken by <see cref="TryTake"/> for a request that was refused after all.</summary>
    public void GiveBack() => Interlocked.Add(ref _fullAt, -_interval);

    /// <summary>True when the bucket's key was logged as refused within <paramref name="window"/> ticks before <paramref name="now"/>.</summary>
    public bool LoggedWithin(long now, long window)
    {
        var at = Volatile.Read(ref _warnedAt);
        return at != NeverWarned && now - at < window;
    }

    /// <summary>True (and noted) when the key was not logged within <paramref name="window"/> ticks: the caller logs it now.</summary>
    public bool ShouldLog(long now, long window)
    {
        while (true)
        {
            var at = Volatile.Read(ref _warnedAt);
            if (at != NeverWarned && now - at < window) return false;
            if (Interlocked.CompareExchange(ref _warnedAt, now, at) == at) return true;
        }
    }
}
