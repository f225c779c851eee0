/*
 * Measures how fast coin transfers commit by keeping callers busy for a fixed time and printing
 * rate and latency to the console. Run blocks on RunAsync, which opens one store after another and
 * passes each to MeasureAsync. That method drives three loads through LoadAsync: one caller, many
 * callers, and many callers through a WalletWriter. LoadAsync prepares the accounts before its
 * clock starts, then returns the sorted latencies that Report turns into a line of output.
 */
using System.Diagnostics;
using System.Globalization;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Table;

/// <summary>
/// Wallet transfers per second and their latency, on the SQLite store (the baseline) and, given
/// --database CONNECTION (an empty PostgreSQL database), on the PostgreSQL store: one caller at a time at one table,
/// then --callers N (32) callers at once, each at a table of its own, as many tables betting together do, and the
/// same callers handing their transfers to the table server's wallet writer (which commits those waiting together)
/// and hearing back on a table loop. Options: --seconds N (10 per run).
/// </summary>
public sealed class WalletBench : IBenchmark
{
    public string Name => "wallet";

    public string Description => "wallet transfers/s and p50/p99 on SQLite, and on PostgreSQL with --database";

    public IReadOnlyList<string> Measures { get; } = [];

    public string[]? QuickArguments => null;

    public int Run(string[] args, BenchReport report) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var seconds = BenchArguments.Int(args, "--seconds", 10);
        var callers = BenchArguments.Int(args, "--callers", 32);
        var database = BenchArguments.Text(args, "--database");
        var duration = TimeSpan.FromSeconds(seconds);
        Console.WriteLine($"wallet: {seconds} s per run, 1 caller then {callers} callers at tables of their own");

        var folder = Path.Combine(Path.GetTempPath(), "tp-wallet-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var sqlite = (SqliteAccountStore)await AccountStores.OpenAsync(new AccountServiceOptions { DataDirectory = folder }, TimeProvider.System))
                await MeasureAsync("SQLite", sqlite, callers, duration);
            if (database is not null)
            {
                var store = await AccountStores.OpenAsync(new AccountServiceOptions { Database = database }, TimeProvider.System);
                // The cast may give null for a store that is not disposable; using accepts null
                // and then disposes nothing.
                using (store as IDisposable)
                    await MeasureAsync("PostgreSQL", store, callers, duration);
            }
            else
            {
                Console.WriteLine("  (PostgreSQL: pass --database \"Host=...;Database=...;Username=...\" of an empty database)");
            }
            return 0;
        }
        finally
        {
            // Pooled connections can keep the database file open after the store is disposed,
            // which would make the delete fail on Windows, so the pools are emptied first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task MeasureAsync(string label, IAccountServiceStore store, int callers, TimeSpan duration)
    {
        // The run id and the suffix of each load give every load its own account names, so a
        // repeated run on the same PostgreSQL database does not pick up earlier accounts.
        var runId = Guid.NewGuid().ToString("N")[..8];
        Report(label + ", 1 caller", await LoadAsync(store, 1, duration, runId + "-serial"));
        Report(label + $", {callers} callers", await LoadAsync(store, callers, duration, runId + "-parallel"));
        using var loop = new TableLoop(TimeProvider.System);
        loop.Start();
        var writer = new WalletWriter(store, loop);
        Report(label + $", {callers} via writer", await LoadAsync(store, callers, duration, runId + "-writer", writer));
        // The writer is disposed before its counters are read and before the loop, which the using
        // declaration disposes when the method ends.
        await writer.DisposeAsync();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {"",-26} {writer.Transfers / (double)Math.Max(1, writer.Commits),10:F1} transfers per commit through the writer"));
    }

    /// <summary>Each caller bets 10 coins into its table's escrow and takes them back, over and over.</summary>
    private static async Task<(int Count, double Elapsed, List<double> LatenciesMs)> LoadAsync(
        IAccountServiceStore store, int callers, TimeSpan duration, string run, WalletWriter? writer = null)
    {
        var seats = new (long SeatView, long Pot)[callers];
        for (var i = 0; i < callers; i++)
        {
            var key = run + "-" + i.ToString(CultureInfo.InvariantCulture);
            seats[i] = ((await store.EnsureBotAsync("bench-" + key, 1_000_000)).AccountId, await store.GetEscrowAccountAsync("table-" + key));
        }
        var started = Stopwatch.GetTimestamp();
        // The deadline is in Stopwatch ticks: 10 s at a frequency of 10,000,000 is started +
        // 100,000,000.
        var end = started + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var perCaller = new List<double>[callers];
        // Each index is one caller that stays busy until the deadline. The explicit limit matters:
        // the default is the processor count, so with 8 cores and 32 callers, 24 would start only
        // after the deadline and record nothing.
        await Parallel.ForAsync(0, callers, new ParallelOptions { MaxDegreeOfParallelism = callers }, async (i, _) =>
        {
            var latencies = perCaller[i] = [];
            var (player, pot) = seats[i];
            for (var n = 0; Stopwatch.GetTimestamp() < end; n++)
            {
                var before = Stopwatch.GetTimestamp();
                // Even rounds move 10 from player to pot and odd rounds move it back, so each pair
                // of changes sums to zero and the player is never more than 10 below the starting
                // balance.
                var delta = n % 2 == 0 ? 10 : -10;
                WalletChange[] changes = [new(player, -delta), new(pot, delta)];
                if (!await (writer is null ? store.TransferAsync(changes, LedgerKind.Bet, "bench") : Submit(writer, changes)))
                    throw new InvalidOperationException("a bench transfer was refused");
                latencies.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
            }
        });
        var all = perCaller.SelectMany(l => l).Order().ToList();
        return (all.Count, Stopwatch.GetElapsedTime(started).TotalSeconds, all);
    }

    private static Task<bool> Submit(WalletWriter writer, WalletChange[] changes)
    {
        // Without this option the awaiting caller could continue inside SetResult, running its
        // next round on the thread that delivers the answer.
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        writer.Submit(changes, LedgerKind.Bet, "bench", answer.SetResult);
        return answer.Task;
    }

    private static void Report(string label, (int Count, double Elapsed, List<double> LatenciesMs) run) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-26} {run.Count / run.Elapsed,10:F0} transfers/s   p50 {Percentile.Of(run.LatenciesMs, 0.50),7:F2} ms   p99 {Percentile.Of(run.LatenciesMs, 0.99),7:F2} ms"));
}
