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
        var (perSecond, outside, finished) = PlayGames(games);
        Console.WriteLine($"games: {finished:N0} played by 5 bots, zero delays");
        Console.WriteLine($"  whole games             {perSecond,14:N1} games/s");
        Console.WriteLine($"  time outside the rules  {outside,13:P1}");
        report.Record("table-outside-rules", outside);
        report.Record("table-games-per-s", perSecond);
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

    private static (double PerSecond, double OutsideShare, int Finished) PlayGames(int target)
    {
        var clock = new StepClock();
        var scheduler = new DeadlineScheduler(clock);
        var transport = new QueueTransport();
        var wallet = new MemoryWallet();
        var settings = new TableSettings(10, 640, 80, 4, 2000, TableVariation.Classic, false);
        var options = new TableOptions { StartDelay = TimeSpan.Zero, NextGameDelay = TimeSpan.Zero };
        var game = new TableGame("100000", settings, options, transport, wallet, scheduler, new SeededRandomSource(5));
        var brains = new Dictionary<string, BotBrain>();
        var rules = new Stopwatch();
        var total = Stopwatch.StartNew();
        for (var i = 0; i < 5; i++)
        {
            var id = (9000 + i).ToString(CultureInfo.InvariantCulture);
            wallet.Add(9000 + i, long.MaxValue / 16);
            brains[id] = new BotBrain(id, settings, new BotStrategy(i + 1));
            transport.Members.Add(id);
            rules.Start();
            game.MemberJoined(id);
            game.ChatReceived(id, new TableMessage("GAME_REQUEST").Text("DISPLAY_NAME", "bot").Finish());
            rules.Stop();
        }
        while (game.GamesFinished < target)
        {
            rules.Start();
            clock.Step(TimeSpan.FromSeconds(31)); // also ends any turn a bot left open
            scheduler.RunDue();
            rules.Stop();
            // with no pause between games the next game starts inside the last answer: stop at the target
            while (game.GamesFinished < target && transport.Inbox.TryDequeue(out var delivery))
            {
                foreach (var request in brains[delivery.To].Receive(delivery.Text))
                {
                    rules.Start();
                    game.ChatReceived(delivery.To, request);
                    scheduler.RunDue();
                    rules.Stop();
                }
            }
        }
        total.Stop();
        var outside = 1 - rules.Elapsed.TotalSeconds / total.Elapsed.TotalSeconds;
        return (game.GamesFinished / total.Elapsed.TotalSeconds, outside, game.GamesFinished);
    }

    private sealed class QueueTransport : ITableTransport
    {
        public List<string> Members { get; } = [];
        public Queue<(string To, string Text)> Inbox { get; } = new();

        public void SendToRoom(string text)
        {
            foreach (var m in Members) Inbox.Enqueue((m, text));
        }

        public void SendTo(IReadOnlyCollection<string> members, string text)
        {
            foreach (var m in members) Inbox.Enqueue((m, text));
        }
    }
}
