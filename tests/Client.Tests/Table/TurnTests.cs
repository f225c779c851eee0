/*
 * Drives a client table through ClientTableHarness and checks what the own player, id 57, sees,
 * hears and sends. A test seats players, feeds server messages as JSON text, moves time on with
 * Advance, and then reads the controls, the sound counts and the sent requests. The order of the
 * feeds matters: a turn fed on its own shows at once, while one fed after a deal is held back
 * until the own cards land.
 */
using MorvelTeenPatti;
using static ClientTableHarness;

/// <summary>The own turn and seat: the turn cue, the deal before the panel, sitting out and back in, the game's end.</summary>
public class TurnTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test class instance for each case, so no table state passes from one test
    /// to the next.
    /// </summary>
    private readonly ClientTableHarness _t = new();

    public void Dispose() => _t.Dispose();

    private TableController M => _t.Manager;

    private const string MyTurn =
        """{"TAG":"ROOM_BETTING","PLAYER_ID":"57","ROOM_MESSAGE":"Your turn","TOTAL_BET_AMOUNT":"50","TOTAL_COINS":"500","PREVIOUS_PLAYER_STATUS":"1","BET_AMOUNT":"10","TOTAL_ACTIVE_PLAYERS":"3"}""";

    private static string Status(string id, int status, string message = "") =>
        $$"""{"TAG":"PLAYER_STATUS_CHANGE","PLAYER_ID":"{{id}}","PLAYER_STATUS":"{{status}}","ROOM_MESSAGE":"{{message}}"}""";

    /// <summary>
    /// Writes one CARD_DATA entry per id, in the order given, with the same three cards for
    /// everyone; the tests using it look at when cards land, not at their values.
    /// </summary>
    private static string Deal(params string[] ids) =>
        """{"TAG":"CARDS_INFO","ROOM_MESSAGE":"dealt","CARD_DATA":[""" +
        string.Join(",", ids.Select(id => $$"""{"PLAYER_ID":"{{id}}","REAL_CARD":[52,52,52],"CARD_PLAYER_ARRAY":[52,52,52]}""")) + "]}";

    /// <summary>
    /// Counts back from the newest request: 1 is the last one sent. 0 would point past the end and
    /// throw.
    /// </summary>
    private string Sent(int fromEnd = 1) => _t.Link.Sent[^fromEnd];

    [Fact]
    public void TheOwnTurnShowsTheSecondsLeftPlaysACueAndWarnsInTheLastFive()
    {
        _t.SeatFullTable();
        _t.Feed(MyTurn);
        var cue = M.TurnCue!;
        Assert.True(cue.Highlight!.IsShown);
        Assert.Equal("Your turn: 30 s", cue.Label!.Text);
        Assert.Equal(1, _t.Played(SoundClips.Turn));

        // 20 of the 30 seconds are gone, so 10 are left and the warning must still be silent.
        _t.Advance(20);
        Assert.Equal("Your turn: 10 s", cue.Label.Text);
        Assert.Equal(0, _t.Played(SoundClips.Warning));
        // 25.5 seconds have passed and 4.5 are left, shown as 5: the label rounds up.
        _t.Advance(5.5);
        Assert.Equal("Hurry! 5 s", cue.Label.Text);
        Assert.Equal(TurnCue.WarningColor, cue.Label.Color);
        // With 2.5 seconds left the count is still one, so the warning sounds once per turn and
        // not once per second.
        _t.Advance(2);
        Assert.Equal(1, _t.Played(SoundClips.Warning));

        _t.Feed("""{"TAG":"PLAYER_RESPONDED","PLAYER_ID":"57","BET_AMOUNT":"10","BET_COIN":"20","TOTAL_COINS":"490","TOTAL_BET_AMOUNT":"60","ACTION":"BLIND"}""");
        // Asserting False on the OR requires both parts to be hidden; the response to the own move
        // clears the cue without waiting for the time to run out.
        Assert.False(cue.Highlight.IsShown || cue.Label.Owner.IsShown);
        Assert.False(_t.Controls.Owner.IsShown);
    }

    [Fact]
    public void AnOpponentsTurnGivesNoCue()
    {
        _t.SeatFullTable();
        // The same message with only the player id changed, so the id alone decides whether the
        // cue appears.
        _t.Feed(MyTurn.Replace("\"PLAYER_ID\":\"57\"", "\"PLAYER_ID\":\"31\""));
        Assert.False(M.TurnCue!.Highlight!.IsShown);
        Assert.Equal(0, _t.Played(SoundClips.Turn));
    }

    [Fact]
    public void ATurnThatComesDuringTheDealWaitsForTheOwnCardsToLand()
    {
        _t.SeatFullTable();
        _t.Feed(Deal("31", "57"));
        _t.Feed(MyTurn);
        Assert.False(_t.Controls.Owner.IsShown);
        Assert.False(M.TurnCue!.Highlight!.IsShown);
        // The two checks bracket the landing: at 0.5 s the own cards are still on their way, and
        // by 0.8 s they are down and the held-back turn shows its panel and cue.
        _t.Advance(0.5);
        Assert.False(_t.Controls.Owner.IsShown);
        _t.Advance(0.3);
        Assert.True(CardsShown(_t.Me));
        Assert.True(_t.Controls.Owner.IsShown);
        Assert.True(M.TurnCue.Highlight.IsShown);
    }

    [Fact]
    public void AMoveBeforeTheCardsLandKeepsThePanelDown()
    {
        _t.SeatFullTable();
        _t.Feed(Deal("57"));
        _t.Feed(MyTurn);
        // The turn is already over when the cards land, so the landing must not bring up the panel
        // that was waiting for it. The 2 seconds below go well past the landing time.
        _t.Feed("""{"TAG":"PLAYER_RESPONDED","PLAYER_ID":"57","BET_AMOUNT":"0","BET_COIN":"10","TOTAL_COINS":"490","TOTAL_BET_AMOUNT":"50","ACTION":"TIME_OUT"}""");
        _t.Advance(2);
        Assert.False(_t.Controls.Owner.IsShown);
    }

    [Fact]
    public void SittingOutNextHandCanBeTakenBack()
    {
        _t.SeatFullTable();
        var panel = M.SitOut!;
        Assert.True(panel.SitOutButton!.IsShown);
        Assert.False(panel.ImBackButton!.IsShown || panel.SitBackInButton!.IsShown);

        // No server message is fed in this test: the buttons and the notice follow the click
        // itself.
        Assert.True(_t.Game.Click("SitOutButton"));
        Assert.Equal("""{"TAG":"STAND_UP", "PLAYER_ID":"57"}""", Sent());
        Assert.True(panel.ImBackButton.IsShown);
        Assert.Equal(SitOutPanel.PendingText, panel.Notice!.Text);

        // Coming back has no message of its own; it sends a GAME_REQUEST with the player's name.
        Assert.True(_t.Game.Click("ImBackButton"));
        Assert.StartsWith("{\"TAG\":\"GAME_REQUEST\", \"DISPLAY_NAME\":\"Asha\"", Sent());
        Assert.True(panel.SitOutButton.IsShown);
        Assert.False(panel.Notice.Owner.IsShown);
    }

    [Fact]
    public void AStoodUpPlayerKeepsTheNoticeAndSitsBackIn()
    {
        _t.SeatFullTable(2, "0,13,51", "0,13,51");
        Assert.True(CardsShown(_t.Me));
        // Unlike the pending sit-out above, this is the server's word that the player has stood
        // up, so the button offered is SitBackIn and not ImBack.
        _t.Feed(Status("57", 8, "Asha stood up"));
        var panel = M.SitOut!;
        Assert.True(panel.SitBackInButton!.IsShown);
        Assert.False(panel.SitOutButton!.IsShown);
        Assert.Equal(SitOutPanel.StoodUpText, panel.Notice!.Text);

        // Another player's status text goes to RoomMessage, which is separate from the panel's
        // notice; sharing one text would wipe out the own stood-up notice.
        _t.Feed(Status("31", 5, "Ravi left the table"));
        Assert.Equal("Ravi left the table", M.RoomMessage!.Text);
        Assert.True(panel.Notice.Owner.IsShown);
        Assert.Equal(SitOutPanel.StoodUpText, panel.Notice.Text);

        // the others play on: the stood-up seat's last hand goes, its pill stays empty
        _t.Feed("""{"TAG":"START_NEW_GAME","ROOM_MESSAGE":"New game"}""");
        Assert.False(CardsShown(_t.Me));
        Assert.True(panel.Notice.Owner.IsShown);

        Assert.True(_t.Game.Click("SitBackInButton"));
        Assert.StartsWith("""{"TAG":"GAME_REQUEST", """, Sent());
        // A room info that lists 57 at the table again puts the panel back to its seated state.
        _t.Feed(RoomInfo(Seat("57", "Asha", 2, 6, coins: "1000"), Seat("42", "Meera", 4)));
        Assert.False(panel.SitBackInButton.IsShown || panel.Notice.Owner.IsShown);
        Assert.True(panel.SitOutButton.IsShown);
    }

    [Fact]
    public void TheOwnBetPillShowsTheOwnBetsInThisGame()
    {
        _t.SeatFullTable();
        var pill = _t.Me.BetPill!;
        Assert.False(pill.IsShown);
        _t.Feed("""{"TAG":"COLLECT_BOOT_AMOUNT","PLAYER_ID":"57","BOOT_AMOUNT":"10","TOTAL_COINS":"990","TOTAL_BET_AMOUNT":"10"}""");
        Assert.True(pill.IsShown);
        Assert.Equal("10", _t.Me.TotalBetAmount!.Text);
        // 30 is the boot of 10 plus this bet of 20, which BET_COIN also carries. The 70 in
        // TOTAL_BET_AMOUNT must not show here yet.
        _t.Feed("""{"TAG":"PLAYER_RESPONDED","PLAYER_ID":"57","BET_AMOUNT":"20","BET_COIN":"30","TOTAL_COINS":"970","TOTAL_BET_AMOUNT":"70","ACTION":"CHAAL"}""");
        Assert.Equal("30", _t.Me.TotalBetAmount.Text);

        // On a win the pill changes meaning, from the own bets to the 70 that was won.
        _t.Feed("""{"TAG":"WINNER_PLAYER","PLAYER_ID":"57","TOTAL_BET_AMOUNT":"70"}""");
        Assert.Equal("70", _t.Me.TotalBetAmount.Text);
        _t.Feed("""{"TAG":"START_NEW_GAME","ROOM_MESSAGE":"New game"}""");
        Assert.False(pill.IsShown);
        // The new game counts from zero: 10, and not 10 on top of the last game's 30 or 70.
        _t.Feed("""{"TAG":"COLLECT_BOOT_AMOUNT","PLAYER_ID":"57","BOOT_AMOUNT":"10","TOTAL_COINS":"1030","TOTAL_BET_AMOUNT":"10"}""");
        Assert.Equal("10", _t.Me.TotalBetAmount.Text);
    }

    /// <summary>
    /// Three ways a game can end: the own win with WIN_KIND PACKED, an opponent's win, and a draw.
    /// </summary>
    [Theory]
    [InlineData("""{"TAG":"WINNER_PLAYER","PLAYER_ID":"57","TOTAL_BET_AMOUNT":"70","WIN_KIND":"PACKED"}""")]
    [InlineData("""{"TAG":"WINNER_PLAYER","PLAYER_ID":"31","TOTAL_BET_AMOUNT":"70"}""")]
    [InlineData("""{"TAG":"DRAW_MATCH","DEAL":"31","ROOM_MESSAGE":"draw","PLAYERS":[{"cards":[1,2,3],"player_name":"Asha","prize":"35","orignal_cards":[4,5,6]}]}""")]
    public void TheEndOfTheGameTakesThePanelAndCueDown(string end)
    {
        _t.SeatFullTable();
        _t.Feed(MyTurn);
        Assert.True(_t.Controls.Owner.IsShown);
        _t.Feed(end);
        Assert.False(_t.Controls.Owner.IsShown);
        Assert.False(_t.Controls.SeeButton!.IsShown);
        Assert.False(M.TurnCue!.Highlight!.IsShown);
        // Gives anything still timed the chance to run; the panel must not come back after the
        // end.
        _t.Advance(1);
        Assert.False(_t.Controls.Owner.IsShown);
    }

    /// <summary>
    /// Only a usable number picks the sprite. A missing key, 99 and the non-number x all fall back
    /// to Avatar/2, the picture of that seat.
    /// </summary>
    [Theory]
    [InlineData(",\"PROFILE_PIC\":\"5\"", "Avatar/5")]
    [InlineData("", "Avatar/2")]
    [InlineData(",\"PROFILE_PIC\":\"99\"", "Avatar/2")]
    [InlineData(",\"PROFILE_PIC\":\"x\"", "Avatar/2")]
    public void OpponentsShowTheirChosenAvatarOrTheSeatsOwn(string key, string sprite)
    {
        // Reopens the seat's JSON object to add the key, then closes it with one brace, so Seat's
        // text must end in exactly one.
        var ravi = Seat("31", "Ravi", 3).TrimEnd('}') + key + "}";
        _t.Feed(RoomInfo(Seat("57", "Asha", 2, coins: "100"), ravi));
        Assert.Equal(sprite, _t.Slot(0).Pic!.Sprite);
    }

    [Fact]
    public void ANewAvatarInALaterRoomInfoIsShown()
    {
        _t.SeatFullTable();
        // Ravi is already seated, so this checks that an occupied slot is redrawn and not only a
        // newly filled one.
        _t.Feed(RoomInfo(Seat("57", "Asha", 2, coins: "100"), Seat("31", "Ravi", 3).TrimEnd('}') + ""","PROFILE_PIC":"7"}"""));
        Assert.Equal("Avatar/7", _t.Slot(0).Pic!.Sprite);
    }
}
