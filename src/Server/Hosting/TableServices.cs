using Microsoft.Extensions.Logging;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Bots;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Hosting;

/// <summary>The table server and its bots on their own table loop: the table role's part of the services.</summary>
public sealed class TableServices
{
    private readonly ILogger _log;
    private int _stopped;

    private TableServices(TableLoop loop, WalletWriter wallets, TableServer tables, BotManager bots, ILogger log)
    {
        Loop = loop;
        Wallets = wallets;
        Tables = tables;
        Bots = bots;
        _log = log;
    }

    public TableLoop Loop { get; }
    public WalletWriter Wallets { get; }
    public TableServer Tables { get; }
    public BotManager Bots { get; }

    /// <summary>Coins of cut-off games given back when these tables started.</summary>
    public long Refunded { get; private init; }

    /// <summary>
    /// Refunds the open pots of games cut off earlier (they are void), then connects the table server under its
    /// reserved name and waits at most <paramref name="patience"/> for the realtime service to accept it.
    /// </summary>
    public static async Task<TableServices> StartAsync(TableServerOptions options, BotOptions bots, IWalletStore wallet,
        TimeSpan patience, TimeProvider clock, IRandomSource? random, ILoggerFactory logs, CancellationToken cancel = default)
    {
        var log = logs.CreateLogger("TeenPatti.Server");
        // in a cluster other table servers' pots are live: each room's is refunded by whoever takes its lease
        var refunded = string.IsNullOrWhiteSpace(options.Redis) ? await wallet.RefundOpenEscrowsAsync(cancel).ConfigureAwait(false) : 0;
        if (refunded > 0) log.LogInformation("refunded {Coins} coins of games cut off earlier", refunded);
        var loop = new TableLoop(clock);
        var wallets = new WalletWriter(wallet, loop, logs.CreateLogger("TeenPatti.Server.Wallet"),
            lanes: wallet is IWalletBatchStore batches ? batches.ConcurrentBatches : 1);
        try
        {
            loop.Faulted += e => log.LogError(e, "a table callback failed");
            var tables = new TableServer(options, wallet, loop, random, logs)
            {
                HandHistory = HandHistoryWriter.For(wallet, options.HandHistoryLength, logs),
                Wallets = wallets,
            };
            var manager = new BotManager(bots, tables, wallet, loop, (options.RealtimeAddress, options.RealtimePort, options.ApplicationKey),
                logs.CreateLogger("TeenPatti.Server.Bots"));
            loop.Start();
            await tables.StartAsync(patience, cancel).ConfigureAwait(false);
            return new TableServices(loop, wallets, tables, manager, log) { Refunded = refunded };
        }
        catch
        {
            await wallets.DisposeAsync().ConfigureAwait(false);
            loop.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Stops the tables, then the bots, the wallet writer (committing what it was handed) and the loop. Tables go
    /// first so that bots getting up can no longer settle a game: every open game is void, its pot left in escrow for
    /// the refund.
    /// </summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        try
        {
            await Tables.StopAsync().WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
            await Loop.InvokeAsync(Bots.StopAll).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            _log.LogWarning("the table loop did not stop in time");
        }
        await Wallets.DisposeAsync().ConfigureAwait(false);
        Loop.Dispose();
    }

    /// <summary>Stops the loop dead, as a crash would: tables and bots freeze mid-game and say no goodbye.</summary>
    public void Kill()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        Loop.Dispose();
        Wallets.Abandon();
    }
}
