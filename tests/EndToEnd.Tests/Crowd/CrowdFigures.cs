using System.Collections.Concurrent;

/// <summary>What a crowd counted while it played; every counter may be read from any thread.</summary>
public sealed class CrowdFigures
{
    private long _messages, _deliveries, _chatsSent, _drops, _recoveries, _lostSessions, _reconnects, _bets, _gamesSeen, _refusedSends;
    private readonly ConcurrentDictionary<string, int> _gamesPerRoom = new();
    private readonly ConcurrentQueue<double> _betLatencies = new();

    /// <summary>Table-server texts delivered to players.</summary>
    public long Messages => Interlocked.Read(ref _messages);

    /// <summary>Room chat texts delivered to players, whoever posted them.</summary>
    public long Deliveries => Interlocked.Read(ref _deliveries);

    public long ChatsSent => Interlocked.Read(ref _chatsSent);

    /// <summary>Connections that broke with the session still recoverable (result 9).</summary>
    public long Drops => Interlocked.Read(ref _drops);

    /// <summary>Sessions resumed after a drop (result 8).</summary>
    public long Recoveries => Interlocked.Read(ref _recoveries);

    /// <summary>Sessions that could not be resumed (a drop past the allowance, or a refused recovery).</summary>
    public long LostSessions => Interlocked.Read(ref _lostSessions);

    /// <summary>Fresh connections made after a lost session.</summary>
    public long Reconnects => Interlocked.Read(ref _reconnects);

    /// <summary>Bets confirmed by "PLAYER_RESPONDED" at the better.</summary>
    public long Bets => Interlocked.Read(ref _bets);

    public long RefusedSends => Interlocked.Read(ref _refusedSends);

    /// <summary>Games finished ("WINNER_PLAYER" or "DRAW_MATCH"), counted once per room.</summary>
    public long GamesFinished => _gamesPerRoom.Values.Sum(v => (long)v);

    public void Message() => Interlocked.Increment(ref _messages);
    public void Delivery() => Interlocked.Increment(ref _deliveries);
    public void ChatSent() => Interlocked.Increment(ref _chatsSent);
    public void RefusedSend() => Interlocked.Increment(ref _refusedSends);
    public void Drop() => Interlocked.Increment(ref _drops);
    public void Recovery() => Interlocked.Increment(ref _recoveries);
    public void LostSession() => Interlocked.Increment(ref _lostSessions);
    public void Reconnect() => Interlocked.Increment(ref _reconnects);

    /// <summary>A player saw its <paramref name="seen"/>-th game end in the room; the room counts the most any member saw.</summary>
    public void GameEnded(string room, int seen)
    {
        Interlocked.Increment(ref _gamesSeen);
        _gamesPerRoom.AddOrUpdate(room, seen, (_, old) => Math.Max(old, seen));
    }

    /// <summary>A bet confirmed by "PLAYER_RESPONDED" (or, without a table server, a chat heard back), after this long.</summary>
    public void BetConfirmed(double milliseconds)
    {
        Interlocked.Increment(ref _bets);
        _betLatencies.Enqueue(milliseconds);
    }

    /// <summary>The bet latencies so far, and empties the store (for measuring one window).</summary>
    public double[] TakeLatencies()
    {
        var list = new List<double>();
        while (_betLatencies.TryDequeue(out var v)) list.Add(v);
        return list.ToArray();
    }

    /// <summary>The value below which the given share of the sorted samples lies (nearest rank).</summary>
    public static double Percentile(double[] sorted, double share)
    {
        if (sorted.Length == 0) return double.NaN;
        var rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
