using System.Collections.Concurrent;
using System.Globalization;

/// <summary>What one generator's players counted; written from every pump thread, read by the report.</summary>
public sealed class LoadFigures
{
    private readonly long[] _counters = new long[Enum.GetValues<LoadCounter>().Length];
    private readonly ConcurrentDictionary<string, int> _gamesPerRoom = new();
    private readonly ConcurrentQueue<double> _latencies = new();

    public void Count(LoadCounter counter) => Interlocked.Increment(ref _counters[(int)counter]);

    public long this[LoadCounter counter] => Interlocked.Read(ref _counters[(int)counter]);

    /// <summary>A player saw its <paramref name="seen"/>-th game end in the room; the room keeps the most any member saw.</summary>
    public void GameEnded(string room, int seen) => _gamesPerRoom.AddOrUpdate(room, seen, (_, old) => Math.Max(old, seen));

    public void BetConfirmed(double milliseconds) => _latencies.Enqueue(milliseconds);

    /// <summary>The latencies since the last call.</summary>
    public LatencyHistogram TakeLatencies()
    {
        var h = new LatencyHistogram();
        while (_latencies.TryDequeue(out var v)) h.Add(v);
        return h;
    }

    /// <summary>"room:games;..." for the coordinator, which keeps the largest count per room over all generators.</summary>
    public string RoomsText()
    {
        var text = string.Join(';', _gamesPerRoom.Select(p => p.Key + ":" + p.Value.ToString(CultureInfo.InvariantCulture)));
        return text.Length == 0 ? "-" : text;
    }
}
