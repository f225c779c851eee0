namespace TeenPatti.Server.Realtime;

/// <summary>A token bucket's size and refill rate.</summary>
public sealed record RateLimitSettings(int Burst, double PerSecond);
