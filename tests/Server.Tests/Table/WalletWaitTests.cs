using System.Text.Json;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Table;

/// <summary>
/// A table whose wallet transfers take their time: what depends on a transfer waits for its commit, and everything
/// that reaches the table meanwhile is handled afterwards, in order, as if the table had waited.
/// </summary>
public class WalletWaitTests
{
    private const string Watcher = "900";

    /// <summary>Three seated players with the boots through and the first turn offered; a watcher in the room.</summary>
    private static ServerTableHarness Dealt()
    {
        var h = new ServerTableHarness(holdWallet: true);
        h.Game.MemberJoined(Watcher);
        h.StartWith(101, 102, 103);
        h.ReleaseWallet();
        Assert.NotNull(h.Game.Turn);
        return h;
    }

    /// <summary>"PLAYER_RESPONDED" as the watcher heard them: who, and what they did.</summary>
    private static List<string> Responded(ServerTableHarness h) =>
        h.Transport.Inbox[Watcher].Select(t => JsonDocument.Parse(t).RootElement)
            .Where(e => e.GetProperty("TAG").GetString() == "PLAYER_RESPONDED")
            .Select(e => e.GetProperty("PLAYER_ID").GetString() + ":" + e.GetProperty("ACTION").GetString()).ToList();

    [Fact]
    public void ABetIsAnnouncedOnlyOnceItsTransferIsCommitted()
    {
        var h = Dealt();
        var better = h.TurnId;
        var coins = h.Store.Balance(long.Parse(better));

        h.Chaal(better, h.Minimum);
        Assert.Empty(Responded(h));
        Assert.Equal(better, h.TurnId);
        Assert.Equal(coins, h.Store.Balance(long.Parse(better)));
        Assert.Equal([LedgerKind.Bet], h.Held!.OpenKinds);

        h.ReleaseWallet();
        Assert.Equal([better + ":BLIND"], Responded(h));
        Assert.NotEqual(better, h.TurnId);
        Assert.Equal(coins - 10, h.Store.Balance(long.Parse(better)));
    }

    [Fact]
    public void WhatArrivesWhileATransferIsOpenIsHandledAfterItInOrder()
    {
        var h = Dealt();
        var first = h.TurnId;
        h.Chaal(first, h.Minimum);
        var second = ServerTableHarness.Id(long.Parse(first) == 103 ? 101 : long.Parse(first) + 1);

        // a repeat of the same bet, the next player's bet, and the first player's turn running out all wait
        h.Chaal(first, 10);
        h.Chaal(second, 10);
        h.Advance(h.Options.TurnTimeout + TimeSpan.FromSeconds(1));
        Assert.Empty(Responded(h));

        h.ReleaseWallet();
        // the first bet is through; the repeat came out of turn; the next bet went to the wallet in its turn
        Assert.Equal([first + ":BLIND"], Responded(h));
        Assert.Equal([LedgerKind.Bet], h.Held!.OpenKinds);

        h.ReleaseWallet();
        Assert.Equal([first + ":BLIND", second + ":BLIND"], Responded(h));
        Assert.Equal(30 + 20, h.Game.Pot);
    }

    [Fact]
    public void ABetTheWalletRefusesLeavesTheTurnWhereItWas()
    {
        var h = Dealt();
        var better = h.TurnId;
        var account = long.Parse(better);
        h.Chaal(better, h.Minimum);
        // the coins leave the account elsewhere before this bet reaches the store
        h.Store.SetBalance(account, 5);

        h.ReleaseWallet();
        Assert.Empty(Responded(h));
        Assert.Equal(better, h.TurnId);
        Assert.Equal(5, h.Game.SeatOf(better)!.Coins);

        h.Advance(h.Options.TurnTimeout);
        Assert.Equal([better + ":TIME_OUT"], Responded(h));
    }

    [Fact]
    public void TheBootsGoToTheWalletTogetherAndTheDealWaitsForTheirAnswers()
    {
        var h = new ServerTableHarness(holdWallet: true);
        h.Game.MemberJoined(Watcher);
        h.StartWith(101, 102, 103);
        Assert.Equal([LedgerKind.Boot, LedgerKind.Boot, LedgerKind.Boot], h.Held!.OpenKinds);
        Assert.Empty(h.Transport.Tagged("COLLECT_BOOT_AMOUNT"));
        h.Store.SetBalance(102, 0);

        h.ReleaseWallet();
        Assert.Equal(["101", "103"], h.Transport.Tagged("COLLECT_BOOT_AMOUNT").Select(b => b.GetProperty("PLAYER_ID").GetString()).Order());
        Assert.Equal(PlayerStatus.StoodUp, h.Game.SeatOf("102")!.Status);
        Assert.Single(h.Transport.Tagged("CARDS_INFO"));
        Assert.Equal(20, h.Game.Pot);
    }

    [Fact]
    public void AClosedTableDropsTheAnswerAndItsPotWaitsInTheEscrow()
    {
        var h = Dealt();
        var total = h.Store.Total;
        h.Chaal(h.TurnId, h.Minimum);
        var sent = h.Transport.Sent.Count;

        h.Game.Close();
        h.ReleaseWallet();
        h.Advance(h.Options.TurnTimeout);
        Assert.Equal(sent, h.Transport.Sent.Count);
        Assert.Equal(30 + 10, h.Store.EscrowBalance);
        Assert.Equal(total, h.Store.Total);
    }
}
