/*
 * Follows a hand to its end: side shows between opponents or with the local player, the winner's
 * reveal, and draws. The constructor leaves Asha (57, local) and Meera (42) seen and Ravi (31)
 * blind, each with a shown hand that differs from the real one, so a test can tell the large cards
 * from the small real-card strip. Messages go in through Feed and taps through Click, and the
 * answers are read from the recording link. Several tests depend on delayed hides that outlast the
 * message that started them, so the order of Feed, Show and Advance matters.
 */
using System.Numerics;
using MorvelTeenPatti;
using static ClientTableHarness;

public class ShowdownTests : IDisposable
{
    private readonly ClientTableHarness _t = new();

    public ShowdownTests()
    {
        _t.SeatFullTable(status: 1, cards: "52,52,52", real: "52,52,52");
        _t.SeatFullTable(status: 1, cards: "52,52,52", real: "52,52,52"); // newcomers get their hands the second time
        // The first list is the hand on the large cards, the second the real one behind the strip.
        // Seats not named here keep their 52s, which show as backs.
        _t.Feed(RoomInfo(
            Seat("57", "Asha", 2, 2, "12,25,38", "5,20,40", "500"),
            Seat("31", "Ravi", 3, 1, "0,1,2", "3,17,30"),
            Seat("42", "Meera", 4, 2, "9,22,48", "10,23,49")));
    }

    public void Dispose() => _t.Dispose();

    private TableController M => _t.Manager;
    private SideShowResult Result => M.SideShowResultPop!.Get<SideShowResult>()!;
    private bool LineShown => M.SideShowLine!.Owner.IsShown;

    /// <summary>
    /// Builds the message that ends a side show; from is the player who asked and to the one who
    /// was asked.
    /// </summary>
    private static string CardShow(string from, string to, string winner) =>
        $$"""{"TAG":"SIDE_SHOW_CARD_SHOW","ROOM_MESSAGE":"side show done","SIDE_SHOW_FROM_ID":"{{from}}","SIDE_SHOW_TO_ID":"{{to}}","WINNER_ID":"{{winner}}"}""";

    [Fact]
    public void ASideShowBetweenTwoOpponentsDrawsTheLineAndStillHidesThePanelsLater()
    {
        _t.Feed("""{"TAG":"SIDE_SHOW_TRANSFER","SIDE_SHOW_TO_ID":"31","SIDE_SHOW_FROM_ID":"42","ROOM_MESSAGE":"Meera asks Ravi"}""");
        Assert.True(LineShown);
        Assert.False(M.AskSideShowPopUp!.IsShown);
        // Shown by hand as a witness. No popup opens for a side show between others, so the panel
        // going down between 2.9 and 3.1 seconds is what proves the timed hide still ran.
        M.DrawResultPanel!.Show();
        _t.Feed(CardShow("42", "31", "31"));
        Assert.False(M.SideShowResultPop!.IsShown);
        _t.Advance(2.9);
        Assert.True(M.DrawResultPanel.IsShown);
        _t.Advance(0.2);
        Assert.False(M.DrawResultPanel.IsShown);
        var line = M.LineRenderer!;
        // The line runs from the asker, Meera, to the player asked, Ravi.
        Assert.Equal(_t.Slot(1).Owner.Position, line.GetPosition(0));
        Assert.Equal(_t.Slot(0).Owner.Position, line.GetPosition(1));
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void TheLocalPlayerIsAskedAndAnswers(bool accept, string acceptance)
    {
        _t.Feed("""{"TAG":"SIDE_SHOW_TRANSFER","SIDE_SHOW_TO_ID":"57","SIDE_SHOW_FROM_ID":"42","ROOM_MESSAGE":"Meera asks you for a side show"}""");
        var question = M.AskSideShowPopUp!;
        Assert.True(question.IsShown);
        // The popup repeats the room message, so the question reads the same in both places.
        Assert.Equal(M.RoomMessage!.Text, question.Find("Base/Message")!.Get<TextLabel>()!.Text);
        Assert.True(_t.Game.Click(accept ? "AcceptButton" : "RejectButton"));
        // The answer keeps the direction of the question: the local player stays in
        // SIDE_SHOW_TO_ID and the asker in SIDE_SHOW_FROM_ID. The text is compared whole, so the
        // spaces after the commas and the capital in "True" count too.
        Assert.Equal(
            [$$"""{"TAG":"SIDE_SHOW_ACCEPTANCE", "ACCEPTANCE":"{{acceptance}}", "SIDE_SHOW_TO_ID":"57", "SIDE_SHOW_FROM_ID":"42"}"""],
            _t.Link.Sent);
        Assert.False(question.IsShown);
    }

    /// <summary>
    /// Meera is the asker in both rows, yet the local hand and name stay on the player's side of
    /// the popup. Only the winner mark and the message change with the result.
    /// </summary>
    [Theory]
    [InlineData("57", true)]
    [InlineData("42", false)]
    public void TheLocalPlayersSideShowResult(string winner, bool won)
    {
        _t.Feed(CardShow("42", "57", winner));
        Assert.True(M.SideShowResultPop!.IsShown);
        Assert.Equal(["Card/12", "Card/25", "Card/38"], Result.MyCard.Select(c => c!.Sprite));
        Assert.Equal(["Card/9", "Card/22", "Card/48"], Result.OpponentCard.Select(c => c!.Sprite));
        Assert.Equal("Asha", Result.PlayerName!.Text);
        Assert.Equal("Meera", Result.OpponentName!.Text);
        Assert.Equal(won, Result.Winner1!.ShownSelf);
        Assert.Equal(!won, Result.Winner2!.ShownSelf);
        Assert.Equal(won ? SideShowResult.WonText : SideShowResult.LostText, Result.Message!.Text);
        Assert.True(Result.SmallCardHolder1!.Owner.ShownSelf && Result.SmallCardHolder2!.Owner.ShownSelf);
        Assert.Equal("Q", Result.SmallCardHolder2.CardRank3!.Text); // 49: queen of diamonds
        _t.Advance(3.05);
        Assert.False(M.SideShowResultPop.IsShown);
    }

    [Fact]
    public void ASideShowAgainstAHiddenHandShowsNoRealCardStrip()
    {
        // Replaces Meera's known hand with backs, so the popup has neither faces nor real cards to
        // show for her.
        _t.Feed(RoomInfo(Seat("42", "Meera", 4, 2, "52,52,52", "52,52,52")));
        _t.Feed(CardShow("57", "42", "57"));
        Assert.True(Result.SmallCardHolder1!.Owner.ShownSelf);
        Assert.False(Result.SmallCardHolder2!.Owner.ShownSelf);
        Assert.Equal(["Card/Back", "Card/Back", "Card/Back"], Result.OpponentCard.Select(c => c!.Sprite));
    }

    [Fact]
    public void TheWinnerTakesThePotAndHandsStillInPlayTurnUp()
    {
        // Sets up one case per seat before the win: Meera has packed, the local player has seen
        // but is put back to blind, and a side show line is drawn so that the win has something to
        // clear.
        _t.Feed("""{"TAG":"PLAYER_STATUS_CHANGE","PLAYER_ID":"42","PLAYER_STATUS":"3"}""");
        _t.Feed("""{"TAG":"CARD_SEEN","PLAYER_ID":"57"}""");
        _t.Feed("""{"TAG":"PLAYER_STATUS_CHANGE","PLAYER_ID":"57","PLAYER_STATUS":"1"}""");
        _t.Feed("""{"TAG":"SIDE_SHOW_TRANSFER","SIDE_SHOW_TO_ID":"31","SIDE_SHOW_FROM_ID":"57"}""");
        var winnerSounds = _t.Played(_t.Game.Context.Sound.Winner);
        // The message carries no cards, so Ravi's faces must come from what the seat already
        // holds.
        _t.Feed("""{"TAG":"WINNER_PLAYER","PLAYER_ID":"31","TOTAL_BET_AMOUNT":"140"}""");

        var ravi = _t.Slot(0);
        var meera = _t.Slot(1);
        Assert.Equal(["Card/0", "Card/1", "Card/2"], Faces(ravi));
        Assert.True(CardsShown(ravi));
        Assert.True(ravi.SmallCardHolder!.Owner.IsShown);
        Assert.True(ravi.Crown!.IsShown && ravi.DealSymbol!.IsShown);
        Assert.Equal("140", ravi.TotalBetAmount!.Text);
        // A packed hand stays down at the reveal, and so does its strip.
        Assert.False(CardsShown(meera));
        Assert.False(meera.SmallCardHolder!.Owner.ShownSelf);
        Assert.Equal(["Card/12", "Card/25", "Card/38"], Faces(_t.Me)); // blind local: hand up, strip not
        Assert.False(_t.Me.SmallCardHolder!.Owner.ShownSelf);
        Assert.False(_t.Me.DealSymbol!.ShownSelf);
        Assert.False(LineShown);
        Assert.False(_t.Controls.SeeButton!.ShownSelf);
        Assert.Equal(winnerSounds + 1, _t.Played(_t.Game.Context.Sound.Winner));
        var kabir = _t.Slot(2); // still blind, hand never revealed: backs up, no real-card strip
        Assert.True(CardsShown(kabir));
        Assert.Equal(["Card/Back", "Card/Back", "Card/Back"], Faces(kabir));
        Assert.False(kabir.SmallCardHolder!.Owner.ShownSelf);
    }

    /// <summary>
    /// The messages still carry real cards that differ from the shown ones, so it is the table's
    /// variation that keeps the strips away at the seats, in the side show popup and after the win.
    /// </summary>
    [Fact]
    public void ClassicTablesShowNoRealCardStrips()
    {
        using var t = new ClientTableHarness(TableVariation.Classic);
        var seats = RoomInfo(Seat("57", "Asha", 2, 2, "12,25,38", "5,20,40", "500"), Seat("42", "Meera", 4, 2, "9,22,48", "10,23,49"));
        t.Feed(seats);
        // The same message goes in twice, because players new to the table get their hands only
        // the second time.
        t.Feed(seats);
        Assert.False(t.Me.SmallCardHolder!.Owner.ShownSelf);
        t.Feed(CardShow("42", "57", "57"));
        var result = t.Manager.SideShowResultPop!.Get<SideShowResult>()!;
        Assert.False(result.SmallCardHolder1!.Owner.ShownSelf || result.SmallCardHolder2!.Owner.ShownSelf);
        t.Feed("""{"TAG":"WINNER_PLAYER","PLAYER_ID":"57","TOTAL_BET_AMOUNT":"50"}""");
        Assert.Equal(["Card/9", "Card/22", "Card/48"], Faces(t.Slot(1)));
        Assert.False(t.Slot(1).SmallCardHolder!.Owner.ShownSelf || t.Me.SmallCardHolder.Owner.ShownSelf);
    }

    [Fact]
    public void TheLineBetweenTwoPicturesIsCentredTurnedAndHalfAsLong()
    {
        var table = _t.Game.Object(TableScreen.ScreenName);
        var a = Ui.Image(table, "A", 0, 0, 10, 10, null).Get<ImageView>()!;
        var b = Ui.Image(table, "B", 0, 0, 10, 10, null).Get<ImageView>()!;
        // A 3-4-5 triangle: the distance is 5, so the line is 2.5 wide; its centre is (2, 1.5) and
        // its angle is the arctangent of 3/4, about 36.87 degrees.
        a.Owner.Position = new Vector3(0, 0, 0);
        b.Owner.Position = new Vector3(4, 3, 0);
        M.DrawLineBetween(a, b);
        var line = M.LineTransform!;
        Assert.Equal(new Vector2(2.5f, 35f), line.Size);
        Assert.Equal(2f, line.Position.X, 4);
        Assert.Equal(1.5f, line.Position.Y, 4);
        Assert.Equal(36.87f, line.Rotation, 2);
        Assert.Equal(2, M.LineRenderer!.PositionCount);
        Assert.Equal(0.1f, M.LineRenderer.StartWidth);
    }

    /// <summary>
    /// The second record has no prize and only backs for its real cards; the panel must open all
    /// the same.
    /// </summary>
    private const string TwoDraws = """[{"cards":[1,2,3],"player_name":"Asha","prize":"70","orignal_cards":[4,5,6]},{"cards":[14,15,16],"player_name":"Ravi","orignal_cards":[52,52,52]}]""";

    /// <summary>
    /// Two delayed hides overlap. The side show at 0 seconds hides the panels at 3, and the draw at
    /// 1 second sets its own hide for 5. The checks fall at 2.9, 3.1 and 5.1, with the panel shown
    /// again by hand in between so that the second hide has something to take down.
    /// </summary>
    [Fact]
    public void ADrawAfterASideShowIsHiddenByTheSideShowsTimedHide()
    {
        _t.Feed(CardShow("42", "57", "57"));
        _t.Advance(1);
        _t.Feed($$"""{"TAG":"DRAW_MATCH","DEAL":"31","ROOM_MESSAGE":"draw","PLAYERS":{{TwoDraws}}}""");
        Assert.True(M.DrawResultPanel!.IsShown);
        Assert.True(_t.Slot(0).DealSymbol!.IsShown);
        _t.Advance(1.9);
        Assert.True(M.DrawResultPanel.IsShown);
        _t.Advance(0.2);
        Assert.False(M.DrawResultPanel.IsShown);
        M.DrawResultPanel.Show();
        _t.Advance(2);
        Assert.False(M.DrawResultPanel.IsShown); // the draw's own hide, four seconds after it was filled
    }

    /// <summary>
    /// The panel has five rows, so a sixth record is dropped without stopping the others from being
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(6, 5)]
    public void TheDrawPanelFillsOneRowPerRecordUpToFive(int records, int rows)
    {
        // Record i holds three cards of one rank, i, i + 13 and i + 26, and a prize of i times 10.
        // Row 1 must therefore show 1, 14 and 27 with the text "10", which proves that records and
        // rows keep the same order.
        var players = string.Join(",", Enumerable.Range(0, records).Select(i =>
            $$"""{"cards":[{{i}},{{i + 13}},{{i + 26}}],"player_name":"P{{i}}","prize":"{{i * 10}}","orignal_cards":[{{i}},1,2]}"""));
        _t.Feed($$"""{"TAG":"DRAW_MATCH","DEAL":"57","ROOM_MESSAGE":"draw","PLAYERS":[{{players}}]}""");
        var panel = M.DrawResultPanel!.Get<DrawPanel>()!;
        Assert.True(M.DrawResultPanel.IsShown);
        Assert.Equal(rows, panel.Cell.Count(c => c!.Owner.IsShown));
        Assert.Equal("P1", panel.Cell[1]!.PlayerName!.Text);
        Assert.Equal(["Card/1", "Card/14", "Card/27"], panel.Cell[1]!.MyCard.Select(c => c!.Sprite));
        Assert.Equal("10", panel.Cell[1]!.Message!.Text);
        Assert.True(panel.Cell[0]!.SmallCardHolder!.Owner.ShownSelf);
        Assert.True(_t.Me.DealSymbol!.IsShown);
    }

    [Fact]
    public void ADrawRecordWithoutItsCardsShowsNoPanel()
    {
        // Two cards are not a hand, so the panel stays closed, but the rest of the message still
        // counts and its text reaches the room message.
        _t.Feed("""{"TAG":"DRAW_MATCH","DEAL":"57","ROOM_MESSAGE":"draw","PLAYERS":[{"cards":[1,2],"player_name":"P"}]}""");
        Assert.False(M.DrawResultPanel!.IsShown);
        Assert.Equal("draw", M.RoomMessage!.Text);
    }
}
