/*
 * Runs a WalletWriter against a real SQLite file in a temp folder and a started TableLoop, both
 * built afresh for each test. Tests register players and an escrow pot through the store, submit
 * balanced debits and credits on the loop, then wait for the callbacks before reading balances
 * back. They cover batching under a held write lock, submission after disposal, and a malformed
 * transfer.
 */
using Microsoft.Data.Sqlite;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>The wallet writer over a real SQLite file, answering on a running table loop.</summary>
public sealed class WalletWriterTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder _folder = new();
    private readonly SqliteAccountStore _store;
    private readonly TableLoop _loop = new(TimeProvider.System);

    public WalletWriterTests()
    {
        _store = new SqliteAccountStore(new AccountServiceOptions { DataDirectory = _folder.Path, PasswordIterations = 1 });
        _loop.Start();
    }

    public void Dispose()
    {
        // The loop stops before the store closes, and the folder goes last because the database
        // file lives in it.
        _loop.Dispose();
        _store.Dispose();
        _folder.Dispose();
    }

    private async Task<long> PlayerAsync(string name, long coins) =>
        (await _store.RegisterAsync(name, new PasswordHash([1], [2], 1), coins, 1))!.Value;

    private async Task<long> CoinsAsync(long account) => (await _store.GetAccountAsync(account))!.Coins;

    [Fact]
    public async Task TransfersWaitingTogetherShareOneCommitAndEachIsAnsweredOnTheLoopInOrder()
    {
        var asha = await PlayerAsync("Asha", 100);
        var bela = await PlayerAsync("Bela", 100);
        var pot = await _store.GetEscrowAccountAsync("table:1");
        await using var writer = new WalletWriter(_store, _loop);
        var answers = new List<(string Name, bool Applied, bool OnLoop)>();
        // Completed by the fourth callback. Asynchronous continuations keep the rest of the test
        // from running inline on the loop thread.
        var all = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Bet(long account, long coins, string name) =>
            writer.Submit([new WalletChange(account, -coins), new WalletChange(pot, coins)], LedgerKind.Bet, "1:1", applied =>
            {
                answers.Add((name, applied, _loop.IsLoopThread));
                if (answers.Count == 4) all.SetResult();
            });

        // another process holds the file's write lock: the first transfer is taken and waits for it, the rest queue
        using (var other = new SqliteConnection($"Data Source={_store.DatabasePath};Pooling=False"))
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once, so the writer can read but cannot
            // commit until the ROLLBACK below. With pooling off, disposing the connection really
            // closes its file handle.
            other.Open();
            using var begin = other.CreateCommand();
            begin.CommandText = "BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
            await _loop.InvokeAsync(() => Bet(asha, 30, "first"));
            // Waiting until the first transfer is taken fixes the batches: without it, all four
            // could still be queued together and share one commit.
            var deadline = DateTime.UtcNow + Patience;
            while (writer.Taken < 1 && DateTime.UtcNow < deadline) await Task.Delay(5);
            Assert.Equal(1, writer.Taken);
            // One loop callback queues all three while the lock is still held, so they are waiting
            // together when the writer gets free.
            await _loop.InvokeAsync(() =>
            {
                Bet(asha, 60, "second");
                Bet(asha, 20, "too much"); // 10 left after the two before it
                Bet(bela, 50, "other player");
            });
            begin.CommandText = "ROLLBACK;";
            begin.ExecuteNonQuery();
        }
        await all.Task.WaitAsync(Patience);

        Assert.Equal([("first", true, true), ("second", true, true), ("too much", false, true), ("other player", true, true)], answers);
        // One commit for "first" and one for the three queued behind it; the refused transfer does
        // not undo its neighbours. Asha keeps 100 - 30 - 60 = 10, Bela 100 - 50 = 50, and the pot
        // gains 30 + 60 + 50 = 140.
        Assert.Equal(2, writer.Commits);
        Assert.Equal(10, await CoinsAsync(asha));
        Assert.Equal(50, await CoinsAsync(bela));
        Assert.Equal(140, await CoinsAsync(pot));
    }

    [Fact]
    public async Task AfterItStopsATransferIsRefusedAndNothingMoves()
    {
        var asha = await PlayerAsync("Asha", 100);
        var pot = await _store.GetEscrowAccountAsync("table:1");
        var writer = new WalletWriter(_store, _loop);
        await writer.DisposeAsync();

        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        await _loop.InvokeAsync(() => writer.Submit([new WalletChange(asha, -30), new WalletChange(pot, 30)], LedgerKind.Bet, "1:1",
            applied => answer.SetResult(applied)));

        // The callback must still arrive after disposal, with false; a dropped one would time out
        // here.
        Assert.False(await answer.Task.WaitAsync(Patience));
        Assert.Equal(100, await CoinsAsync(asha));
    }

    [Fact]
    public async Task ACallersMistakeThrowsAtOnce()
    {
        var pot = await _store.GetEscrowAccountAsync("table:1");
        await using var writer = new WalletWriter(_store, _loop);
        // A lone credit of 30 has no matching debit. The exception must come from Submit itself,
        // not through the callback.
        Assert.Throws<ArgumentException>(() => writer.Submit([new WalletChange(pot, 30)], LedgerKind.Bet, "1:1", _ => { }));
    }
}
