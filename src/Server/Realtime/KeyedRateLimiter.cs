namespace TeenPatti.Server.Realtime;

/// <summary>
/// Token buckets by key (an account, a source address). A key with a full bucket holds nothing: its bucket is let
/// go at the next prune, so what is kept grows with the keys active lately, not with the requests refused.
/// Not thread-safe; the hub calls it under its lock.
/// </summary>
internal sealed class KeyedRateLimiter<TKey>(int burst, double perSecond, TimeProvider time) where TKey : notnull
{
    private readonly Dictionary<TKey, TokenBucket> _buckets = [];

    /// <summary>Keys holding a bucket that is not full (or was logged lately).</summary>
    public int Count => _buckets.Count;

    /// <summary>True when <paramref name="key"/> has a token to spend; takes nothing.</summary>
    public bool HasToken(TKey key) => Refilled(key, create: false) is not { } b || b.Tokens >= 1;

    /// <summary>Spends one token of <paramref name="key"/> (down to zero).</summary>
    public void Take(TKey key) => Refilled(key, create: true)!.Take();

    /// <summary>
    /// True the first time <paramref name="key"/> is refused within <paramref name="window"/>: the caller logs it
    /// then, and stays quiet about the same key until the window has passed.
    /// </summary>
    public bool ShouldLog(TKey key, TimeSpan window)
    {
        var b = Refilled(key, create: true)!;
        var now = time.GetTimestamp();
        if (b.WarnedAt is { } at && time.GetElapsedTime(at, now) < window) return false;
        b.WarnedAt = now;
        return true;
    }

    /// <summary>Lets go of every bucket that has refilled completely and was not logged within <paramref name="window"/>.</summary>
    public void Prune(TimeSpan window)
    {
        var now = time.GetTimestamp();
        List<TKey>? full = null;
        foreach (var (key, b) in _buckets)
        {
            var elapsed = time.GetElapsedTime(b.Last, now).TotalSeconds;
            var logged = b.WarnedAt is { } at && time.GetElapsedTime(at, now) < window;
            if (!logged && b.Tokens + elapsed * perSecond >= burst) (full ??= []).Add(key);
        }
        if (full is null) return;
        foreach (var key in full) _buckets.Remove(key);
    }

    private TokenBucket? Refilled(TKey key, bool create)
    {
        var now = time.GetTimestamp();
        if (!_buckets.TryGetValue(key, out var b))
        {
            if (!create) return null;
            b = new TokenBucket(burst, now);
            _buckets.Add(key, b);
            return b;
        }
        b.Refill(now, time.GetElapsedTime(b.Last, now).TotalSeconds, burst, perSecond);
        return b;
    }
}
