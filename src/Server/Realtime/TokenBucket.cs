namespace TeenPatti.Server.Realtime;

/// <summary>
/// One key's tokens: up to a burst, refilled at a steady rate, read against timestamps of the injected clock.
/// Also remembers when its key was last logged as refused, so an offender is logged once per window.
/// </summary>
internal sealed class TokenBucket(double tokens, long last)
{
    public double Tokens { get; private set; } = tokens;
    public long Last { get; private set; } = last;
    public long? WarnedAt { get; set; }

    /// <summary>Adds what the time since the last refill earned, up to <paramref name="burst"/>.</summary>
    public void Refill(long now, double elapsedSeconds, int burst, double perSecond)
    {
        Tokens = Math.Min(burst, Tokens + elapsedSeconds * perSecond);
        Last = now;
    }

    public void Take() => Tokens = Math.Max(0, Tokens - 1);
}
