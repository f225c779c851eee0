using System.Diagnostics;
using System.Globalization;
using TeenPatti.Server.Hosting;
using TeenPatti.Server.Realtime;

/// <summary>
/// The whole system under load, in this process on loopback: the embedded services (account service on SQLite,
/// realtime service, table server with bots) and a crowd of scripted players over the real realtime client layer,
/// playing with the bots' own brain and human-like pauses, at several player counts. For each count it prints
/// games finished per minute, chat deliveries per second at the players, the latency from a bet to its
/// "PLAYER_RESPONDED" at the better, and the process's CPU and memory. The baseline, in the same run and at the
/// same counts, is the realtime service alone carrying the same players' texts at the rate they sent requests
/// (post into the room, hear it back): what a bet costs before the table server touches it.
/// </summary>
public sealed class LoadBench : IBenchmark
{
    public string Name => "load";

    public string Description =>
        "whole system with bots at several player counts vs the bare realtime service (--players 200,500,1000 --seconds S --delay-ms MIN,MAX)";

    private sealed record Figures(int Players, double GamesPerMinute, double DeliveriesPerSecond, double RequestsPerPlayerSecond,
        double P50, double P99, long Samples, double CpuCores, double CpuShare, double WorkingSetMb, double HeapMb, int Stuck);

    public IReadOnlyList<string> Measures { get; } = [];

    public string[]? QuickArguments => null;

    public int Run(string[] args, BenchReport report)
    {
        var counts = Text(args, "--players", "200,500,1000").Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        var seconds = double.Parse(Text(args, "--seconds", "60"), CultureInfo.InvariantCulture);
        var delays = Text(args, "--delay-ms", "1000,3000").Split(',').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        var (min, max) = (TimeSpan.FromMilliseconds(delays[0]), TimeSpan.FromMilliseconds(delays[^1]));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"load: {string.Join(", ", counts)} players, 90% at public and 10% at private tables of 5, pauses {min.TotalMilliseconds:F0}-{max.TotalMilliseconds:F0} ms, {seconds:F0} s measured per run, {Environment.ProcessorCount} cores"));
        Console.WriteLine("      table defaults: 30 s turns, 3 s before a game, 6 s between games; the crowd runs in the same process");

        var rows = new List<(Figures Table, Figures Echo)>();
        foreach (var n in counts)
        {
            var table = RunAsync(n, seconds, min, max, echoEvery: null).GetAwaiter().GetResult();
            Print("whole system", table);
            var every = TimeSpan.FromSeconds(1 / Math.Max(0.01, table.RequestsPerPlayerSecond));
            var echo = RunAsync(n, Math.Min(seconds, 30), min, max, every).GetAwaiter().GetResult();
            Print("realtime only", echo);
            rows.Add((table, echo));
        }

        Console.WriteLine();
        Console.WriteLine($"{"",-16}{"players",8}{"games/min",11}{"deliv/s",10}{"p50 ms",9}{"p99 ms",9}{"samples",9}{"cores",7}{"cpu %",7}{"ws MB",8}{"heap MB",9}{"stuck",7}");
        foreach (var (t, e) in rows)
        {
            Line("whole system", t);
            Line("realtime only", e);
        }
        var holding = rows.Where(r => r.Table.P99 < 100 && r.Table.Stuck == 0).Select(r => r.Table.Players).DefaultIfEmpty(0).Max();
        Console.WriteLine();
        Console.WriteLine(holding > 0
            ? $"largest count measured with p99 bet latency under 100 ms: {holding} players"
            : "no count measured kept the p99 bet latency under 100 ms");
        return 0;
    }

    private static async Task<Figures> RunAsync(int players, double seconds, TimeSpan min, TimeSpan max, TimeSpan? echoEvery)
    {
        var dir = Path.Combine(Path.GetTempPath(), "teenpatti-load-" + Guid.NewGuid().ToString("N")[..8]);
        var options = EmbeddedServicesOptions.ForTests(dir);
        options.Realtime = new RealtimeServiceOptions
        {
            Port = 0, ConnectionsPerAddress = players * 2 + 100, LoginTimeout = TimeSpan.FromMinutes(2),
            // every player and bot runs on this machine: the one address may post what all its accounts may
            ChatPerAddressBurst = (players * 2 + 100) * 20, ChatPerAddressPerSecond = (players * 2 + 100) * 5.0,
        };
        options.Bots.MinDelay = min;
        options.Bots.MaxDelay = max;
        options.Bots.Seed = 7;
        try
        {
            // the baseline (echo players) needs no table server: the account and realtime services alone
            if (echoEvery is not null) options.Role = ServerRole.Accounts | ServerRole.Realtime;
            await using var services = await EmbeddedServices.StartAsync(options);
            var privatePlayers = Math.Max(5, players / 10 / 5 * 5);
            var publicPlayers = players - privatePlayers;
            using var crowd = await Crowd.StartAsync(new CrowdOptions
            {
                PublicPlayers = publicPlayers, PublicTables = (publicPlayers + 4) / 5,
                PrivatePlayers = privatePlayers, PrivateTables = privatePlayers / 5,
                MinDelay = min, MaxDelay = max, EchoEvery = echoEvery,
                AccountUrl = services.AccountUrl.ToString(), RealtimePort = services.RealtimePort,
                ApplicationKey = services.ApplicationKey, TableServerName = services.TableServerName,
                NamePrefix = "load", PumpThreads = Math.Clamp(players / 100, 2, 8),
                SilenceBeforeRejoin = TimeSpan.FromSeconds(60),
            });
            var ready = Stopwatch.StartNew();
            while (ready.Elapsed < TimeSpan.FromSeconds(60) && crowd.Players.Count(p => p.Room.Length > 0 && (echoEvery is not null || p.Seated)) < players * 95 / 100)
                await Task.Delay(100);
            await Task.Delay(TimeSpan.FromSeconds(echoEvery is null ? 10 : 3)); // games under way

            var f = crowd.Figures;
            f.TakeLatencies();
            var me = Process.GetCurrentProcess();
            me.Refresh();
            var cpu0 = me.TotalProcessorTime;
            var (games0, deliveries0, sent0) = (f.GamesFinished, f.Deliveries, f.ChatsSent);
            var clock = Stopwatch.StartNew();
            double peakWorkingSet = 0, peakHeap = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                await Task.Delay(500);
                me.Refresh();
                peakWorkingSet = Math.Max(peakWorkingSet, me.WorkingSet64 / 1048576.0);
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false) / 1048576.0);
            }
            var wall = clock.Elapsed.TotalSeconds;
            me.Refresh();
            var cores = (me.TotalProcessorTime - cpu0).TotalSeconds / wall;
            var latencies = f.TakeLatencies();
            Array.Sort(latencies);
            var stuck = crowd.Players.Count(p => !p.Connected || p.Room.Length == 0);
            return new Figures(players, (f.GamesFinished - games0) / wall * 60, (f.Deliveries - deliveries0) / wall,
                (f.ChatsSent - sent0) / wall / players, CrowdFigures.Percentile(latencies, 0.5), CrowdFigures.Percentile(latencies, 0.99),
                latencies.Length, cores, cores / Environment.ProcessorCount * 100, peakWorkingSet, peakHeap, stuck);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Print(string label, Figures f) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-14} {f.Players,5} players: {f.GamesPerMinute,7:F1} games/min, {f.DeliveriesPerSecond,8:F0} deliveries/s, p50 {f.P50:F1} ms, p99 {f.P99:F1} ms ({f.Samples} samples), {f.CpuCores:F2} cores, {f.WorkingSetMb:F0} MB"));

    private static void Line(string label, Figures f) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-16}{f.Players,8}{f.GamesPerMinute,11:F1}{f.DeliveriesPerSecond,10:F0}{f.P50,9:F1}{f.P99,9:F1}{f.Samples,9}{f.CpuCores,7:F2}{f.CpuShare,7:F1}{f.WorkingSetMb,8:F0}{f.HeapMb,9:F0}{f.Stuck,7}"));

    private static string Text(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
