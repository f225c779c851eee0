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

    public int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var r) ? r : 200;
        var games = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var g) ? g : 5000;
        var hands = AllHands();

        Measure(hands, 20, Bare);
        var bare = Measure(hands, rounds, Bare);
        var classic = Measure(hands, rounds, h => HandEvaluator.Evaluate(h[0], h[1], h[2]).Score);
        var wildMask = HandEvaluator.WildMask([3, 20]);
        var morvel = Measure(hands, Math.Max(1, rounds / 10), h => HandEvaluator.Best(h, wildMask).Value.Score);
        Console.WriteLine($"hands: {hands.Count:N0} per round");
        Console.WriteLine($"  baseline bare loop      {bare,14:N0} hands/s");
        Console.WriteLine($"  classic evaluation      {classic,14:N0} hands/s");
        Console.WriteLine($"  Morvel best (2 wild ranks){morvel,12:N0} hands/s");

        PlayGames(200); // warm-up
        var (perSecond, outside, finished) = PlayGames(games);
        Console.WriteLine($"games: {finished:N0} played by 5 bots, zero delays");
        Console.WriteLine($"  whole games             {perSecond,14:N1} games/s");
        Console.WriteLine($"  time outside the rules  {outside,13:P1}");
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

    private static double Measure(List<int[]> hands, int rounds, Func<int[], int> work)
    {
        var sink = 0;
        var watch = Stopwatch.StartNew();
        for (var round = 0; round < rounds; round++)
            foreach (var h in hands) sink += work(h);
        watch.Stop();
        if (sink == int.MinValue) Console.WriteLine(sink);
        return hands.Count * (double)rounds / watch.Elapsed.TotalSeconds;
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
