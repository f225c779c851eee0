using System.Diagnostics;

/// <summary>
/// Runs several clients side by side: every round ticks each client once, then checks the condition. Game time
/// moves by <c>gameStep</c> per round, or, when it is null, by the real time the round took (so client timers keep
/// pace with the services' real-time timers). Fails after <c>realSeconds</c> of real time.
/// </summary>
public static class Drive
{
    public static void Until(IReadOnlyList<HeadlessGame> clients, Func<bool> condition, double realSeconds = 20, double? gameStep = null,
        string? what = null)
    {
        var limit = Stopwatch.StartNew();
        var last = limit.Elapsed.TotalSeconds;
        while (true)
        {
            var now = limit.Elapsed.TotalSeconds;
            var step = gameStep ?? Math.Min(0.1, now - last);
            last = now;
            foreach (var c in clients) c.Engine.Tick(step);
            if (condition()) return;
            if (limit.Elapsed.TotalSeconds > realSeconds)
                throw new TimeoutException($"not reached within {realSeconds} s: {what ?? "condition"}");
            Thread.Sleep(1);
        }
    }

    public static void Until(HeadlessGame client, Func<bool> condition, double realSeconds = 20, double? gameStep = null, string? what = null) =>
        Until([client], condition, realSeconds, gameStep, what);

    /// <summary>Ticks every client for <paramref name="realSeconds"/> of real time, with game time keeping pace.</summary>
    public static void For(IReadOnlyList<HeadlessGame> clients, double realSeconds)
    {
        var limit = Stopwatch.StartNew();
        Until(clients, () => limit.Elapsed.TotalSeconds >= realSeconds, realSeconds + 5);
    }
}
