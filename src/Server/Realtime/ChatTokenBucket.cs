namespace TeenPatti.Server.Realtime;

/// <summary>A token bucket for the chats of one connection, read from the injected clock.</summary>
internal sealed class ChatTokenBucket(int burst, double perSecond, TimeProvider time)
{
    private double _tokens = burst;
    private long _last = time.GetTimestamp();

    /// <summary>Takes one token; false when the bucket is empty (the chat is refused).</summary>
    public bool TryTake()
    {
        var now = time.GetTimestamp();
        var elapsed = time.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        _tokens = Math.Min(burst, _tokens + elapsed * perSecond);
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
