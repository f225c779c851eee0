/*
 * Feeds single JSON messages to the table controller and checks the seats, texts, timers and
 * betting panel that result. A ROOM_INFO message comes first where a test needs players, because
 * later messages find a seat by its player id. Opponents are placed relative to the stored
 * MY_POSITION, which makes the order of records inside that message matter. Several tests leave
 * out a key or send a bad text to pin down how far a message is applied before it stops.
 */
using MorvelTeenPatti;
using static ClientTableHarness;

public class ControllerTests : IDisposable
{
    private readonly ClientTableHarness _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// An empty slot becomes "-", so one comparison covers both the order of the players and the
    /// gaps between them.
    /// </summary>
    private string[] SlotIds() => _t.Manager.PlayerList.Select(p => p!.IsSeated ? p.PlayerId : "-").ToArray();

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4 }, new[] { "p1", "p2", "p3", "p4" })]
    [InlineData(3, new[] { 4, 0, 1, 2 }, new[] { "p4", "p0", "p1", "p2" })]
    [InlineData(4, new[] { 0, 1, 2, 3 }, new[] { "p0", "p1", "p2", "p3" })]
    public void OpponentsTakeTheirSlotsByRotation(int mine, int[] positions, string[] slots)
    {
        // The local record goes first and carries coins, since that is what stores MY_POSITION for
        // placing the others. The slot is (position - mine - 1 + 5) % 5: with mine at 3, position
        // 4 takes slot 0 and position 0 takes slot 1.
        var seats = positions.Select(p => Seat("p" + p, "P" + p, p)).Prepend(Seat("57", "Asha", mine, coins: "100"));
        _t.Feed(RoomInfo(seats.ToArray()));
        Assert.Equal(mine, _t.Prefs.GetInt("MY_POSITION"));
        Assert.Equal(slots, SlotIds());
    }

    [Fact]
    public void ARecordAtTheLocalPositionStopsTheRest()
    {
        // Player 99 claims position 2, which is the local one. Reading ends there, so 42 gets no
        // seat although its own position is free.
        _t.Feed(RoomInfo(Seat("57", "Asha", 2, coins: "100"), Seat("31", "Ravi", 3), Seat("99", "Twin", 2), Seat("42", "Meera", 4)));
        Assert.Equal(["31", "-", "-", "-"], SlotIds());
    }

    [Fact]
    public void TheSameRoomInfoTwiceSeatsNobodyTwiceAndKeepsNames()
    {
        _t.SeatFullTable();
        // Slot 0 takes the new status and cards but keeps its first name. Players 64 and 88 are
        // absent from this second message and still hold their slots.
        _t.Feed(RoomInfo(Seat("57", "Asha", 2, coins: "100"), Seat("31", "Renamed", 3, 2, "0,13,51"), Seat("42", "Meera", 4)));
        Assert.Equal(["31", "42", "64", "88"], SlotIds());
        Assert.Equal("Ravi", _t.Slot(0).PlayerName);
        Assert.Equal("SEEN", _t.Slot(0).Status!.Text);
        Assert.True(CardsShown(_t.Slot(0)));
    }

    [Fact]
    public void ALocalRecordWithoutCoinsUpdatesTheSeatButNotThePosition()
    {
        // The stored 0 differs from the 2 in the record below, so an unwanted update of the
        // position would show. By the old value, position 3 falls in slot 2.
        _t.Prefs.SetInt("MY_POSITION", 0);
        _t.Feed(RoomInfo(Seat("57", "Asha", 2, 1, "4,17,30"), Seat("31", "Ravi", 3)));
        Assert.True(_t.Me.IsSeated);
        Assert.Equal("Asha", _t.Me.PlayerName);
        Assert.Equal("BLIND", _t.Me.Status!.Text);
        Assert.Equal(PlayerStatus.Blind, _t.Controls.MyStatus);
        Assert.True(CardsShown(_t.Me));
        Assert.Equal(0, _t.Prefs.GetInt("MY_POSITION"));
        Assert.Equal(["-", "-", "31", "-"], SlotIds()); // placed by the old position 0
    }

    [Theory]
    [InlineData("""{"TAG":"ROOM_INFO","ROOM_DATA":[{"PLAYER_ID":"57","TABLE_POS":"2","PLAYER_STATUS":"1","CARD_PLAYER_ARRAY":[-1,-1,-1],"REAL_CARD":[-1,-1,-1],"TOTAL_COINS":"12.5"}]}""", "12.50")]
    [InlineData("""{"TAG":"ROOM_BETTING","PLAYER_ID":"57","TOTAL_COINS":"12.5","PREVIOUS_PLAYER_STATUS":"1","BET_AMOUNT":"10","TOTAL_ACTIVE_PLAYERS":"3"}""", "12.50")]
    [InlineData("""{"TAG":"PLAYER_RESPONDED","PLAYER_ID":"57","BET_AMOUNT":"10","TOTAL_COINS":"12.5"}""", "12.5")]
    [InlineData("""{"TAG":"COLLECT_BOOT_AMOUNT","PLAYER_ID":"57","BOOT_AMOUNT":"10","TOTAL_COINS":"12.5"}""", "12.5")]
    public void CoinTextsAreTwoDecimalOrGeneralByMessage(string message, string coins)
    {
        // The same 12.5 is written as "12.50" by ROOM_INFO and ROOM_BETTING but as "12.5" by the
        // other two, so the text depends on which message came last.
        _t.Feed(message);
        Assert.Equal(coins, _t.Controls.UserCoins!.Text);
    }

    [Theory]
    [InlineData("Ravi", """{"TAG":"ROOM_INFO","ROOM_MESSAGE":"hi","ROOM_DATA":[{"PLAYER_ID":"31","TABLE_POS":"3","PLAYER_STATUS":"1","CARD_PLAYER_ARRAY":[-1],"REAL_CARD":[-1]}]}""")]
    [InlineData(Server, """{"TAG":"room_info","ROOM_MESSAGE":"hi","ROOM_DATA":[{"PLAYER_ID":"31","TABLE_POS":"3","PLAYER_STATUS":"1","CARD_PLAYER_ARRAY":[-1],"REAL_CARD":[-1]}]}""")]
    [InlineData(Server, """{"TAG":"ROOM_INFO","ROOM_MESSAGE":"hi" """)]
    [InlineData(Server, """not a message""")]
    public void TextsThatAreNotTableMessagesAreIgnored(string sender, string text)
    {
        _t.Feed(text, sender);
        // The first two cases hold a complete message that would set this text and seat player 31.
        // An empty label therefore shows that the sender and the exact case of the tag are
        // checked. The other two cases also show that broken JSON does not throw.
        Assert.Equal("", _t.Manager.RoomMessage!.Text);
        Assert.All(_t.Manager.PlayerList, p => Assert.False(p!.IsSeated));
    }

    [Theory]
    [InlineData("""{"TAG":"PLAYER_STATUS_CHANGE","ROOM_MESSAGE":"packed","PLAYER_ID":"31","PLAYER_STATUS":"3"}""")]
    [InlineData("""{"TAG":"PLAYER_STATUS_CHANGE","ROOM_MESSAGE":"packed","PLAYER_ID":31,"PLAYER_STATUS":3}""")]
    public void NumbersSentAsJsonNumbersReadLikeQuotedOnes(string message)
    {
        _t.SeatFullTable();
        _t.Feed(message);
        Assert.Equal("packed", _t.Manager.RoomMessage!.Text);
        Assert.Equal(PlayerStatus.Packed, _t.Slot(0).MyStatus);
        Assert.Equal("PACK", _t.Slot(0).Status!.Text);
    }

    [Fact]
    public void APlayerRespondedWithoutBetAmountSetsOnlyTheLabel()
    {
        _t.SeatFullTable();
        // Starts the timer of slot 0 and sets the pot to 40, which gives the next message
        // something it could wrongly change.
        _t.Feed("""{"TAG":"ROOM_BETTING","PLAYER_ID":"31","ROOM_MESSAGE":"Ravi to act","TOTAL_BET_AMOUNT":"40"}""");
        // Counted after the setup, because earlier messages may have played the chip clip as well.
        var chips = _t.Played(_t.Game.Context.Sound.Chip);
        // BET_COIN does not stand in for BET_AMOUNT: the room message is written, then the pot,
        // the timer and the floating coin stay as they were.
        _t.Feed("""{"TAG":"PLAYER_RESPONDED","ROOM_MESSAGE":"Ravi bet","PLAYER_ID":"31","TOTAL_BET_AMOUNT":"50","BET_COIN":"20"}""");
        Assert.Equal("Ravi bet", _t.Manager.RoomMessage!.Text);
        Assert.Equal("40", _t.Manager.DealerCoin!.Text);
        Assert.Equal(chips, _t.Played(_t.Game.Context.Sound.Chip));
        Assert.True(_t.Slot(0).IsTimerOn);
        Assert.False(_t.Slot(0).FloatCoinBase!.ShownSelf);
    }

    [Theory]
    [InlineData("TOTAL_COINS", "460", 1, 20f, 3)]
    [InlineData("PREVIOUS_PLAYER_STATUS", "300.00", 1, 20f, 3)]
    [InlineData("BET_AMOUNT", "300.00", 2, 20f, 3)]
    [InlineData("TOTAL_ACTIVE_PLAYERS", "300.00", 2, 60f, 3)]
    public void ATurnWithoutANumberStopsAtThatKey(string missing, string coins, int previous, float stake, int players)
    {
        _t.SeatFullTable(status: 2);
        // Sets known old values: previous status 1, stake 20 and three players. The local player
        // is seen after a blind one, so the bet is worked out as 40.
        _t.Feed("""{"TAG":"ROOM_BETTING","PLAYER_ID":"57","TOTAL_COINS":"500","PREVIOUS_PLAYER_STATUS":"1","BET_AMOUNT":"20","TOTAL_ACTIVE_PLAYERS":"3"}""");
        // Ends that turn, which hides the panel, stops the timer and leaves the coins at "460" for
        // the comparison below.
        _t.Feed("""{"TAG":"PLAYER_RESPONDED","PLAYER_ID":"57","BET_AMOUNT":"40","TOTAL_COINS":"460"}""");
        var fields = new Dictionary<string, string>
        {
            ["TOTAL_COINS"] = "300", ["PREVIOUS_PLAYER_STATUS"] = "2", ["BET_AMOUNT"] = "60", ["TOTAL_ACTIVE_PLAYERS"] = "2",
        };
        // The keys are read in the order listed, and reading stops at the first one missing.
        // Without BET_AMOUNT, for example, coins become 300.00 and the previous status 2, while
        // the stake stays 20 and the players stay 3.
        fields.Remove(missing);
        var turn = string.Concat(fields.Select(f => $",\"{f.Key}\":\"{f.Value}\""));
        _t.Feed("""{"TAG":"ROOM_BETTING","PLAYER_ID":"57","ROOM_MESSAGE":"your turn","TOTAL_BET_AMOUNT":"90" """ + turn + "}");

        var c = _t.Controls;
        Assert.Equal("your turn", _t.Manager.RoomMessage!.Text);
        Assert.Equal("90", _t.Manager.DealerCoin!.Text);
        Assert.Equal(coins, c.UserCoins!.Text);
        Assert.Equal(((PlayerStatus)previous, stake, players), (c.PreviousPlayerStatus, c.StakeAmount, c.TotalPlayer));
        Assert.Equal("40", c.BetCoins!.Text); // not worked out again
        // The panel opens and the timer starts only after the last number has been read, so an
        // incomplete turn offers no buttons.
        Assert.False(c.Owner.IsShown);
        Assert.False(_t.Me.IsTimerOn);
    }

    [Theory]
    [InlineData(1, PlatformKind.Android, 1)]
    [InlineData(1, PlatformKind.Linux, 0)]
    [InlineData(0, PlatformKind.Android, 0)]
    public void TheLocalTurnShowsThePanelAndVibratesOnlyOnAndroid(int vibration, PlatformKind platform, int buzzes)
    {
        var device = new FakeDevice { Platform = platform };
        // The device is handed over at construction, so this test needs a harness of its own
        // besides the shared field.
        using var t = new ClientTableHarness(device: device);
        t.Prefs.SetInt("VIBRATION", vibration);
        t.Feed("""{"TAG":"ROOM_BETTING","PLAYER_ID":"57","TOTAL_COINS":"500","PREVIOUS_PLAYER_STATUS":"1","BET_AMOUNT":"10","TOTAL_ACTIVE_PLAYERS":"3"}""");
        Assert.True(t.Controls.Owner.IsShown);
        Assert.True(t.Me.IsTimerOn);
        // The buzz needs both the preference and Android, while the panel and the timer above
        // appear in every case.
        Assert.Equal(buzzes, device.Vibrations);
    }

    [Fact]
    public void TheTableLimitsAreShownFromTheSession()
    {
        _t.Advance(0.05);
        // No message is fed here. 640 and 5120 are what the harness put in the session before it
        // loaded the screen.
        Assert.Equal("640", _t.Game.Text("MaxBet"));
        Assert.Equal("5120", _t.Game.Text("PotLimit"));
    }
}
