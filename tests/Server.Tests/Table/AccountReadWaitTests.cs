namespace TeenPatti.Server.Tests.Table;

/// <summary>
/// A table whose account reads take their time: a seat or a game start waits for its read, and what reaches the
/// table meanwhile is handled afterwards, in order, as if the table had waited for the store.
/// </summary>
public class AccountReadWaitTests
{
    /// <summary>The open reads, one group of accounts after another: "101,102;104".</summary>
    private static string OpenReads(ServerTableHarness h) => string.Join(";", h.Held!.OpenReads.Select(r => string.Join(",", r)));

    private static ServerTableHarness Seated(params long[] ids)
    {
        var h = new ServerTableHarness(holdReads: true);
        foreach (var id in ids)
        {
            h.Join(id);
            h.ReleaseReads();
        }
        return h;
    }

    [Fact]
    public void RequestsArrivingWhileASeatIsReadAreHandledAfterItInOrder()
    {
        var h = Seated(101, 102, 103, 104);
        // the last free seat is asked for by 105, then by 106 and by 105 again before the store answers
        h.Join(105);
        h.Join(106);
        h.Rejoin("105");
        Assert.Equal("105", OpenReads(h));
        Assert.Null(h.Game.SeatOf("105"));
        Assert.False(h.Transport.Inbox.ContainsKey("105"));

        h.ReleaseReads();
        // 105 has the seat; 106 then found the table full; 105's repeat got a fresh seat list for 105 alone
        Assert.Equal("", OpenReads(h));
        Assert.Equal(4, h.Game.SeatOf("105")!.Position);
        Assert.Null(h.Game.SeatOf("106"));
        Assert.Equal(5, h.Game.Seats.Count());
        Assert.Equal(2, h.Transport.TagsHeardBy("105").Count(t => t == "ROOM_INFO"));
        Assert.False(h.Transport.Inbox.ContainsKey("106"));
    }

    [Theory]
    [InlineData(false)] // no such account
    [InlineData(true)] // the store cannot be reached
    public void ASeatWhoseAccountCannotBeReadIsRefusedAndWhatWaitedBehindItIsHandled(bool unreachable)
    {
        var h = Seated(101);
        var total = h.Store.Total;
        const string asker = "102";
        h.Game.MemberJoined(asker);
        if (unreachable) h.Store.Add(102, 1000);
        h.Say(asker, ServerTableHarness.Request("GAME_REQUEST", ("DISPLAY_NAME", "p")));
        h.Join(103);
        var sent = h.Transport.Sent.Count;
        h.Store.Unreachable = unreachable;

        h.ReleaseReads();
        // the refusal is silent, as for any seat request the table cannot take, and the next request goes on
        Assert.Null(h.Game.SeatOf(asker));
        Assert.Equal(sent, h.Transport.Sent.Count);
        Assert.Equal("103", OpenReads(h));

        h.Store.Unreachable = false;
        if (!unreachable) h.Store.Add(102, 1000);
        h.ReleaseReads();
        h.Rejoin(asker);
        h.ReleaseReads();
        Assert.Equal([0, 1, 2], new[] { "101", "103", asker }.Select(p => h.Game.SeatOf(p)!.Position));
        Assert.Equal(total + 2000, h.Store.Total);
    }

    [Theory]
    [InlineData(500, 490, true)] // won elsewhere meanwhile: the boot comes out of the coins read now
    [InlineData(5, 5, false)] // spent elsewhere: too few for the boot, so the player stands up
    public void AGameStartDealsOnlyOnceItsReadsAnswerWithTheCoinsTheyFound(long coinsNow, long coinsAfterBoot, bool dealtIn)
    {
        var h = Seated(101, 102, 103);
        h.Advance(h.Options.StartDelay);
        h.Store.SetBalance(102, coinsNow);
        var players = new[] { "101", "102", "103", "104" };
        var total = h.Coins(players[..3]) + 1000;
        // a newcomer's request arrives while the start's reads are open: it waits for them
        h.Join(104);
        Assert.Equal("101,102,103", OpenReads(h));
        Assert.Empty(h.Transport.Tagged("COLLECT_BOOT_AMOUNT"));
        Assert.Empty(h.Transport.Tagged("CARDS_INFO"));
        Assert.Equal(1000, h.Store.Balance(101));

        h.ReleaseReads();
        Assert.Single(h.Transport.Tagged("CARDS_INFO"));
        Assert.Equal(coinsAfterBoot, h.Game.SeatOf("102")!.Coins);
        Assert.Equal(coinsAfterBoot, h.Store.Balance(102));
        Assert.Equal(dealtIn, h.Game.SeatOf("102")!.InGame);
        Assert.Equal(dealtIn ? 30 : 20, h.Game.Pot);
        Assert.Equal("104", OpenReads(h));

        h.ReleaseReads();
        Assert.False(h.Game.SeatOf("104")!.InGame);
        Assert.Equal(total, h.Coins(players));
    }

    [Fact]
    public void APlayerSittingInAgainWaitsForTheReadOfThePicture()
    {
        var h = Seated(101, 102);
        h.Say("101", ServerTableHarness.Request("STAND_UP", ("PLAYER_ID", "101")));
        Assert.Equal(PlayerStatus.StoodUp, h.Game.SeatOf("101")!.Status);
        h.Store.SetImage(101, 7);

        h.Rejoin("101");
        h.Rejoin("101");
        Assert.Equal("101", OpenReads(h));
        Assert.Equal(PlayerStatus.StoodUp, h.Game.SeatOf("101")!.Status);

        h.ReleaseReads();
        // sat in with the new picture; the second request was then a repeat, answered to the player alone
        Assert.Equal("", OpenReads(h));
        Assert.Equal(PlayerStatus.Waiting, h.Game.SeatOf("101")!.Status);
        Assert.Equal(7, h.Game.SeatOf("101")!.Image);
    }

    [Fact]
    public void ABetTheWalletRefusesReadsTheCoinsBeforeTheTableGoesOn()
    {
        var h = new ServerTableHarness(holdWallet: true, holdReads: true);
        foreach (var id in new long[] { 101, 102, 103 })
        {
            h.Join(id);
            h.ReleaseReads();
        }
        h.Advance(h.Options.StartDelay);
        h.ReleaseReads();
        h.ReleaseWallet();
        var better = h.TurnId;
        h.Chaal(better, h.Minimum);
        h.Store.SetBalance(long.Parse(better), 5);

        h.ReleaseWallet();
        h.Chaal(better, h.Minimum);
        Assert.Equal(better, OpenReads(h));
        Assert.Equal(0, h.Held!.Open);

        h.ReleaseReads();
        // the bet that waited meanwhile was judged on the coins read: too few, so it never went to the wallet
        Assert.Equal(5, h.Game.SeatOf(better)!.Coins);
        Assert.Equal(0, h.Held.Open);
        Assert.Equal(better, h.TurnId);
    }
}
