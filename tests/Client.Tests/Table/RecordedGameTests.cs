/*
 * Replays a recorded game message by message into the table controller and compares the screen
 * with fixed expectations at each named point. The player's own clicks are made inside those
 * checks, so they fall between the recorded messages just as they would in play. The recording
 * goes on whatever the clicks send, and the requests they produce are compared as one list at the
 * end. Points depend on the ones before them, because pot, coins, seats and open pop-ups carry
 * over through the whole replay.
 */
using MorvelTeenPatti;
using static ClientTableHarness;

/// <summary>A whole recorded game replayed through the controller, checking the screen at the points of the game.</summary>
public class RecordedGameTests : IDisposable
{
    private readonly ClientTableHarness _t = new();

    public void Dispose() => _t.Dispose();

    private TableController M => _t.Manager;
    /// <summary>
    /// Slots follow the rotation from the local position 2, so the names hold for this recording
    /// alone. Slot 3 stays empty in it.
    /// </summary>
    private SeatView Ravi => _t.Slot(0);
    private SeatView Meera => _t.Slot(1);
    private SeatView Kabir => _t.Slot(2);
    private string Pot => M.DealerCoin!.Text;
    private static readonly string[] Backs = ["Card/Back", "Card/Back", "Card/Back"];

    [Fact]
    public void TheRecordedGamePlaysOutOnTheScreen()
    {
        var game = RecordedGame.Load(RecordedGame.FixturePath());
        var reached = new List<string>();
        foreach (var point in game.Points)
        {
            foreach (var message in point.Messages)
            {
                _t.Feed(message);
                // Moves the clock between messages, so timed effects run while the next messages
                // arrive.
                _t.Advance(0.25);
            }
            // Gives the effects of the last message time to finish, as some checks expect the
            // floating coin to be gone.
            _t.Advance(1);
            Check(point.Name);
            reached.Add(point.Name);
        }
        // An unknown point throws in Check, but a point lost from the fixture would go unnoticed
        // without this list. Messages after the last mark load as a point named "end", which Check
        // rejects too.
        Assert.Equal(
            ["seated", "boot", "dealt", "ravi-to-act", "my-first-turn", "my-first-bet", "kabir-packed", "i-have-seen",
             "my-second-turn", "side-show-asked", "side-show-result", "winner"],
            reached);
        // These come from the clicks in Check: a blind bet of 10, the request to see, a seen bet
        // of 20 and the accepted side show with player 42.
        Assert.Equal(
            [
                TableRequests.ChaalAmount("57", 10),
                TableRequests.CardSeeRequest("57"),
                TableRequests.ChaalAmount("57", 20),
                TableRequests.SideShowAcceptance("57", "42", true),
            ],
            _t.Link.Sent);
    }

    /// <summary>
    /// A click stands last in its case, or is followed by checks of its immediate effect, because
    /// it changes the state that the other assertions read.
    /// </summary>
    private void Check(string point)
    {
        switch (point)
        {
            case "seated":
                Assert.Equal(["Ravi", "Meera", "Kabir", ""], M.PlayerList.Select(p => p!.PlayerName));
                Assert.Equal("Asha", _t.Me.PlayerName);
                Assert.False(M.PlayerList[3]!.Seat!.IsShown);
                Assert.Equal(2, _t.Prefs.GetInt("MY_POSITION"));
                // ROOM_INFO writes coins with two decimals. The boot message below writes a plain
                // "990", so both forms are expected in one game.
                Assert.Equal("1000.00", _t.Game.Text("UserCoins"));
                Assert.Equal("WAITING", _t.Me.Status!.Text);
                Assert.False(_t.Controls.SeeButton!.IsShown);
                Assert.False(_t.Controls.Owner.IsShown);
                break;
            case "boot":
                // Four players have each paid a boot of 10.
                Assert.Equal("40", Pot);
                Assert.All(new[] { _t.Me, Ravi, Meera, Kabir }, p => Assert.Equal("BLIND", p.Status!.Text));
                Assert.Equal("990", _t.Game.Text("UserCoins"));
                Assert.Equal("10", Ravi.Coin!.Text);
                Assert.False(Ravi.FloatCoinBase!.IsShown);
                break;
            case "dealt":
                foreach (var seat in new[] { _t.Me, Ravi, Meera, Kabir })
                {
                    Assert.True(CardsShown(seat));
                    Assert.Equal(Backs, Faces(seat));
                    // The hands are still unknown to the screen, so the strip has nothing real to
                    // show.
                    Assert.False(seat.SmallCardHolder!.Owner.IsShown);
                }
                Assert.True(_t.Controls.SeeButton!.IsShown);
                var jokers = M.JokerPanel!;
                // The three jokers lie 13 apart, which makes them the same rank in three suits: 7
                // % 13 = 20 % 13 = 33 % 13 = 7.
                Assert.Equal(["Card/7", "Card/20", "Card/33"], new[] { jokers.Joker1!, jokers.Joker2!, jokers.Joker3! }.Select(j => j.Sprite));
                Assert.True(Shown(jokers.Joker1));
                break;
            case "ravi-to-act":
                Assert.True(Ravi.IsTimerOn);
                Assert.False(_t.Controls.Owner.IsShown);
                break;
            case "my-first-turn":
                Assert.False(Ravi.IsTimerOn);
                // The boot of 10 and a first bet of 10.
                Assert.Equal("20", Ravi.TotalBetAmount!.Text);
                Assert.True(_t.Controls.Owner.IsShown);
                Assert.True(_t.Me.IsTimerOn);
                Assert.Equal("Blind", _t.Game.Text("ChaalText"));
                Assert.Equal("10", _t.Game.Text("betCoins"));
                Assert.Equal("990.00", _t.Game.Text("UserCoins"));
                Assert.True(_t.Game.Click("ChaalButton"));
                break;
            case "my-first-bet":
                Assert.False(_t.Controls.Owner.IsShown);
                Assert.False(_t.Me.IsTimerOn);
                Assert.Equal("980", _t.Game.Text("UserCoins"));
                // 40 from the boots, then 10 from Ravi and 10 from the local player.
                Assert.Equal("60", Pot);
                break;
            case "kabir-packed":
                Assert.Equal("SEEN", Meera.Status!.Text);
                Assert.Equal("PACK", Kabir.Status!.Text);
                Assert.False(CardsShown(Kabir));
                Assert.Equal("90", Pot);
                Assert.True(_t.Game.Click("SeeButton"));
                break;
            case "i-have-seen":
                Assert.Equal(["Card/12", "Card/25", "Card/38"], Faces(_t.Me));
                // The strip holds a different hand from the three aces on the large cards. Its 7
                // with Suit/0 is index 5, its 9 with Suit/1 is index 20 and its 3 with Suit/3 is
                // index 40.
                var strip = _t.Me.SmallCardHolder!;
                Assert.True(strip.Owner.IsShown);
                Assert.Equal(["7", "9", "3"], new[] { strip.CardRank1!, strip.CardRank2!, strip.CardRank3! }.Select(r => r.Text));
                Assert.Equal(["Suit/0", "Suit/1", "Suit/3"], new[] { strip.CardFamily1!, strip.CardFamily2!, strip.CardFamily3! }.Select(f => f.Sprite));
                Assert.Equal("SEEN", _t.Me.Status!.Text);
                Assert.False(_t.Controls.SeeButton!.IsShown);
                // Seeing one's own cards must not turn over an opponent's.
                Assert.Equal(Backs, Faces(Ravi));
                break;
            case "my-second-turn":
                Assert.Equal("Chaal", _t.Game.Text("ChaalText"));
                Assert.Equal("20", _t.Game.Text("betCoins"));
                Assert.True(_t.Controls.ShowButton!.IsShown);
                // Three players are still in after Kabir packed. The button is shown but becomes
                // tappable only when two are left.
                Assert.False(_t.Controls.ShowButton.Get<Button>()!.Interactable);
                Assert.False(_t.Controls.SideShowButton!.IsShown);
                Assert.True(_t.Game.Click("ChaalButton"));
                break;
            case "side-show-asked":
                Assert.True(M.AskSideShowPopUp!.IsShown);
                Assert.Equal("Meera asks you for a side show", M.AskSideShowPopUp.Find("Base/Message")!.Get<TextLabel>()!.Text);
                Assert.True(M.SideShowLine!.Owner.IsShown);
                Assert.Equal("130", Pot);
                Assert.True(_t.Game.Click("AcceptButton"));
                // The pop-up closes on the click itself, as no message has been fed since.
                Assert.False(M.AskSideShowPopUp.IsShown);
                break;
            case "side-show-result":
                // a second after the result: still up, it goes after three seconds
                var result = M.SideShowResultPop!.Get<SideShowResult>()!;
                Assert.True(M.SideShowResultPop.IsShown);
                Assert.Equal(["Card/12", "Card/25", "Card/38"], result.MyCard.Select(c => c!.Sprite));
                // Indexes 9, 22 and 48 all leave 9 when divided by 13, so three jacks lose to the
                // three aces.
                Assert.Equal(["Card/9", "Card/22", "Card/48"], result.OpponentCard.Select(c => c!.Sprite));
                Assert.True(result.Winner1!.ShownSelf);
                Assert.Equal(SideShowResult.WonText, result.Message!.Text);
                // The opponent's hand is revealed in the pop-up alone, and the seat at the table
                // keeps its backs.
                Assert.Equal(Backs, Faces(Meera));
                break;
            case "winner":
                Assert.False(M.SideShowResultPop!.IsShown);
                Assert.True(_t.Me.Crown!.IsShown && _t.Me.DealSymbol!.IsShown && _t.Me.WinningRays!.IsShown);
                // This label totalled a player's own bets before. The local bets come to 10 + 10 +
                // 20 = 40, so 140 is the amount won.
                Assert.Equal("140", _t.Me.TotalBetAmount!.Text);
                Assert.False(_t.Me.FloatCoinBase!.IsShown);
                Assert.Equal(["Card/12", "Card/25", "Card/38"], Faces(_t.Me));
                Assert.True(_t.Me.SmallCardHolder!.Owner.IsShown);
                Assert.Equal(["Card/0", "Card/1", "Card/2"], Faces(Ravi));
                Assert.True(CardsShown(Ravi) && Ravi.SmallCardHolder!.Owner.IsShown);
                // Of the opponents, Ravi alone has his hand laid open. Meera, who lost the side
                // show, and Kabir, who packed, show neither cards nor strip.
                Assert.False(CardsShown(Meera) || CardsShown(Kabir));
                Assert.False(Meera.SmallCardHolder!.Owner.IsShown || Kabir.SmallCardHolder!.Owner.IsShown);
                Assert.False(M.SideShowLine!.Owner.IsShown);
                Assert.False(_t.Controls.SeeButton!.IsShown);
                // Looks for the clips anywhere in the log, since the order and number of sounds
                // are not fixed here.
                Assert.Contains(_t.Game.Context.Sound.Winner, _t.Game.Audio.Started);
                Assert.Contains(_t.Game.Context.Sound.Show, _t.Game.Audio.Started);
                break;
            default:
                // Makes a new point in the fixture fail until it has checks, instead of passing
                // silently.
                throw new InvalidOperationException("unknown point " + point);
        }
    }
}
