/*
 * Feeds winner, draw and side show messages to a client table, then checks the banner's words and
 * how long the banner and the side show result stay up. The constructor seats a full table and
 * gives Ravi a seen hand, which the banner can fall back on when a message leaves the cards out.
 * Player 57 is the local one, so its wins read as "You". Tests move time with Advance, so display
 * times are checked without real waiting.
 */
using MorvelTeenPatti;
using static ClientTableHarness;

public class ResultBannerTests : IDisposable
{
    private readonly ClientTableHarness _t = new();

    public ResultBannerTests()
    {
        _t.SeatFullTable(status: 1, cards: "52,52,52", real: "52,52,52");
        _t.SeatFullTable(status: 1, cards: "52,52,52", real: "52,52,52"); // newcomers get their hands the second time
        // Three aces for Ravi (12, 25 and 38 are each 12 modulo 13). The "trail" row below carries
        // no HAND_CARDS and gets its A-A-A from here.
        _t.Feed(RoomInfo(Seat("31", "Ravi", 3, 2, "12,25,38", "12,25,38")));
    }

    public void Dispose() => _t.Dispose();

    private ResultBanner Banner => _t.Manager.ResultBanner!;

    /// <summary>
    /// Cards run from 0 to 51 in four suits of thirteen, two first and ace last, so the rank is the
    /// number modulo 13: 24, 15 and 13 give 11, 2 and 0, which read K-4-2. The short rows check the
    /// fallbacks, down to player 5, for whom no name is found and who becomes "The winner".
    /// </summary>
    [Theory]
    [InlineData("""{"PLAYER_ID":"31","WINNER_NAME":"Ravi","TOTAL_BET_AMOUNT":"340","WIN_KIND":"SHOW","HAND_NAME":"colour","HAND_CARDS":[24,15,13]}""", "Ravi wins 340 with a colour, K-4-2")]
    [InlineData("""{"PLAYER_ID":"57","WINNER_NAME":"Asha","TOTAL_BET_AMOUNT":"70","WIN_KIND":"PACKED"}""", "You win 70: everyone else packed")]
    [InlineData("""{"PLAYER_ID":"57","WINNER_NAME":"Asha","TOTAL_BET_AMOUNT":"120","WIN_KIND":"SHOW","HAND_NAME":"pair","HAND_CARDS":[3,10,23]}""", "You win 120 with a pair, Q-Q-5")]
    [InlineData("""{"PLAYER_ID":"42","WINNER_NAME":"Meera","TOTAL_BET_AMOUNT":"50","WIN_KIND":"PACKED"}""", "Meera wins 50: everyone else packed")]
    [InlineData("""{"PLAYER_ID":"88","WINNER_NAME":"Noor","TOTAL_BET_AMOUNT":"200","WIN_KIND":"SHOW","HAND_NAME":"pure sequence","HAND_CARDS":[1,12,0]}""", "Noor wins 200 with a pure sequence, A-2-3")]
    [InlineData("""{"PLAYER_ID":"31","TOTAL_BET_AMOUNT":"140"}""", "Ravi wins 140")] // a server that names nothing more: the seat's name
    [InlineData("""{"PLAYER_ID":"31","WINNER_NAME":"Ravi","TOTAL_BET_AMOUNT":"90","WIN_KIND":"SHOW","HAND_NAME":"trail"}""", "Ravi wins 90 with a trail, A-A-A")] // cards from the seat
    [InlineData("""{"PLAYER_ID":"5","TOTAL_BET_AMOUNT":"30","WIN_KIND":"PACKED"}""", "The winner wins 30: everyone else packed")]
    public void TheBannerNamesTheWinnerTheAmountAndTheHand(string winner, string words)
    {
        Assert.False(Banner.Owner.IsShown);
        // The slice drops the row's opening brace, so its keys continue the object that the TAG
        // prefix has opened.
        _t.Feed("""{"TAG":"WINNER_PLAYER",""" + winner[1..]);
        Assert.True(Banner.Owner.IsShown);
        Assert.Equal(words, Banner.Text);
    }

    /// <summary>
    /// Equal shares are summed and given once (170 and 170 read "split 340, 170 each"), while
    /// unequal ones such as 114, 113 and 113 are listed by name. The last row has no ids and no
    /// "won", so the shares come from the digits in "Won 85" and Asha is named instead of being
    /// called "you".
    /// </summary>
    [Theory]
    [InlineData("""[{"player_id":"57","player_name":"Asha","won":"170","prize":"Won 170","cards":[1,2,3],"orignal_cards":[1,2,3]},{"player_id":"31","player_name":"Ravi","won":"170","prize":"Won 170","cards":[14,15,16],"orignal_cards":[14,15,16]},{"player_id":"42","player_name":"Meera","won":"0","prize":"Lost","cards":[4,5,6],"orignal_cards":[4,5,6]}]""", "pair", "Draw with a pair: you and Ravi split 340, 170 each")]
    [InlineData("""[{"player_id":"31","player_name":"Ravi","won":"114","prize":"Won 114","cards":[1,2,3],"orignal_cards":[1,2,3]},{"player_id":"42","player_name":"Meera","won":"113","prize":"Won 113","cards":[14,15,16],"orignal_cards":[14,15,16]},{"player_id":"64","player_name":"Kabir","won":"113","prize":"Won 113","cards":[27,28,29],"orignal_cards":[27,28,29]}]""", "sequence", "Draw with a sequence: Ravi 114, Meera 113 and Kabir 113")]
    [InlineData("""[{"player_name":"Asha","prize":"Won 85","cards":[1,2,3],"orignal_cards":[1,2,3]},{"player_name":"Ravi","prize":"Won 85","cards":[14,15,16],"orignal_cards":[14,15,16]}]""", "", "Draw: Asha and Ravi split 170, 85 each")] // an older server: prizes only
    public void ADrawNamesTheWinnersAndTheSplit(string players, string hand, string words)
    {
        // The key brings its own leading comma, so leaving it out still gives valid JSON. The
        // space at the end keeps the value's closing quote apart from the raw string's delimiter
        // and means nothing in JSON.
        var handKey = hand.Length == 0 ? "" : $$""","HAND_NAME":"{{hand}}" """;
        _t.Feed($$"""{"TAG":"DRAW_MATCH","DEAL":"31","ROOM_MESSAGE":"draw"{{handKey}},"PLAYERS":{{players}}}""");
        Assert.True(Banner.Owner.IsShown);
        Assert.Equal(words, Banner.Text);
    }

    /// <summary>
    /// Either message can be the first sign of a new game, so each must hide the banner and clear
    /// its text without the other.
    /// </summary>
    [Theory]
    [InlineData("""{"TAG":"START_NEW_GAME","ROOM_MESSAGE":"new game"}""")]
    [InlineData("""{"TAG":"COLLECT_BOOT_AMOUNT","PLAYER_ID":"57","BOOT_AMOUNT":"10","TOTAL_COINS":"490"}""")]
    public void TheBannerStaysUntilTheNextGameBegins(string next)
    {
        _t.Feed("""{"TAG":"WINNER_PLAYER","PLAYER_ID":"57","WINNER_NAME":"Asha","TOTAL_BET_AMOUNT":"70","WIN_KIND":"PACKED"}""");
        _t.Advance(8);
        Assert.True(Banner.Owner.IsShown);
        _t.Feed(next);
        Assert.False(Banner.Owner.IsShown);
        Assert.Equal("", Banner.Text);
    }

    [Fact]
    public void TheSideShowLoserSeesBothHandsForTheDisplayTimeThoughTheNextTurnComesAtOnce()
    {
        // the server shows each party the other's hand just before the result
        _t.Feed(RoomInfo(Seat("57", "Asha", 2, 2, "12,25,38", "12,25,38", "500"), Seat("42", "Meera", 4, 2, "9,22,48", "9,22,48")));
        _t.Feed("""{"TAG":"SIDE_SHOW_CARD_SHOW","ROOM_MESSAGE":"Meera wins the side show","SIDE_SHOW_FROM_ID":"57","SIDE_SHOW_TO_ID":"42","WINNER_ID":"42"}""");
        // The loser is packed and the turn passes while the result is up. Neither may hide the
        // popup or wipe the faces it shows, which are checked only after both messages.
        _t.Feed("""{"TAG":"PLAYER_STATUS_CHANGE","PLAYER_ID":"57","PLAYER_STATUS":"3"}""");
        _t.Feed("""{"TAG":"ROOM_BETTING","PLAYER_ID":"31","ROOM_MESSAGE":"Ravi to act","TOTAL_BET_AMOUNT":"40"}""");
        var pop = _t.Manager.SideShowResultPop!;
        var result = pop.Get<SideShowResult>()!;
        Assert.True(pop.IsShown);
        Assert.Equal(SideShowResult.LostText, result.Message!.Text);
        Assert.Equal(["Card/9", "Card/22", "Card/48"], result.OpponentCard.Select(c => c!.Sprite));
        Assert.Equal(["Card/12", "Card/25", "Card/38"], result.MyCard.Select(c => c!.Sprite));
        // Stops 0.1 seconds short of the limit and feeds another turn, which must not close the
        // popup. The next 0.2 seconds cross the limit and the timed hide does.
        _t.Advance(TableController.SideShowResultSeconds - 0.1);
        _t.Feed("""{"TAG":"ROOM_BETTING","PLAYER_ID":"88","ROOM_MESSAGE":"Noor to act","TOTAL_BET_AMOUNT":"40"}""");
        Assert.True(pop.IsShown);
        _t.Advance(0.2);
        Assert.False(pop.IsShown);
    }

    [Fact]
    public void ATurnAfterTheDisplayTimeTakesALingeringResultDown()
    {
        _t.Feed("""{"TAG":"SIDE_SHOW_CARD_SHOW","ROOM_MESSAGE":"done","SIDE_SHOW_FROM_ID":"57","SIDE_SHOW_TO_ID":"42","WINNER_ID":"57"}""");
        // Runs past the display time first, so the timed hide is already spent when the popup is
        // shown again.
        _t.Advance(TableController.SideShowResultSeconds + 0.1);
        var pop = _t.Manager.SideShowResultPop!;
        pop.Show(); // shown again by hand: only the turn can take it down now
        _t.Feed("""{"TAG":"ROOM_BETTING","PLAYER_ID":"31","ROOM_MESSAGE":"Ravi to act","TOTAL_BET_AMOUNT":"40"}""");
        Assert.False(pop.IsShown);
    }
}
