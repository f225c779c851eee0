using System.Diagnostics;
using System.Globalization;
using System.Text;
using TeenPatti.Server.Table;

/// <summary>
/// What the hand history costs: table-loop time per game with the recorder on the table's transport, beside the same
/// table without it (the baseline) in the same process, best of alternating runs; then, off the loop, the time to
/// build the players' hands of a game and their size.
/// </summary>
public sealed class HandHistoryBench : IBenchmark
{
    public string Name => "hand-history";

    public string Description => "table-loop time the hand recorder adds per game, beside a baseline; building time and size of the hands";

    public IReadOnlyList<string> Measures { get; } = [];

    public string[]? QuickArguments => null;

    public int Run(string[] args, BenchReport report)
    {
        var games = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var g) ? g : 3000;
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var r) ? r : 5;
        FairPlayBench.Play(300, verifiable: true);
        FairPlayBench.Play(300, verifiable: true, new Kept(1));
        double baseline = double.MaxValue, recorded = double.MaxValue;
        for (var round = 0; round < rounds; round++)
        {
            baseline = Math.Min(baseline, FairPlayBench.Play(games, verifiable: true).LoopMicrosPerGame);
            // the writer takes each game off its queue within moments: the loop holds about one game at a time
            recorded = Math.Min(recorded, FairPlayBench.Play(games, verifiable: true, new Kept(1)).LoopMicrosPerGame);
        }
        var kept = new Kept(300);
        FairPlayBench.Play(300, verifiable: true, kept);
        long hands = 0, bytes = 0;
        var build = new Stopwatch();
        for (var pass = 0; pass < 2; pass++)
        {
            hands = bytes = 0;
            build.Restart();
            foreach (var game in kept.Games)
                foreach (var hand in HandRecordBuilder.Build(game))
                {
                    hands++;
                    bytes += Encoding.UTF8.GetByteCount(hand.Record);
                }
            build.Stop();
        }
        Console.WriteLine($"games: {games:N0} per run, 5 bots, zero delays, verifiable shuffle; best of {rounds} runs");
        Console.WriteLine($"  table loop time per game (µs)       baseline {baseline,10:N1}   recorder {recorded,10:N1}   added {recorded - baseline,8:N1} ({(recorded / baseline - 1):P1})");
        Console.WriteLine($"  off the loop: building a game's hands {build.Elapsed.TotalMicroseconds / kept.Games.Count,10:N1} µs; {(double)bytes / hands,8:N0} bytes per hand, {kept.Games.Average(g => g.Texts.Count),6:N1} texts per game");
        return 0;
    }

    /// <summary>Keeps the last <paramref name="held"/> finished games, as the writer's queue holds them until its next write.</summary>
    private sealed class Kept(int held) : IHandHistorySink
    {
        public List<FinishedGame> Games { get; } = [];

        public void Add(FinishedGame game)
        {
            if (Games.Count == held) Games.RemoveAt(0);
            Games.Add(game);
        }
    }
}
