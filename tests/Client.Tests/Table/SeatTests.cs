/*
 * Checks a single seat view by calling its methods directly on a fully seated table and reading
 * what it then shows. Most tests use the seat in slot 0; the leaving test also uses the local
 * seat. Anything that takes time, such as the turn timer, dealing and coin flights, moves only
 * when a test advances the harness clock, so the times given are sums of those advances. The
 * dealer card helpers search the table screen's children to count the deck and the cards in
 * flight.
 */
using MorvelTeenPatti;

public class SeatTests : IDisposable
{
    private readonly ClientTableHarness _t = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts from its own
    /// freshly seated table.
    /// </summary>
    public SeatTests() => _t.SeatFullTable();

    public void Dispose() => _t.Dispose();

    private SeatView Ravi => _t.Slot(0);

    /// <summary>
    /// Columns are the status number, its text, the text colour, the picture tint and whether the
    /// cards stay. Cards stay exactly where the tint is PlayingTint. Both 0 and 9 give an empty
    /// text, but 0 counts as playing and 9 as out.
    /// </summary>
    public static TheoryData<int, string, Rgba, Rgba, bool> Statuses => new()
    {
        { 1, "BLIND", PlayerStatusLooks.BlindColor, PlayerStatusLooks.PlayingTint, true },
        { 2, "SEEN", PlayerStatusLooks.SeenColor, PlayerStatusLooks.PlayingTint, true },
        { 3, "PACK", Rgba.White, PlayerStatusLooks.OutTint, false },
        { 4, "PACK", Rgba.White, PlayerStatusLooks.OutTint, false },
        { 6, "WAITING", Rgba.White, PlayerStatusLooks.OutTint, false },
        { 7, "TIME OUT", Rgba.White, PlayerStatusLooks.OutTint, false },
        { 8, "STAND UP", Rgba.White, PlayerStatusLooks.OutTint, false },
        { 0, "", Rgba.White, PlayerStatusLooks.PlayingTint, true },
        { 9, "", Rgba.White, PlayerStatusLooks.OutTint, false },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void StatusSetsTextColourTintAndCards(int status, string text, Rgba colour, Rgba tint, bool cardsStay)
    {
        // The cards are dealt and turned face up first, so backs found after the status change can
        // only come from that change.
        Ravi.SetCard(0, 13, 51, false);
        Ravi.SeenCard();
        Ravi.SetMyStatus((PlayerStatus)status);
        Assert.Equal(text, Ravi.Status!.Text);
        Assert.Equal(colour, Ravi.Status.Color);
        Assert.Equal(tint, Ravi.Pic!.Color);
        Assert.Equal(cardsStay, ClientTableHarness.CardsShown(Ravi));
        Assert.Equal(cardsStay ? ["Card/0", "Card/13", "Card/51"] : ["Card/Back", "Card/Back", "Card/Back"], ClientTableHarness.Faces(Ravi));
        Assert.True(Ravi.IsSeated);
    }

    [Fact]
    public void StatusZeroAfterPackKeepsTheCardsHidden()
    {
        Ravi.SetCard(0, 13, 51, false);
        Ravi.SetMyStatus(PlayerStatus.Packed);
        // Status 0 restores the tint and clears the text, but it does not bring back cards that
        // packing has hidden.
        Ravi.SetMyStatus(PlayerStatus.None);
        Assert.Equal("", Ravi.Status!.Text);
        Assert.Equal(PlayerStatusLooks.PlayingTint, Ravi.Pic!.Color);
        Assert.False(ClientTableHarness.CardsShown(Ravi));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeftEmptiesTheSeatAndOnlyTheLocalSeatLeavesTheTable(bool local)
    {
        var seat = local ? _t.Me : Ravi;
        seat.SetMyStatus(PlayerStatus.Left);
        Assert.False(seat.IsSeated);
        Assert.False(seat.Seat!.IsShown);
        Assert.Equal("", seat.Name!.Text);
        Assert.Equal("", seat.Status!.Text);
        // Only the local seat's departure is passed on to the link. Another player's departure is
        // instead seen in the manager, which no longer knows that id.
        Assert.Equal(local ? [101] : [], _t.Link.Left);
        if (!local) Assert.Null(_t.Manager.GetPlayer("31"));
    }

    [Fact]
    public void TurnTimerEmptiesOverThirtySecondsOfFixedSteps()
    {
        Ravi.TimerStart();
        Assert.Equal(1f, Ravi.Timer!.FillAmount);
        _t.Advance(15);
        Assert.InRange(Ravi.Timer.FillAmount, 0.49f, 0.51f);
        Assert.True(Ravi.IsTimerOn);
        // This brings the total to 30.05 seconds; the small excess leaves room for rounding in the
        // fixed steps.
        _t.Advance(15.05);
        Assert.False(Ravi.IsTimerOn);
        Assert.InRange(Ravi.Timer.FillAmount, 0f, 0.001f);
        // Started again so that StopTimer is tried on a running timer: after one second the fill
        // is still near 29/30, and stopping must drop it straight to 0.
        Ravi.TimerStart();
        _t.Advance(1);
        Ravi.StopTimer();
        Assert.Equal(0f, Ravi.Timer.FillAmount);
        Assert.Equal(0f, Ravi.Time);
    }

    [Fact]
    public void DealingPlaysThreeCardSoundsATenthApartAndShowsTheCardsAtPointSeven()
    {
        var card = _t.Game.Context.Sound.Card;
        Ravi.Reset();
        Ravi.SetCard(4, 17, 30, true);
        // The first sound plays at once, without any advance. The others follow at about 0.1 and
        // 0.2 seconds, checked here at 0.09, 0.11 and 0.21.
        Assert.Equal(1, _t.Played(card));
        _t.Advance(0.09);
        Assert.Equal(1, _t.Played(card));
        _t.Advance(0.02);
        Assert.Equal(2, _t.Played(card));
        _t.Advance(0.1);
        Assert.Equal(3, _t.Played(card));
        Assert.True(DealerCards() > 1);
        // The total is now 0.68 seconds, just before the cards appear; the next advance takes it
        // to 0.73, just after.
        _t.Advance(0.47);
        Assert.False(ClientTableHarness.CardsShown(Ravi));
        _t.Advance(0.05);
        Assert.True(ClientTableHarness.CardsShown(Ravi));
        Assert.Equal(["Card/Back", "Card/Back", "Card/Back"], ClientTableHarness.Faces(Ravi));
        Assert.Equal(3, _t.Played(card));
        // The one object still shown is the deck itself, so every flying card has been put away.
        Assert.Equal(1, DealerCards());
    }

    [Fact]
    public void ASecondDealFliesTheSameCardsAndACardStillInTheAirIsLeftToLand()
    {
        Ravi.Reset();
        Ravi.SetCard(4, 17, 30, true);
        _t.Advance(1);
        // Copied to a list because the query is lazy and would otherwise list the children as they
        // are later on.
        var afterFirst = DealerCardObjects().ToList();
        Ravi.SetCard(5, 18, 31, true);
        _t.Advance(0.05);
        // The deck and one card in flight. That card must be an object left over from the first
        // deal, not a new one.
        Assert.Equal(2, DealerCards());
        Assert.Contains(DealerCardObjects().Last(), afterFirst);
        // a deal while the first card is still flying gets a card of its own, gone once it lands
        Ravi.SetCard(6, 19, 32, true);
        Assert.Equal(3, DealerCards());
        _t.Advance(1);
        Assert.Equal(1, DealerCards());
        // The extra card made for the overlapping deal has left the scene, so repeated deals do
        // not pile up objects.
        Assert.Equal(afterFirst.Count, DealerCardObjects().Count());
    }

    // the deck and the dealt cards now in the air
    private int DealerCards() => DealerCardObjects().Count(c => c.ShownSelf);

    private IEnumerable<ScreenObject> DealerCardObjects() =>
        _t.Game.Engine.Roots.Single(r => r.Name == TableScreen.ScreenName).Children.Where(c => c.Name == "DealerCard");

    [Fact]
    public void HandsWithoutAFirstCardAreIgnoredAndSeenCardTurnsTheFacesUp()
    {
        // A first card of -1 makes the whole hand ignored, even though 5 and 9 are valid cards.
        Ravi.SetCard(-1, 5, 9, false);
        Assert.False(ClientTableHarness.CardsShown(Ravi));
        Ravi.SetCard(0, 13, 51, false);
        Assert.True(ClientTableHarness.CardsShown(Ravi));
        Assert.Equal(["Card/Back", "Card/Back", "Card/Back"], ClientTableHarness.Faces(Ravi));
        Ravi.SeenCard();
        Assert.Equal(["Card/0", "Card/13", "Card/51"], ClientTableHarness.Faces(Ravi));
    }

    [Fact]
    public void BetAmountAndCoinFlights()
    {
        // The total bet comes first and the single coin's value second.
        Ravi.SetBetAmount(40, 20);
        Assert.Equal("20", Ravi.Coin!.Text);
        Assert.Equal("40", Ravi.TotalBetAmount!.Text);

        // The flight starts at the pot and ends, hidden, on the seat's own coin. Passing true also
        // shows the three winner's marks, and passing false below hides them again.
        Ravi.ReceiveCoinFromDealer(90, true);
        Assert.True(Ravi.Crown!.IsShown && Ravi.WinningRays!.IsShown && Ravi.WinningShadow!.IsShown);
        Assert.Equal(_t.Game.Object("PotIcon").Position, Ravi.FloatCoinBase!.Position);
        _t.Advance(0.6);
        Assert.False(Ravi.FloatCoinBase.IsShown);
        Assert.Equal(Ravi.Coin.Owner.Position, Ravi.FloatCoinBase.Position);
        Assert.Equal("90", Ravi.TotalBetAmount.Text);

        Ravi.ReceiveCoinFromDealer(10, false);
        Assert.False(Ravi.Crown.IsShown || Ravi.WinningRays.IsShown || Ravi.WinningShadow.IsShown);
        // Sent while the coin from the previous call is still in flight; the later call decides
        // where it ends up, which is the pot.
        Ravi.SendCoinToDealer(10);
        _t.Advance(0.6);
        Assert.Equal(_t.Game.Object("PotIcon").Position, Ravi.FloatCoinBase.Position);
        Assert.False(Ravi.FloatCoinBase.IsShown);
    }
}
