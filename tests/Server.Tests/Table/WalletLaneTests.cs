/*
 * Submits bets to a WalletWriter from the table loop and checks the order, results and coin totals
 * that come out. Transfers of one game share a lane, picked by hashing its reference, so they stay
 * in order while other lanes carry on. The gated store can hold or fail a game's commit, which
 * lets a test fix what is in progress before it submits more. Callbacks arrive on the loop, so the
 * lists they fill need no lock, and completion sources carry the signal back to the test.
 */
using System.Globalization;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>The wallet writer committing in lanes side by side, over a store whose commits the test holds or fails.</summary>
public sealed class WalletLaneTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly GatedWalletStore _store = new();
    private readonly TableLoop _loop = new(TimeProvider.System);
    /// <summary>
    /// The escrow account that takes the other side of the bets, so the changes in a transfer sum
    /// to zero.
    /// </summary>
    private readonly long _pot;

    public WalletLaneTests()
    {
        _pot = _store.GetEscrowAccountAsync("table:1").Result;
        _loop.Start();
    }

    public void Dispose() => _loop.Dispose();

    /// <summary>The lane the writer gives a game's transfers: the same for one reference for the whole process.</summary>
    private static int LaneOf(string reference, int lanes) => (int)((uint)StringComparer.Ordinal.GetHashCode(reference) % (uint)lanes);

    /// <summary>Two games whose transfers take different lanes.</summary>
    private static (string, string) ApartGames(int lanes)
    {
        // String hash codes differ from one process to the next, so a fixed pair of names could
        // share a lane in some runs; the second game is searched for instead. This needs at least
        // two lanes, since First throws when no game differs.
        var games = Enumerable.Range(1, 100).Select(g => "room:" + g.ToString(CultureInfo.InvariantCulture)).ToList();
        return (games[0], games.First(g => LaneOf(g, lanes) != LaneOf(games[0], lanes)));
    }

    /// <summary>One bet of <paramref name="coins"/> from <paramref name="player"/> into the pot, submitted on the loop.</summary>
    private Task BetAsync(WalletWriter writer, long player, long coins, string game, Action<bool> done) =>
        _loop.InvokeAsync(() => writer.Submit([new WalletChange(player, -coins), new WalletChange(_pot, coins)], LedgerKind.Bet, game, done));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public async Task EachGamesTransfersLandAndAreAnsweredInTheirOrderAndEachOnce(int lanes)
    {
        // Twelve games over at most four lanes force some games to share one, so order is tested
        // within a shared lane too.
        const int games = 12, bets = 25;
        var players = Enumerable.Range(1, games).Select(g => _store.Inner.Add(100 + g, 1000)).ToArray();
        var total = _store.Inner.Total;
        var answers = Enumerable.Range(0, games).Select(_ => new List<(long Coins, bool Applied, bool OnLoop)>()).ToArray();
        var answered = 0;
        // Continuations run asynchronously so that the test does not resume inside the callback on
        // the loop thread and block it.
        var all = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using (var writer = new WalletWriter(_store, _loop, lanes: lanes))
        {
            // the games' bets interleaved, as many tables submit them from one loop
            await _loop.InvokeAsync(() =>
            {
                for (var bet = 1; bet <= bets; bet++)
                    for (var g = 0; g < games; g++)
                    {
                        // Copies are needed because the callback runs later, when the loop
                        // variables have moved on; without them answers would be filed under the
                        // wrong game or amount.
                        var (game, coins) = (g, (long)bet);
                        writer.Submit([new WalletChange(players[g], -coins), new WalletChange(_pot, coins)], LedgerKind.Bet, "room:" + g.ToString(CultureInfo.InvariantCulture),
                            applied =>
                            {
                                answers[game].Add((coins, applied, _loop.IsLoopThread));
                                if (++answered == games * bets) all.SetResult();
                            });
                    }
            });
            await all.Task.WaitAsync(Patience);
        }

        var inOrder = Enumerable.Range(1, bets).Select(b => ((long)b, true, true)).ToList();
        Assert.All(answers, a => Assert.Equal(inOrder, a));
        for (var g = 0; g < games; g++)
        {
            // The player's change comes first in the transfer and is negative, so negating it
            // gives the bet. The bets 1 to 25 sum to 325, leaving 675 of the 1,000.
            var landed = _store.Applied.Where(t => t.Changes[0].AccountId == players[g]).Select(t => -t.Changes[0].Delta);
            Assert.Equal(Enumerable.Range(1, bets).Select(b => (long)b), landed);
            Assert.Equal(1000 - bets * (bets + 1) / 2, _store.Inner.Balance(players[g]));
        }
        Assert.Equal(games * bets, _store.Applied.Count);
        Assert.Equal(total, _store.Inner.Total);
    }

    [Theory]
    [InlineData(false)] // the commit is slow
    [InlineData(true)] // the commit fails as a whole
    public async Task AHeldUpLaneHoldsUpNoOtherAndGoesOnAfterwards(bool fails)
    {
        var (slow, other) = ApartGames(4);
        var asha = _store.Inner.Add(101, 1000);
        var bela = _store.Inner.Add(102, 1000);
        var total = _store.Inner.Total;
        var answers = new List<string>();
        var firstOfSlow = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var secondOfSlow = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var ofOther = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _store.Hold(slow);
        await using (var writer = new WalletWriter(_store, _loop, lanes: 4))
        {
            await BetAsync(writer, asha, 30, slow, applied => { answers.Add("slow " + applied); firstOfSlow.SetResult(); });
            // Waiting until the first bet has reached the store keeps the second out of the same
            // commit, so a failure hits only the first.
            await _store.Reached(slow).WaitAsync(Patience);
            // the slow game's next bet queues behind its first; the other game's bet is committed meanwhile
            await BetAsync(writer, asha, 40, slow, applied => { answers.Add("slow " + applied); secondOfSlow.SetResult(); });
            await BetAsync(writer, bela, 50, other, applied => { answers.Add("other " + applied); ofOther.SetResult(); });
            await ofOther.Task.WaitAsync(Patience);
            Assert.Equal(["other True"], await _loop.InvokeAsync(() => answers.ToList()));

            _store.Let(slow, fails);
            await Task.WhenAll(firstOfSlow.Task, secondOfSlow.Task).WaitAsync(Patience);
        }

        Assert.Equal(["other True", fails ? "slow False" : "slow True", "slow True"], answers);
        // With a slow commit both bets land and 930 remains; with a failed one only the 40 is
        // taken and 960 remains.
        Assert.Equal(1000 - (fails ? 0 : 30) - 40, _store.Inner.Balance(asha));
        Assert.Equal(950, _store.Inner.Balance(bela));
        Assert.Equal(total, _store.Inner.Total);
    }

    [Fact]
    public async Task AReadWaitsForNoCommitAndAnswersInTheOrderAsked()
    {
        var (game, _) = ApartGames(4);
        var asha = _store.Inner.Add(101, 1000);
        var bela = _store.Inner.Add(102, 700);
        _store.Hold(game);
        await using var writer = new WalletWriter(_store, _loop, lanes: 4);
        await BetAsync(writer, asha, 30, game, _ => { });
        await _store.Reached(game).WaitAsync(Patience);

        var read = new TaskCompletionSource<(AccountInfo?[] Accounts, bool OnLoop)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Account 999 does not exist, so its place in the answer must hold null and not shift the
        // accounts after it.
        await _loop.InvokeAsync(() => writer.Read([bela, 999, asha], accounts => read.SetResult((accounts, _loop.IsLoopThread))));
        var (accounts, onLoop) = await read.Task.WaitAsync(Patience);

        Assert.True(onLoop);
        Assert.Equal([bela, null, asha], accounts.Select(a => a?.Id));
        // The 30 coin bet is still held in its commit, so the read shows the full 1,000.
        Assert.Equal([700, 1000], new[] { accounts[0]!.Coins, accounts[2]!.Coins });
        // Lets the held commit finish before the writer is disposed at the end of the method.
        _store.Let(game);
    }
}
