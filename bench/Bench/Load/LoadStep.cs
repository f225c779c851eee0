/*
 * Measures one player count of the load ramp and prints the result. MeasureAsync samples the
 * listed processes once a second until the window ends, then takes a closing snapshot and sets it
 * against the caller's starting one. The resulting step is judged by Holds, printed in detail by
 * Print, and lined up with other steps by PrintTable. Process names matter throughout: they choose
 * how usage is read and whether a process counts as generator or service.
 */
using System.Globalization;

/// <summary>One step of the ramp: what the crowd and every process did over the measuring window.</summary>
public sealed class LoadStep
{
    /// <summary>
    /// The count given by the caller, not the count reached. Holds compares against it: 1000
    /// players need at least 950 seated and 980 connected.
    /// </summary>
    public required int Players { get; init; }
    public required double SignUpSeconds { get; init; }
    public required LoadSnapshot End { get; init; }
    public required double GamesPerMinute { get; init; }
    public required LatencyHistogram Latencies { get; init; }
    /// <summary>
    /// Cores is NaN when the process could not be read at the start or at the end of the window.
    /// </summary>
    public required IReadOnlyList<(string Name, int Pid, double Cores, double PeakMb, int OpenFiles)> Processes { get; init; }
    public required long DropsInWindow { get; init; }

    public double P50 => Latencies.Percentile(0.5);
    public double P99 => Latencies.Percentile(0.99);

    /// <summary>The step holds when its p99 is under the bound and nearly every player is seated and connected.</summary>
    public bool Holds(double bound) => P99 < bound && End.Seated >= Players * 0.95 && End.Connected >= Players * 0.98;

    /// <summary>
    /// The start snapshot must be taken just before this call, because games and drops are counted
    /// from it.
    /// </summary>
    public static async Task<LoadStep> MeasureAsync(int players, double signUp, LoadSnapshot start, IReadOnlyList<ChildProcess> generators,
        IReadOnlyList<(string Name, int Pid)> pids, TimeSpan window)
    {
        // These readings are both the CPU baseline and the first sample for the peaks; an
        // unreadable process starts at 0.
        var first = pids.Select(p => Usage(p)).ToArray();
        var peak = first.Select(u => u?.ResidentMb ?? 0).ToArray();
        var files = first.Select(u => u?.OpenFiles ?? 0).ToArray();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < window)
        {
            await Task.Delay(1000);
            // A failed reading leaves the peaks seen so far untouched.
            for (var i = 0; i < pids.Count; i++)
                if (Usage(pids[i]) is { } u)
                {
                    peak[i] = Math.Max(peak[i], u.ResidentMb);
                    files[i] = Math.Max(files[i], u.OpenFiles);
                }
        }
        // Rates divide by the time really elapsed, since the last delay and its sampling can run
        // past the window.
        var wall = clock.Elapsed.TotalSeconds;
        var last = pids.Select(p => Usage(p)).ToArray();
        var end = await LoadSnapshot.TakeAsync(generators);
        // CPU time used over elapsed time: going from 10 to 130 CPU seconds in 60 s gives 2.0
        // cores.
        var processes = pids.Select((p, i) => (p.Name, p.Pid,
            first[i] is { } a && last[i] is { } b ? (b.CpuSeconds - a.CpuSeconds) / wall : double.NaN, peak[i], files[i])).ToList();
        // Games are scaled to a minute: 150 games in 30 s give 300.
        return new LoadStep
        {
            Players = players, SignUpSeconds = signUp, End = end, Latencies = end.Latencies, Processes = processes,
            GamesPerMinute = end.GamesSince(start) / wall * 60, DropsInWindow = end.Drops - start.Drops,
        };
    }

    /// <summary>PostgreSQL counts with its backends (its resident memory then counts shared buffers once per backend).</summary>
    private static ProcessUsage? Usage((string Name, int Pid) p) =>
        p.Name == "postgres" ? ProcessUsage.ReadTree(p.Pid) : ProcessUsage.Read(p.Pid);

    /// <summary>The machine's load average over 1, 5 and 15 minutes (the machine is shared).</summary>
    public static string LoadAverage()
    {
        // The first three fields are the averages; a system without this file yields "unknown".
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// PrintTable counts every process whose name lacks this prefix as a service.
    /// </summary>
    public static bool IsGenerator(string name) => name.StartsWith("generator", StringComparison.Ordinal);

    public void Print()
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("    load average " + LoadAverage());
        // Drops cover the window only, while refused chats, sign-up failures and faults are
        // printed as the closing snapshot holds them.
        Console.WriteLine(string.Create(inv,
            $"  {Players,6} players ({End.Connected} connected, {End.Seated} seated, sign-up {SignUpSeconds:F0} s): {GamesPerMinute:F0} games/min, bets {Latencies.Count}, p50 {P50:F1} ms, p90 {Latencies.Percentile(0.9):F1} ms, p99 {P99:F1} ms, p99.9 {Latencies.Percentile(0.999):F1} ms, max {Latencies.Percentile(1):F1} ms; drops {DropsInWindow}, refused chats {End.RefusedSends}, sign-up failures {End.SignUpFailures}, faults {End.Faults}"));
        foreach (var p in Processes)
            Console.WriteLine(string.Create(inv,
                $"      {p.Name,-12} pid {p.Pid,7}: {p.Cores,5:F2} cores, {p.PeakMb,6:F0} MB, {p.OpenFiles,6} open files"));
    }

    public static void PrintTable(IReadOnlyList<LoadStep> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{"players",8}{"seated",8}{"games/min",11}{"p50 ms",9}{"p99 ms",9}{"bets",8}{"srv cores",11}{"srv MB",8}{"srv fds",9}{"KB/player",11}{"gen cores",11}{"gen MB",8}{"KB/player",11}");
        foreach (var r in rows)
        {
            // the services together (one process, or every process of the cluster)
            var services = r.Processes.Where(p => !IsGenerator(p.Name)).ToList();
            // Adds each process's own peak, which may have come at different moments, so the sum
            // can exceed what was in use at once. One NaN makes the whole cores sum NaN.
            var s = (Cores: services.Sum(p => p.Cores), PeakMb: services.Sum(p => p.PeakMb), OpenFiles: services.Sum(p => p.OpenFiles));
            var gens = r.Processes.Where(p => IsGenerator(p.Name)).ToList();
            var genMb = gens.Sum(g => g.PeakMb);
            // Memory per player divides by the requested count: 500 MB over 1000 players prints
            // 512.0 KB.
            Console.WriteLine(string.Create(inv,
                $"{r.Players,8}{r.End.Seated,8}{r.GamesPerMinute,11:F0}{r.P50,9:F1}{r.P99,9:F1}{r.Latencies.Count,8}{s.Cores,11:F2}{s.PeakMb,8:F0}{s.OpenFiles,9}{s.PeakMb * 1024 / r.Players,11:F1}{gens.Sum(g => g.Cores),11:F2}{genMb,8:F0}{genMb * 1024 / r.Players,11:F1}"));
        }
    }
}
