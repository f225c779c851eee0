/*
 * Plays whole games between five bots on one thread, with and without the verifiable shuffle, and
 * prints the difference in bytes and time per game. Play builds a fresh table each time and acts
 * as the network: CountingTransport queues what the table sends, the bots' answers go back through
 * Say, and StepClock moves time on when the queue is empty. Run makes two discarded runs, then
 * alternates both modes, and Best keeps one Figures record for each. Print sets the two records
 * side by side.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using TeenPatti.Protocol.Fairness;
using TeenPatti.Server.Bots;
using TeenPatti.Server.Table;

/// <summary>
/// What the verifiable shuffle adds to a game: bytes on the wire (the commitment keys of "START_NEW_GAME", the
/// players' "PLAYER_SEED" requests, "DECK_REVEAL") and time on the table loop, for five bots at one in-process
/// table with zero delays, beside the same table without it (the baseline) in the same process. The runs alternate
/// and the best of each is kept, so the figures are not one noisy sample.
/// </summary>
public sealed class FairPlayBench : IBenchmark
{
    private const int Players = 5;

    public string Name => "fair-play";

    public string Description => "bytes and table-loop time the shuffle's commit, seeds and reveal add per game, beside a baseline";

    public IReadOnlyList<string> Measures { get; } = [];

    public string[]? QuickArguments => null;

    public int Run(string[] args, BenchReport report)
    {
        // The arguments are read by position: games per run first, then rounds. At least one round
        // is needed for there to be figures to print.
        var games = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var g) ? g : 3000;
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var r) ? r : 5;
        // The results of these two short runs are dropped; they get both code paths loaded and
        // compiled before anything is measured.
        Play(300, verifiable: false);
        Play(300, verifiable: true);
        Figures? baseline = null, fair = null;
        for (var round = 0; round < rounds; round++)
        {
            baseline = Best(baseline, Play(games, verifiable: false));
            fair = Best(fair, Play(games, verifiable: true));
        }
        Print(baseline!, fair!);
        return 0;
    }

    /// <summary>
    /// Loop time alone decides, and the whole record is kept, so the byte counts belong to the same
    /// run as the time. On a tie the earlier run stays.
    /// </summary>
    private static Figures Best(Figures? kept, Figures run) => kept is null || run.LoopMicrosPerGame < kept.LoopMicrosPerGame ? run : kept;

    private static void Print(Figures baseline, Figures fair)
    {
        Console.WriteLine($"games: {fair.Games:N0} per run, {Players} bots, zero delays; best of the runs");
        Console.WriteLine($"{"per game",-38}{"baseline",12}{"verifiable",12}{"added",12}");
        Row("server texts posted (bytes)", baseline.PostedBytes, fair.PostedBytes);
        Row("texts delivered to members (bytes)", baseline.DeliveredBytes, fair.DeliveredBytes);
        Row("requests from players (bytes)", baseline.RequestBytes, fair.RequestBytes);
        Row("table loop time (µs)", baseline.LoopMicrosPerGame, fair.LoopMicrosPerGame);
        Console.WriteLine("added bytes per game, by kind:");
        Console.WriteLine($"  commitment keys in START_NEW_GAME   {fair.CommitBytes,10:N1} posted, {fair.CommitBytes * Players,10:N1} delivered");
        Console.WriteLine($"  PLAYER_SEED requests ({Players})           {fair.SeedBytes,10:N1} from players");
        Console.WriteLine($"  DECK_REVEAL                         {fair.RevealBytes,10:N1} posted, {fair.RevealBytes * Players,10:N1} delivered");
    }

    /// <summary>
    /// The last two figures are the difference and the growth: a baseline of 1,000 beside 1,200
    /// prints 200 added and 20%.
    /// </summary>
    private static void Row(string what, double baseline, double fair) =>
        Console.WriteLine($"  {what,-36}{baseline,12:N1}{fair,12:N1}{fair - baseline,12:N1}  ({(fair / baseline - 1):P1})");

    /// <summary>
    /// All figures but Games are averages per game. SeedBytes is already contained in RequestBytes
    /// and RevealBytes in PostedBytes, so they mustn't be added on top.
    /// </summary>
    private sealed record Figures(int Games, double PostedBytes, double DeliveredBytes, double RequestBytes, double LoopMicrosPerGame,
        double CommitBytes, double SeedBytes, double RevealBytes);

    private static Figures Play(int target, bool verifiable)
    {
        var clock = new StepClock();
        var scheduler = new DeadlineScheduler(clock);
        var transport = new CountingTransport();
        var wallet = new MemoryWallet();
        var settings = new TableSettings(10, 640, 80, 4, 2000, TableVariation.Classic, false);
        var options = new TableOptions { StartDelay = TimeSpan.FromSeconds(1), NextGameDelay = TimeSpan.Zero, VerifiableShuffle = verifiable };
        // The table's random source and the bots' strategies get the same fixed seeds in every
        // run, which keeps the two modes comparable.
        var game = new TableGame("100000", settings, options, transport, wallet, scheduler, new SeededRandomSource(5));
        var brains = new Dictionary<string, BotBrain>();
        // Runs only around calls into the table and its scheduler, so the bots' thinking and the
        // making of seeds stay out of the loop time.
        var loop = new Stopwatch();
        long requestBytes = 0, seedBytes = 0;

        // Hands a player's text to the table, then runs whatever has fallen due, so follow-up work
        // with no delay is done and timed along with the request that caused it.
        void Say(string id, string text)
        {
            requestBytes += Encoding.UTF8.GetByteCount(text);
            loop.Start();
            game.ChatReceived(id, text);
            scheduler.RunDue();
            loop.Stop();
        }

        for (var i = 0; i < Players; i++)
        {
            var id = (9000 + i).ToString(CultureInfo.InvariantCulture);
            // Large enough not to run out over any number of games, while five such balances still
            // add up to less than long.MaxValue.
            wallet.Add(9000 + i, long.MaxValue / 16);
            brains[id] = new BotBrain(id, settings, new BotStrategy(i + 1));
            // The member is listed before joining, because SendToRoom reaches only those already
            // in Members.
            transport.Members.Add(id);
            game.MemberJoined(id);
            Say(id, new TableMessage("GAME_REQUEST").Text("DISPLAY_NAME", "bot").Finish());
        }
        // counted from the first game on: the seating is the same either way
        transport.Reset();
        requestBytes = 0;
        loop.Reset();
        var startedAt = game.GamesFinished;
        // The clock is stepped only once the inbox is empty, so every bot has answered what it
        // received before a turn can time out. The inner loop checks the target too and stops at
        // the wanted game, leaving later deliveries unread.
        while (game.GamesFinished < startedAt + target)
        {
            loop.Start();
            clock.Step(TimeSpan.FromSeconds(31)); // the start delay, and any turn a bot left open
            scheduler.RunDue();
            loop.Stop();
            while (game.GamesFinished < startedAt + target && transport.Inbox.TryDequeue(out var delivery))
            {
                // The cheap text search spares parsing every delivery. The benchmark itself sends
                // the seed for each player who receives the message, before the bot sees it, which
                // makes five seeds per game.
                if (verifiable && delivery.Text.Contains("\"START_NEW_GAME\"", StringComparison.Ordinal)
                    && TableRequest.Read(delivery.Text)?["GAME_ID"] is { } gameId)
                {
                    var seed = new TableMessage("PLAYER_SEED").Text("PLAYER_ID", delivery.To).Text("GAME_ID", gameId)
                        .Text("SEED", SeedText.Hex(RandomNumberGenerator.GetBytes(SeedText.SeedBytes))).Finish();
                    // Counted here as well as in Say, so that the seeds can be shown apart from
                    // the other requests.
                    seedBytes += Encoding.UTF8.GetByteCount(seed);
                    Say(delivery.To, seed);
                }
                foreach (var request in brains[delivery.To].Receive(delivery.Text)) Say(delivery.To, request);
            }
        }
        double n = target;
        // Worked out from a sample text with a one-digit game number, not measured: the sample's
        // 43 bytes, less one, plus the hex digits of the commitment.
        var commit = verifiable ? Encoding.UTF8.GetByteCount(", \"GAME_ID\":\"100000:1\",\"DECK_COMMITMENT\":\"\"") - 1 + SeedText.HexLength : 0;
        return new Figures(target, transport.PostedBytes / n, transport.DeliveredBytes / n, requestBytes / n,
            loop.Elapsed.TotalMicroseconds / n, commit, seedBytes / n, transport.BytesOf("DECK_REVEAL") / n);
    }

    /// <summary>Queues every delivery and counts UTF-8 bytes: once per text posted, once per member it reaches.</summary>
    private sealed class CountingTransport : ITableTransport
    {
        private readonly Dictionary<string, long> _byTag = new(StringComparer.Ordinal);

        public List<string> Members { get; } = [];
        public Queue<(string To, string Text)> Inbox { get; } = new();
        public long PostedBytes { get; private set; }
        public long DeliveredBytes { get; private set; }

        public long BytesOf(string tag) => _byTag.GetValueOrDefault(tag);

        /// <summary>
        /// Clears the queue as well as the counters, so the bots never receive the messages sent
        /// during seating.
        /// </summary>
        public void Reset()
        {
            PostedBytes = DeliveredBytes = 0;
            _byTag.Clear();
            Inbox.Clear();
        }

        public void SendToRoom(string text) => SendTo(Members, text);

        /// <summary>
        /// Only queues the text and never calls back into the table, so a bot's answer can't arrive
        /// while the table is still sending. A 200-byte text to five members adds 200 posted bytes,
        /// 1,000 delivered bytes and 200 under its tag.
        /// </summary>
        public void SendTo(IReadOnlyCollection<string> members, string text)
        {
            var bytes = Encoding.UTF8.GetByteCount(text);
            PostedBytes += bytes;
            DeliveredBytes += (long)bytes * members.Count;
            var tag = Tag(text);
            _byTag[tag] = _byTag.GetValueOrDefault(tag) + bytes;
            foreach (var m in members) Inbox.Enqueue((m, text));
        }

        /// <summary>The table server writes "TAG" first: {"TAG":"…", …</summary>
        private static string Tag(string text)
        {
            // The tag is whatever lies between this opening and the next quote, so
            // {"TAG":"DECK_REVEAL",… gives DECK_REVEAL. A text that opens differently is counted
            // under the empty tag.
            const string Head = "{\"TAG\":\"";
            var end = text.IndexOf('"', Head.Length);
            return text.StartsWith(Head, StringComparison.Ordinal) && end > 0 ? text[Head.Length..end] : "";
        }
    }
}
