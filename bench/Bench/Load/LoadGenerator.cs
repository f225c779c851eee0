/*
 * Runs a crowd of scripted players inside one process, steered by text commands. Run turns the
 * arguments into LoadOptions, and RunAsync handles one command at a time, so an add is finished
 * before the next report is read. AddAsync signs accounts up in parallel, then builds a LoadPlayer
 * for each success and hands it to a pump, on whose thread it plays from then on. The command loop
 * learns how the players fare through the shared LoadFigures, the players' own flags and the
 * pumps' fault lists.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

/// <summary>
/// The hidden <c>load-generator</c> sub-command: one process of scripted players, started by the coordinator
/// (<see cref="CrowdLoadBench"/>) and driven over standard input, one command a line:
/// <c>add N</c> signs N more players up over HTTP and sets them playing; <c>report</c> answers one
/// <c>@report</c> line (players, connected, seated, counters, the bet latencies since the last report, the games
/// seen per room); end of input stops. Its players leave from its own 127.0.0.x addresses.
/// </summary>
public static class LoadGenerator
{
    public const string Command = "load-generator";

    public static int Run(string[] args)
    {
        var o = new LoadOptions
        {
            AccountUrl = BenchArguments.Text(args, "--account-url") ?? throw new ArgumentException("--account-url is needed"),
            RealtimePort = BenchArguments.Int(args, "--realtime-port", 0),
            ApplicationKey = BenchArguments.Text(args, "--application-key") ?? "",
            TableServerName = BenchArguments.Text(args, "--table-server-name") ?? "TableServer",
            Index = BenchArguments.Int(args, "--index", 0),
            FirstAddress = BenchArguments.Int(args, "--first-address", 2),
            PlayersPerAddress = BenchArguments.Int(args, "--players-per-address", 1000),
            MinDelay = TimeSpan.FromMilliseconds(BenchArguments.Int(args, "--min-delay-ms", 1000)),
            MaxDelay = TimeSpan.FromMilliseconds(BenchArguments.Int(args, "--max-delay-ms", 3000)),
            PumpThreads = BenchArguments.Int(args, "--pumps", 4),
            RunName = BenchArguments.Text(args, "--run") ?? "load",
        };
        // Assigned only when given, so the default in LoadOptions stands otherwise.
        if (BenchArguments.Text(args, "--realtime-address") is { } address) o.RealtimeAddress = address;
        return RunAsync(o).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(LoadOptions o)
    {
        var clock = Stopwatch.StartNew();
        var figures = new LoadFigures();
        var pumps = Enumerable.Range(0, Math.Max(1, o.PumpThreads)).Select(i => new CrowdPump(i, clock)).ToList();
        foreach (var p in pumps) p.Start();
        var players = new List<LoadPlayer>();
        // Dealt by player index modulo four, so players 0, 4 and 8 share the first entry and each
        // kind gets about a quarter of the crowd.
        var stakes = new[] { new CrowdTable(0, false, 10, 1), new CrowdTable(1, false, 50, 1), new CrowdTable(2, false, 100, 1), new CrowdTable(3, false, 10, 7) };
        // Keyed by address slot and kept across add commands, so later players on the same address
        // reuse its connections.
        var handlers = new Dictionary<int, (HttpClient Http, HttpMessageInvoker Handshake)>();
        try
        {
            // ReadLine returns null at end of input, which ends the loop and leads to the cleanup
            // below.
            while (Console.ReadLine() is { } line)
            {
                var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (words.Length == 0) continue;
                if (words[0] == "report")
                {
                    // The list object is itself the lock, held because pump threads run while the
                    // report is made.
                    var faults = pumps.Sum(p => { lock (p.Faults) return p.Faults.Count; });
                    // The fields are told apart by position, so their order is part of the
                    // protocol. Empty latencies and rooms are written as "-" to keep the field
                    // count fixed. Taking the latencies empties their queue, so each one appears
                    // in a single report.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"@report {players.Count} {players.Count(p => p.Connected)} {players.Count(p => p.Seated)} {figures[LoadCounter.Drops]} {figures[LoadCounter.Reconnects]} {figures[LoadCounter.RefusedSends]} {figures[LoadCounter.SignUpFailures]} {faults} {figures.TakeLatencies().ToText()} {figures.RoomsText()}"));
                }
                else if (words[0] == "add" && words.Length == 2)
                {
                    var n = int.Parse(words[1], CultureInfo.InvariantCulture);
                    await AddAsync(o, n, players, pumps, stakes, handlers, figures);
                    // Answers with the total so far, not the number asked for: if 3 of the first
                    // 100 sign-ups fail for good, it says 97.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"@added {players.Count}"));
                }
            }
        }
        finally
        {
            // The pumps go first, since the players they drive connect through the handlers
            // disposed next.
            foreach (var p in pumps) p.Dispose();
            foreach (var (http, handshake) in handlers.Values) { http.Dispose(); handshake.Dispose(); }
        }
        return 0;
    }

    private static async Task AddAsync(LoadOptions o, int n, List<LoadPlayer> players, List<CrowdPump> pumps, CrowdTable[] stakes,
        Dictionary<int, (HttpClient Http, HttpMessageInvoker Handshake)> handlers, LoadFigures figures)
    {
        var first = players.Count;
        // Each task writes only its own element, so no lock is needed; an element still null
        // afterwards marks a sign-up that failed.
        var accounts = new (long Id, string Token)?[n];
        // the account service counts logins in flight from one address against its guessing budget (20)
        using var gate = new SemaphoreSlim(16);
        // Built in full before the tasks start, because Handlers changes a plain dictionary that
        // must not be touched from several threads.
        var slots = Enumerable.Range(first, n).Select(i => Handlers(o, i, handlers)).ToArray();
        await Task.WhenAll(Enumerable.Range(0, n).Select(async k =>
        {
            await gate.WaitAsync();
            try
            {
                // Up to three attempts, half a second apart. Each failed one is counted, so a
                // single player can add three failures; exceptions of other kinds are not caught
                // and end the run.
                for (var attempt = 0; attempt < 3 && accounts[k] is null; attempt++)
                {
                    try { accounts[k] = await Crowd.SignUpAsync(slots[k].Http, o.AccountUrl, $"{o.RunName}-{o.Index}-{first + k}"); }
                    catch (Exception e) when (e is HttpRequestException or InvalidOperationException or TaskCanceledException)
                    {
                        figures.Count(LoadCounter.SignUpFailures);
                        if (figures[LoadCounter.SignUpFailures] <= 3) Console.Error.WriteLine($"sign-up failed: {e.GetType().Name}: {e.Message}");
                        await Task.Delay(500);
                    }
                }
            }
            finally { gate.Release(); }
        }));
        for (var k = 0; k < n; k++)
        {
            if (accounts[k] is not { } a) continue;
            var i = first + k;
            var pump = pumps[i % pumps.Count];
            var player = new LoadPlayer(a.Id, a.Token, stakes[i % stakes.Length], slots[k].Handshake, o, figures, pump);
            players.Add(player);
            // Posted because a player may run only on its pump's thread; the client joins the pump
            // before Start, so it is already being served when the connection answers.
            pump.Post(() => { pump.Add(player.Client); player.Start(); });
        }
    }

    /// <summary>
    /// Maps a player index to the handlers of its source address: at 1,000 players per address and
    /// a first address of 2, player 2,500 falls in slot 2 and leaves from the address ending in 4.
    /// </summary>
    private static (HttpClient Http, HttpMessageInvoker Handshake) Handlers(LoadOptions o, int player,
        Dictionary<int, (HttpClient, HttpMessageInvoker)> handlers)
    {
        var slot = player / Math.Max(1, o.PlayersPerAddress);
        if (handlers.TryGetValue(slot, out var h)) return h;
        var last = o.FirstAddress + slot;
        if (last > 254) throw new InvalidOperationException("out of 127.0.0.x source addresses");
        var local = IPAddress.Parse("127.0.0." + last.ToString(CultureInfo.InvariantCulture));
        // Sign-ups use the HttpClient and realtime handshakes the invoker; both are bound to the
        // same local address, so a player shows one source for the two.
        h = (new HttpClient(LocalAddressConnector.Handler(local)) { Timeout = TimeSpan.FromSeconds(60) },
            new HttpMessageInvoker(LocalAddressConnector.Handler(local)));
        handlers[slot] = h;
        return h;
    }
}
