using System.Collections.Concurrent;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// Token buckets by key (an account, a source address). A key with a full bucket holds nothing: its bucket is let
/// go at the next prune, so what is kept grows with the keys active lately, not with the requests refused.
/// Thread-safe without a lock of its own: the buckets sit in a concurrent map and each takes its tokens atomically.
/// </summary>
internal sealed class KeyedRateLimiter<TKey>(int burst, double perSecond, TimeProvider time) where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, TokenBucket> _buckets = new();
    private readonly Func<TKey, TokenBucket> _newBucket = _ => new TokenBucket(burst, perSecond, time.TimestampFrequency, time.GetTimestamp());

    /// <summary>Keys holding a bucket that is not full (or was logged lately).</summary>
    public int Count => _buckets.Count;

    /// <summary>True when <paramref name="key"/> has a token to spend; takes nothing.</summary>
    public bool HasToken(TKey key) => !_buckets.TryGetValue(key, out var b) || b.HasToken(time.GetTimestamp());

    /// <summary>Takes one token of <paramref name="key"/> if it has one; false (nothing taken) when it has none.</summary>
    public bool TryTake(TKey key) => BucketOf(key).TryTake(time.GetTimestamp());

    /// <summary>Spends one token of <paramref name="key"/> (down to zero).</summary>
    public void Take(TKey key) => BucketOf(key).Take(time.GetTimestamp());

    /// <summary>Puts back the token <see cref="TryTake"/> just took of <paramref name="key"/>.</summary>
    public void GiveBack(TKey key)
    {
        if (_buckets.TryGetValue(key, out var b)) b.GiveBack();
    }

    /// <summary>
    /// True the first time <paramref name="key"/> is refused within <paramref name="window"/>: the caller logs it
    /// then, and stays quiet about the same key until the window has passed.
    /// </summary>
    public bool ShouldLog(TKey key, TimeSpan window) => BucketOf(key).ShouldLog(time.GetTimestamp(), Ticks(window));

    /// <summary>
    /// Lets go of every bucket that has refilled completely and was not logged within <paramref name="window"/>. A
    /// token taken from such a bucket in the instant it is let go is forgotten with it: a key that had its whole
    /// burst at most gains one request per prune.
    /// </summary>
    public void Prune(TimeSpan window)
    {
        var now = time.GetTimestamp();
        var ticks = Ticks(window);
        foreach (var entry in _buckets)
            if (entry.Value.IsFull(now) && !entry.Value.LoggedWithin(now, ticks))
                _buckets.TryRemove(entry);
    }

    private TokenBucket BucketOf(TKey key) => _buckets.GetOrAdd(key, _newBucket);

    private long Ticks(TimeSpan window) => (long)(window.TotalSeconds * time.TimestampFrequency);
}
