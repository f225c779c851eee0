using System.Diagnostics;
using System.Globalization;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Bots;
using TeenPatti.Server.Table;

/// <summary>
/// Hand evaluations per second over all 22,100 hands (beside a bare loop over the same hands), and whole games
/// per second played by five bots at one in-process table with zero delays, with the share of time spent
/// outside the rules (bots reading texts and choosing, the in-memory transport and wallet).
/// </summary>
public sealed class TableServerBench : IBenchmark
{
    public string Name => "table-server";

    public string Description => "hand evaluations/s over all 22,100 hands; bot games/s in-process and time outside the rules";

    public IReadOnlyList<string> Measures { get; } = ["eval-classic", "eval-morvel", "table-outside-rules", "table-games-per-s"];

    public string[]? QuickArguments { get; } = ["100", "3000"];

    public int Run(string[] args, BenchReport report)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var r) ? r : 200;
        var games = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var g) ? g : 5000;
        var hands = AllHands();
        var wildMask = HandEvaluator.WildMask([3, 20]);

        // the machine is shared: the three loops take turns, five times, and each keeps its best round
        double bare = 0, classic = 0, morvel = 0, morvelShown = 0;
        for (var turn = 0; turn < 5; turn++)
        {
            bare = Math.Max(bare, Measure(hands, rounds / 5 + 1, Bare, turn == 0));
            classic = Math.Max(classic, Measure(hands, rounds / 5 + 1, h => HandEvaluator.Evaluate(h[0], h[1], h[2]).Score, turn == 0));
            // the value alone is what a showdown compares and a bot samples; the shown cards are made once per showdown
            morvel = Math.Max(morvel, Measure(hands, rounds / 5 + 1, h => HandEvaluator.BestValue(h, wildMask).Score, turn == 0));
            morvelShown = Math.Max(morvelShown, Measure(hands, rounds / 50 + 1, h => HandEvaluator.Best(h, wildMask).Value.Score, turn == 0));
        }
        Console.WriteLine($"hands: {hands.Count:N0} per round");
        Console.WriteLine($"  baseline bare loop      {bare,14:N0} hands/s");
        Console.WriteLine($"  classic evaluation      {classic,14:N0} hands/s");
        Console.WriteLine($"  Morvel best (2 wild ranks){morvel,12:N0} hands/s");
        Console.WriteLine($"  ... with the shown cards  {morvelShown,12:N0} hands/s");

        report.Record("eval-classic", classic, bare);
        report.Record("eval-morvel", morvel, bare);

        var decisions = new BotStrategy(9);
        var decision = Stopwatch.StartNew();
        var decided = 0;
        var sum = 0.0;
        for (; decision.Elapsed < TimeSpan.FromMilliseconds(500); decided++)
            sum += decisions.WinChance(hands[(int)(decided * 7919L % hands.Count)], 4, decided % 2 == 0 ? 0 : wildMask);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bot decision: {BotStrategy.Samples} sampled deals against 4 opponents in {decision.Elapsed.TotalMilliseconds * 1000 / decided:F0} µs (mean chance {sum / decided:F2})"));

        PlayGames(200); // warm-up
        // the machine is shared: three runs, each figure its best
        var best = PlayGames(games);
        for (var run = 1; run < 3; run++)
        {
            var next = PlayGames(games);
            best = best with
            {
                PerTableSecond = Math.Max(best.PerTableSecond, next.PerTableSecond),
                OutsideShare = Math.Min(best.OutsideShare, next.OutsideShare),
                PerSecond = Math.Max(best.PerSecond, next.PerSecond),
            };
        }
        Console.WriteLine($"games: {best.Finished:N0} a run, best of three, played by 5 bots, zero delays");
        Console.WriteLine($"  on the table's own time {best.PerTableSecond,14:N1} games/s");
        Console.WriteLine($"  time outside the rules  {best.OutsideShare,13:P1} (transport, wallet and the pump, of the table's own time)");
        Console.WriteLine($"  bots deciding           {best.BotShare,13:P1} of all time, on the bots' own clock");
        Console.WriteLine($"  whole games, bots too   {best.PerSecond,14:N1} games/s");
        report.Record("table-outside-rules", best.OutsideShare);
        report.Record("table-games-per-s", best.PerTableSecond);
        return 0;
    }

    private static int Bare(int[] h) => h[0] + h[1] + h[2];

    private static List<int[]> AllHands()
    {
        var list = new List<int[]>(22_100);
        for (var a = 0; a < 52; a++)
            for (var b = a + 1; b < 52; b++)
                for (var c = b + 1; c < 52; c++)
                    list.Add([a, b, c]);
        return list;
    }

    private static double Measure(List<int[]> hands, int rounds, Func<int[], int> work, bool warmUp)
    {
        // run it long enough at first for the JIT to finish optimising it, then time it
        var warm = Stopwatch.StartNew();
        while (warmUp && warm.Elapsed < TimeSpan.FromMilliseconds(300)) Run(hands, 2, work);
        var watch = Stopwatch.StartNew();
        Run(hands, rounds, work);
        watch.Stop();
        return hands.Count * (double)rounds / watch.Elapsed.TotalSeconds;
    }

    private static void Run(List<int[]> hands, int rounds, Func<int[], int> work)
    {
        var sink = 0;
        for (var round = 0; round < rounds; round++)
            foreach (var h in hands) sink += work(h);
        if (sink == int.MinValue) Console.WriteLine(sink);
    }

    /// <summary>
    /// Plays games to <paramref name="target"/>. Bots are players, not the table server: their reading and choosing
    /// runs on their own clock and is left out of the table's time, as it would run on the players' machines. The
    /// table's own time is the rest; what of it goes to the transport, the wallet and the bench's pump counts as
    /// outside the rules.
    /// </summary>
    private static (double PerTableSecond, double OutsideShare, double BotShare, double PerSecond, int Finished) PlayGames(int target)
    {
        var clock = new StepClock();
        var scheduler = new DeadlineScheduler(clock);
        var plumbing = new Stopwatch();
        var transport = new QueueTransport(plumbing);
        var wallet = new TimedWallet(new MemoryWallet(), plumbing);
        var settings = new TableSettings(10, 640, 80, 4, 2000, TableVariation.Classic, false);
        var options = new TableOptions { StartDelay = TimeSpan.Zero, NextGameDelay = TimeSpan.Zero };
        var game = new TableGame("100000", settings, options, transport, wallet, scheduler, new SeededRandomSource(5));
        var brains = new Dictionary<string, BotBrain>();
        var rules = new Stopwatch();
        var bots = new Stopwatch();
        var total = Stopwatch.StartNew();
        for (var i = 0; i < 5; i++)
        {
            var id = (9000 + i).ToString(CultureInfo.InvariantCulture);
            wallet.Inner.Add(9000 + i, long.MaxValue / 16);
            brains[id] = new BotBrain(id, settings, new BotStrategy(i + 1));
            transport.Members.Add(id);
            rules.Start();
            game.MemberJoined(id);
            game.ChatReceived(id, new TableMessage("GAME_REQUEST").Text("DISPLAY_NAME", "bot").Finish());
            rules.Stop();
        }
        var requests = new List<string>();
        while (game.GamesFinished < target)
        {
            rules.Start();
            clock.Step(TimeSpan.FromSeconds(31)); // also ends any turn a bot left open
            scheduler.RunDue();
            rules.Stop();
            // with no pause between games the next game starts inside the last answer: stop at the target
            while (game.GamesFinished < target && transport.Inbox.TryDequeue(out var delivery))
            {
                bots.Start();
                requests.Clear();
                requests.AddRange(brains[delivery.To].Receive(delivery.Text));
                bots.Stop();
                foreach (var request in requests)
                {
                    rules.Start();
                    game.ChatReceived(delivery.To, request);
                    scheduler.RunDue();
                    rules.Stop();
                }
            }
        }
        total.Stop();
        var tableTime = total.Elapsed.TotalSeconds - bots.Elapsed.TotalSeconds;
        var insideRules = rules.Elapsed.TotalSeconds - plumbing.Elapsed.TotalSeconds;
        return (game.GamesFinished / tableTime, 1 - insideRules / tableTime, bots.Elapsed.TotalSeconds / total.Elapsed.TotalSeconds,
            game.GamesFinished / total.Elapsed.TotalSeconds, game.GamesFinished);
    }

    /// <summary>The in-memory wallet, its time counted apart from the rules'.</summary>
    private sealed class TimedWallet(MemoryWallet inner, Stopwatch spent) : ITableWallet
    {
        public MemoryWallet Inner => inner;

        public long Escrow => inner.Escrow;

        public AccountInfo? Account(long accountId)
        {
            spent.Start();
            try { return inner.Account(accountId); }
            finally { spent.Stop(); }
        }

        public void Transfer(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, Action<bool> done)
        {
            var applied = false;
            spent.Start();
            try { inner.Transfer(changes, kind, reference, a => applied = a); }
            finally { spent.Stop(); }
            done(applied);
        }
    }

    private sealed class QueueTransport(Stopwatch spent) : ITableTransport
    {
        public List<string> Members { get; } = [];
        public Queue<(string To, string Text)> Inbox { get; } = new();

        public void SendToRoom(string text)
        {
            spent.Start();
            foreach (var m in Members) Inbox.Enqueue((m, text));
            spent.Stop();
        }

        public void SendTo(IReadOnlyCollection<string> members, string text)
        {
            spent.Start();
            foreach (var m in members) Inbox.Enqueue((m, text));
            spent.Stop();
        }
    }
}
