/*
 * Drives a growing crowd against the services to find the largest player count that still holds.
 * Run turns the options into a plan, turns down a cluster run that cannot work here, and passes
 * the plan to RunAsync, whose result becomes the recorded measure. RunAsync starts the services
 * first, because a generator is launched with an endpoint they hand out, then steers the
 * generators by lines on their input and '@' answers on their output. The signal handler and the
 * normal clean-up share the generator list through a static field, and whichever takes it first
 * stops them.
 */
using System.Diagnostics;
using System.Globalization;
using TeenPatti.Server.Realtime;

/// <summary>
/// <c>load-crowd</c>: the services in a process of their own and the crowd in K load-generator processes (this
/// executable's hidden <c>load-generator</c> command), each well under the open-file limit and leaving from its own
/// 127.0.0.x addresses. Players are added step by step; at each step, once seated, the bench measures for a window
/// the latency from a bet to its "PLAYER_RESPONDED" at the better, games per minute, and every process's cores,
/// memory and open files (from /proc). It reports the largest count whose p99 stayed under 100 ms.
/// </summary>
public sealed class CrowdLoadBench : IBenchmark
{
    /// <summary>
    /// Milliseconds at the 99th percentile, passed to LoadStep.Holds. Several messages spell out
    /// "100 ms" as plain text, so a new bound means editing those too.
    /// </summary>
    private const double LatencyBound = 100;
    private const int DefaultRealtimeNodes = 3;
    private const int DefaultTableServers = 2;

    /// <summary>The generators running, for the Ctrl+C handler to stop.</summary>
    private static List<ChildProcess>? _generators;


    public string Name => "load-crowd";

    public string Description =>
        "services in their own process, crowd in generator processes, players added step by step until p99 bet latency passes 100 ms "
        + "(--players 2000,5000,10000,15000 --seconds S --per-generator N --players-per-address N --pumps N --keep-going --delay-ms MIN,MAX [--logs DIR] [--cluster [--realtime-nodes N] [--table-servers N]] [--server DLL])";

    /// <summary>
    /// One run records at most one of the two; Run reports the other as missed.
    /// </summary>
    public IReadOnlyList<string> Measures { get; } = ["load-single-players", "load-cluster-players"];

    public string[]? QuickArguments => null;

    public int Run(string[] args, BenchReport report)
    {
        // Counts are totals, not increments, and should rise, since the loop can add players but
        // not remove them: "2000,5000" adds 3000 at the second step. Text that is not a number
        // throws here, before any process starts.
        var steps = (BenchArguments.Text(args, "--players") ?? "2000,5000,10000,15000").Split(',')
            .Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        var seconds = BenchArguments.Int(args, "--seconds", 30);
        var perGenerator = BenchArguments.Int(args, "--per-generator", 3000);
        var perAddress = BenchArguments.Int(args, "--players-per-address", 1000);
        // The first and last entries serve as minimum and maximum, so a single value such as "500"
        // gives a fixed pause of 500 ms.
        var delays = (BenchArguments.Text(args, "--delay-ms") ?? "1000,3000").Split(',');
        var server = LoadServices.ServerAssembly(BenchArguments.Text(args, "--server"));
        var cluster = args.Contains("--cluster");
        var pumps = BenchArguments.Int(args, "--pumps", 4);
        var keepGoing = args.Contains("--keep-going");
        // every process's output, one file each, kept after the run (the temp folders are deleted)
        var logs = BenchArguments.Text(args, "--logs");
        if (logs is not null)
        {
            // The overload that takes a Unix file mode is not supported on Windows, hence the two
            // calls.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(logs);
            else Directory.CreateDirectory(logs, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var topology = (Nodes: BenchArguments.Int(args, "--realtime-nodes", DefaultRealtimeNodes), Tables: BenchArguments.Int(args, "--table-servers", DefaultTableServers));

        var measure = cluster ? "load-cluster-players" : "load-single-players";
        report.Missed(cluster ? "load-single-players" : "load-cluster-players", "not run: the other mode");
        // Checked before anything is started, so this early return leaves no process to stop.
        if (cluster && LoadServices.ClusterMissing(server) is { } missing)
        {
            Console.WriteLine("load-crowd --cluster: not runnable: " + missing);
            report.Missed(measure, "cluster mode not runnable: " + missing);
            PrintResults(report);
            return 1;
        }
        // IBenchmark.Run is synchronous, so the whole asynchronous run is waited for here.
        var best = RunAsync(steps, seconds, perGenerator, perAddress, pumps, keepGoing, delays, server, cluster, topology, logs).GetAwaiter().GetResult();
        // Zero means that not even the first step held. That is reported as a missed measure, and
        // the exit code is still 0.
        if (best > 0) report.Record(measure, best);
        else report.Missed(measure, "no step kept p99 under 100 ms");
        PrintResults(report);
        return 0;
    }

    private void PrintResults(BenchReport report)
    {
        // The space after the name keeps a measure from matching a longer one that begins with the
        // same text.
        foreach (var line in report.Lines())
            if (Measures.Any(m => line.StartsWith("result " + m + " ", StringComparison.Ordinal))) Console.WriteLine(line);
    }

    /// <summary>
    /// Returns the largest count reached before the first step that failed, or 0 when the first
    /// step already fails.
    /// </summary>
    private static async Task<int> RunAsync(int[] steps, int seconds, int perGenerator, int perAddress, int pumps, bool keepGoing,
        string[] delays, string server, bool cluster, (int Nodes, int Tables) topology, string? logs)
    {
        var inv = CultureInfo.InvariantCulture;
        // Rounds up, sized for the largest step: 15000 players at 3000 each give 5 generators,
        // 16000 give 6. All of them start before the first step.
        var generators = (steps.Max() + perGenerator - 1) / perGenerator;
        var addressesPerGenerator = (perGenerator + perAddress - 1) / perAddress;
        Console.WriteLine(string.Create(inv,
            $"load-crowd: {(cluster ? $"cluster ({topology.Nodes} realtime nodes, {topology.Tables} table servers, 1 accounts, PostgreSQL, Redis, HAProxy; every one a process)" : "single process (server executable, default role, SQLite)")}; steps {string.Join(", ", steps)} players; {generators} generators of up to {perGenerator} players, {perAddress} players per 127.0.0.x address; pauses {delays[0]}-{delays[^1]} ms; {seconds} s measured per step; {Environment.ProcessorCount} cores, load average {LoadStep.LoadAverage()}"));
        Console.WriteLine("  table defaults: 30 s turns, 3 s before a game, 6 s between games; public tables of 5 joined by properties");

        // Without this check, a cluster run on another system would fall through to the
        // single-process branch below and measure the wrong thing.
        if (cluster && !OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("the cluster bench runs on Linux");
        ILoadServices services = cluster && OperatingSystem.IsLinux()
            ? await LoadCluster.StartAsync(server, perAddress, perGenerator, topology.Nodes, topology.Tables, logs)
            : await LoadServices.StartSingleAsync(server, perAddress, logs);
        // Ctrl+C (or SIGTERM): stop every process started here and delete the temp folders before leaving
        void Stop(System.Runtime.InteropServices.PosixSignalContext context)
        {
            // Suppresses the signal's default action, which would end the process before the
            // clean-up is done; the explicit exit below then has to end it.
            context.Cancel = true;
            Console.WriteLine("load-crowd: stopping on " + context.Signal);
            // the services first: the measuring loop may trip over a generator stopped under it and end the process
            services.Dispose();
            // The exchange hands the list to one taker: if the finally block got there first, or
            // no generator list exists yet, this sees null and stops nothing. Disposal runs in
            // parallel because one child may take more than 20 s to give in.
            Parallel.ForEach(Interlocked.Exchange(ref _generators, null) ?? [], g => g.Dispose());
            Environment.Exit(130);
        }
        using var onInterrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        // Declared after the signal registrations and so disposed before them: Ctrl+C is still
        // handled while the services shut down. The finally block has stopped the generators by
        // then.
        using var disposeServices = services;
        foreach (var (name, pid) in services.Measured)
            Console.WriteLine(string.Create(inv, $"  {name} pid {pid}: open-file limit {ProcessUsage.OpenFileLimit(pid)}"));
        if (services is LoadCluster c)
            Console.WriteLine(string.Create(inv,
                $"  HAProxy carries up to {c.ProxyCapacity} players (two sockets each under its open-file limit): generators 0-{c.ProxiedGenerators - 1} ({c.ProxiedGenerators * perGenerator} players) connect through HAProxy, generators {c.ProxiedGenerators} and on straight to the realtime nodes (round robin by generator) and the accounts process"));
        else
        {
            var (url, address, port) = services.EndpointFor(0);
            Console.WriteLine(string.Create(inv, $"  accounts {url}, realtime {address}:{port}"));
        }
        // The prefix holds the assembly path when the bench runs under dotnet, and is empty when
        // it runs from its own executable.
        var (self, prefix) = ChildProcess.Self();
        var run = "load" + DateTime.UtcNow.ToString("HHmmss", inv);
        var gens = new List<ChildProcess>();
        // Published while still empty; it is the same list object, so the handler also sees
        // generators added later.
        _generators = gens;
        try
        {
            foreach (var g in Enumerable.Range(0, generators))
            {
                var (accountUrl, realtimeAddress, realtimePort) = services.EndpointFor(g);
                // Address blocks must not overlap: with 3 addresses per generator, generator 0
                // starts at 2, generator 1 at 5 and generator 2 at 8.
                gens.Add(ChildProcess.Start("generator " + g, self,
                [
                    .. prefix, LoadGenerator.Command, "--index", g.ToString(inv), "--run", run,
                    "--account-url", accountUrl, "--realtime-address", realtimeAddress,
                    "--realtime-port", realtimePort.ToString(inv),
                    "--application-key", RealtimeServiceOptions.DevelopmentApplicationKey, "--table-server-name", services.TableServerName,
                    "--first-address", (2 + g * addressesPerGenerator).ToString(inv), "--players-per-address", perAddress.ToString(inv),
                    "--min-delay-ms", delays[0], "--max-delay-ms", delays[^1], "--pumps", pumps.ToString(inv),
                ], line => Console.WriteLine($"  [generator {g}] {line}"), logs));
            }

            var rows = new List<LoadStep>();
            var best = 0;
            var broken = false;
            var added = 0;
            foreach (var target in steps)
            {
                // spread the new players evenly over the generators, but never past one generator's share
                var adds = new List<Task>();
                for (var g = 0; g < gens.Count; g++)
                {
                    // The remainder goes to the lowest indexes: 2003 players over 5 generators
                    // make 401 for the first three and 400 for the other two. The next line
                    // applies the same formula to the previous total, so the difference is what
                    // this generator still lacks.
                    var share = Math.Min(perGenerator, target / gens.Count + (g < target % gens.Count ? 1 : 0));
                    var have = Math.Min(perGenerator, added / gens.Count + (g < added % gens.Count ? 1 : 0));
                    // A generator with nothing to add gets no command, so no answer may be awaited
                    // from it either.
                    if (share <= have) continue;
                    var gen = gens[g];
                    gen.Send("add " + (share - have).ToString(inv));
                    adds.Add(gen.AnswerAsync("@added", TimeSpan.FromMinutes(10)));
                }
                var ramp = Stopwatch.StartNew();
                await Task.WhenAll(adds);
                added = target;
                var signUp = ramp.Elapsed.TotalSeconds;
                Console.WriteLine(string.Create(inv, $"  {target} players signed up in {signUp:F0} s; waiting for seats"));
                // seated: wait for the tables to fill, at most two minutes
                LoadSnapshot snap;
                var waits = 0;
                // Ends at 95 % seated (1900 of 2000), 120 s after sign-up, or when the services
                // exit. Running out of time is no error: the step is measured anyway and judged by
                // Holds.
                do
                {
                    await Task.Delay(2000);
                    snap = await LoadSnapshot.TakeAsync(gens);
                    if (++waits % 5 == 0)
                        Console.WriteLine(string.Create(inv,
                            $"    {snap.Players} players, {snap.Connected} connected, {snap.Seated} seated, p99 {snap.Latencies.Percentile(0.99):F1} ms over {snap.Latencies.Count} bets in the last 2 s"));
                } while (snap.Seated < target * 0.95 && ramp.Elapsed < TimeSpan.FromSeconds(signUp + 120) && services.Exited is null);
                await Task.Delay(TimeSpan.FromSeconds(10)); // games under way at the new count
                var start = await LoadSnapshot.TakeAsync(gens);
                // A copy, so that adding the generators leaves the services' own list alone.
                var pids = new List<(string Name, int Pid)>(services.Measured);
                pids.AddRange(gens.Select(g => (g.Name, g.Id)));
                var step = await LoadStep.MeasureAsync(target, signUp, start, gens, pids, TimeSpan.FromSeconds(seconds));
                // Stored before the exit check, so the final table also shows the step during
                // which the services ended.
                rows.Add(step);
                step.Print();
                // Leaves before best is updated: a step in which the services died does not count,
                // even if its latency was good.
                if (services.Exited is { } exited) { Console.WriteLine("  " + exited); break; }
                // the largest count of the unbroken run of holding steps from the start
                var holds = step.Holds(LatencyBound);
                // Once a step has failed, later ones cannot raise the result: if 2000 holds, 5000
                // fails and 10000 holds under --keep-going, the answer stays 2000.
                if (holds && !broken) best = step.Players;
                broken |= !holds;
                if (holds) continue;
                if (!keepGoing) { Console.WriteLine("  this step does not hold (p99 over 100 ms or players not seated): stopping"); break; }
                else Console.WriteLine("  this step does not hold (p99 over 100 ms or players not seated); --keep-going: on to the next");
            }

            Console.WriteLine();
            LoadStep.PrintTable(rows);
            Console.WriteLine(best > 0
                ? string.Create(inv, $"largest count measured with p99 bet latency under {LatencyBound:F0} ms: {best} players")
                : "no step kept the p99 bet latency under 100 ms");
            return best;
        }
        finally
        {
            // Runs on success, early stop and exception alike; after the handler has taken the
            // list there is nothing left to do here.
            Parallel.ForEach(Interlocked.Exchange(ref _generators, null) ?? [], g => g.Dispose());
        }
    }
}
