/*
 * Collects one line of figures from each load generator and folds them into a single view of the
 * crowd. TakeAsync asks the generators, waits for their answers and sums the counters, but keeps a
 * per-room maximum for games. GamesSince then compares two such views room by room, so a
 * measurement needs one snapshot before its window and one after it.
 */
using System.Globalization;

/// <summary>
/// The generators' reports at one moment, summed: players, connected, seated, counters, the bet latencies since
/// the previous snapshot, and the games seen per room (the largest count any generator saw in a room).
/// </summary>
public sealed class LoadSnapshot
{
    public int Players { get; private set; }
    public int Connected { get; private set; }
    public int Seated { get; private set; }
    public long Drops { get; private set; }
    public long Reconnects { get; private set; }
    public long RefusedSends { get; private set; }
    public long SignUpFailures { get; private set; }
    public long Faults { get; private set; }
    public LatencyHistogram Latencies { get; } = new();
    public Dictionary<string, int> GamesPerRoom { get; } = new(StringComparer.Ordinal);

    public long Games => GamesPerRoom.Values.Sum(v => (long)v);

    /// <summary>Games finished since <paramref name="earlier"/>, room by room.</summary>
    public long GamesSince(LoadSnapshot earlier) =>
        GamesPerRoom.Sum(p => (long)Math.Max(0, p.Value - earlier.GamesPerRoom.GetValueOrDefault(p.Key)));

    public static async Task<LoadSnapshot> TakeAsync(IReadOnlyList<ChildProcess> generators)
    {
        // Each generator is asked before any answer is awaited, so the reports lie close together
        // in time.
        foreach (var g in generators) g.Send("report");
        var lines = await Task.WhenAll(generators.Select(g => g.AnswerAsync("@report", TimeSpan.FromSeconds(60))));
        var s = new LoadSnapshot();
        var inv = CultureInfo.InvariantCulture;
        foreach (var line in lines)
        {
            // Fields are read by position: 1 to 8 are counters, 9 the histogram, 10 the room list.
            // The generator must write them in this order.
            var f = line.Split(' ');
            s.Players += int.Parse(f[1], inv);
            s.Connected += int.Parse(f[2], inv);
            s.Seated += int.Parse(f[3], inv);
            s.Drops += long.Parse(f[4], inv);
            s.Reconnects += long.Parse(f[5], inv);
            s.RefusedSends += long.Parse(f[6], inv);
            s.SignUpFailures += long.Parse(f[7], inv);
            s.Faults += long.Parse(f[8], inv);
            s.Latencies.Merge(LatencyHistogram.Parse(f[9]));
            // A lone dash stands for an empty room list.
            if (f[10] == "-") continue;
            foreach (var pair in f[10].Split(';'))
            {
                // Splitting at the last colon lets a room name contain colons: "a:b:12" gives room
                // "a:b" with 12 games.
                var colon = pair.LastIndexOf(':');
                var room = pair[..colon];
                var games = int.Parse(pair[(colon + 1)..], inv);
                // Players of one room may sit in different generators, so counts of 7 and 9 give
                // 9, not 16.
                s.GamesPerRoom[room] = Math.Max(games, s.GamesPerRoom.GetValueOrDefault(room));
            }
        }
        return s;
    }
}
