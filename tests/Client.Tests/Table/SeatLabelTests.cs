/*
 * Drives a client table through JSON server messages and checks the words and coin flights that
 * result on screen. SeatLabelTests feeds messages to a Classic table held by the harness, moves
 * the harness clock forward, and reads the seat views, the hand label and the show hint.
 * MorvelHandWordsTests checks the hand wording with jokers, first by calling the text functions
 * directly and then through a Morvel table. Cards are numbered 0 to 51 in four runs of thirteen,
 * so the number modulo 13 gives the rank, from 0 for a two to 12 for an ace; 52 is a card back.
 */
using MorvelTeenPatti;
using static ClientTableHarness;

/// <summary>What the seats say: coin flights only for coins moved, pills only with a number, last moves, the own hand in words.</summary>
public class SeatLabelTests : IDisposable
{
    private readonly ClientTableHarness _t = new(TableVariation.Classic);

    public void Dispose() => _t.Dispose();

    private SeatView Ravi => _t.Slot(0);

    /// <summary>
    /// The doubled dollar sign makes only double braces interpolate, so the single braces stay
    /// literal JSON. A null action leaves the ACTION field out altogether instead of sending an
    /// empty one.
    /// </summary>
    private static string Response(string id, int bet, string? action, int betCoin = 30) =>
        $$"""{"TAG":"PLAYER_RESPONDED","PLAYER_ID":"{{id}}","BET_AMOUNT":"{{bet}}","BET_COIN":"{{betCoin}}","TOTAL_COINS":"900","TOTAL_BET_AMOUNT":"90","ROOM_MESSAGE":"moved"{{(action is null ? "" : $",\"ACTION\":\"{action}\"")}}}""";

    /// <summary>
    /// The figure in the label is BET_AMOUNT, not BET_COIN, which stays at 30 in every row. The
    /// last two rows send no ACTION, so the wording has to come from the bet: 0 reads as "Packed"
    /// and 10 as "Blind 10".
    /// </summary>
    [Theory]
    [InlineData(20, "CHAAL", true, "Chaal 20")]
    [InlineData(10, "BLIND", true, "Blind 10")]
    [InlineData(0, "PACK", false, "Packed")]
    [InlineData(0, "TIME_OUT", false, "Timed out")]
    [InlineData(0, null, false, "Packed")]
    [InlineData(10, null, true, "Blind 10")]
    public void AResponseFliesCoinsOnlyWhenCoinsMovedAndLabelsTheSeat(int bet, string? action, bool flies, string label)
    {
        _t.SeatFullTable();
        // Taken after seating, so that a chip sound played while the table filled is not counted
        // against the response.
        var chips = _t.Played(SoundClips.Chip);
        _t.Feed(Response("31", bet, action));
        Assert.Equal(flies, Ravi.FloatCoinBase!.IsShown);
        Assert.Equal(flies ? chips + 1 : chips, _t.Played(SoundClips.Chip));
        Assert.Equal(label, Ravi.ActionLabel!.Text);
        Assert.True(Ravi.ActionLabel.Owner.IsShown);
        // The label must still show 2 seconds after the response and be gone by 2.6 seconds.
        _t.Advance(2);
        Assert.True(Ravi.ActionLabel.Owner.IsShown);
        _t.Advance(0.6);
        Assert.False(Ravi.ActionLabel.Owner.IsShown);
    }

    [Fact]
    public void TheOwnResponseLabelsTheOwnSeatToo()
    {
        // Player 57 is the local seat; 31 sits in slot 0 and 42 in slot 1.
        _t.SeatFullTable();
        _t.Feed(Response("57", 0, "PACK"));
        Assert.Equal("Packed", _t.Me.ActionLabel!.Text);
        Assert.False(_t.Me.FloatCoinBase!.IsShown);
    }

    [Fact]
    public void SeeingAndAskingForASideShowAreLabelled()
    {
        _t.SeatFullTable();
        _t.Feed("""{"TAG":"CARD_SEEN","PLAYER_ID":"42","ROOM_MESSAGE":"Meera has seen"}""");
        Assert.Equal("Seen", _t.Slot(1).ActionLabel!.Text);
        _t.Feed("""{"TAG":"SIDE_SHOW_TRANSFER","SIDE_SHOW_TO_ID":"31","SIDE_SHOW_FROM_ID":"42","ROOM_MESSAGE":"Meera asks Ravi"}""");
        Assert.Equal("Side show?", _t.Slot(1).ActionLabel!.Text);
        // The label belongs to the player who asks, given by SIDE_SHOW_FROM_ID; the player being
        // asked gets none.
        Assert.False(Ravi.ActionLabel!.Owner.IsShown);
    }

    [Fact]
    public void PillsWithNothingToSayAreHidden()
    {
        _t.SeatFullTable();
        // Negating the "or" requires both pills to be hidden. Seating alone gives this seat
        // neither a bet nor a coin figure to show.
        Assert.False(Ravi.BetPill!.IsShown || Ravi.CoinBox!.IsShown);
        _t.Feed("""{"TAG":"COLLECT_BOOT_AMOUNT","PLAYER_ID":"31","BOOT_AMOUNT":"10","TOTAL_COINS":"990","TOTAL_BET_AMOUNT":"10"}""");
        Assert.True(Ravi.BetPill.IsShown && Ravi.CoinBox.IsShown);
        _t.Feed("""{"TAG":"START_NEW_GAME","ROOM_MESSAGE":"New game"}""");
        // A new game takes the bet away again, so the pill that showed 10 a moment ago must hide.
        Assert.False(Ravi.BetPill.IsShown);
        Assert.False(_t.Me.CoinBox!.IsShown);
    }

    [Fact]
    public void AFlyingCoinLandsOnThePotsIconNotOnItsFigure()
    {
        _t.SeatFullTable();
        _t.Feed(Response("31", 20, "CHAAL"));
        // At 0.45 seconds the coin is near the end of its flight, close enough to tell which of
        // the two pot objects it heads for. By 0.55 seconds it must rest exactly on the icon.
        _t.Advance(0.45);
        var coin = Ravi.FloatCoinBase!;
        var figure = _t.Game.Object("PotAmount");
        var icon = _t.Game.Object("PotIcon");
        Assert.True(Vector2Distance(coin, icon) < Vector2Distance(coin, figure));
        _t.Advance(0.1);
        Assert.Equal(icon.Position, coin.Position);
    }

    private static float Vector2Distance(ScreenObject a, ScreenObject b) => (a.Position - b.Position).Length();

    /// <summary>
    /// Taking each number modulo 13 explains the rows: 11, 24 and 37 all give 11, a king, while 12,
    /// 20 and 30 give 12, 7 and 4, an ace, a nine and a six. In 12,0,14 the ace counts low, and the
    /// 14 comes from another run of thirteen, so the sequence is not pure.
    /// </summary>
    [Theory]
    [InlineData("11,24,37", "Trail of kings")]
    [InlineData("11,24,3", "Pair of kings")]
    [InlineData("3,16,12", "Pair of fives")]
    [InlineData("12,11,10", "Pure sequence, A-K-Q")]
    [InlineData("12,0,14", "Sequence, A-3-2")]
    [InlineData("0,5,9", "Colour, J-7-2")]
    [InlineData("12,20,30", "High card, A-9-6")]
    public void TheOwnSeenHandIsNamedUnderTheCards(string cards, string words)
    {
        // The first room message leaves the own cards as backs, so there is nothing to name. The
        // second turns the own status from 1 to 2 and brings real card numbers, and only then may
        // the label appear.
        _t.Feed(RoomInfo(Seat("57", "Asha", 2, 1, "52,52,52", "52,52,52", "1000"), Seat("31", "Ravi", 3, 1, "52,52,52", "52,52,52")));
        var label = _t.Manager.HandStrength!;
        Assert.False(label.Owner.IsShown);
        _t.Feed(RoomInfo(Seat("57", "Asha", 2, 2, cards, cards, "1000"), Seat("31", "Ravi", 3, 1, "52,52,52", "52,52,52")));
        Assert.Equal(words, label.Text);
        Assert.True(label.Owner.IsShown);
        _t.Feed("""{"TAG":"START_NEW_GAME","ROOM_MESSAGE":"New game"}""");
        Assert.False(label.Owner.IsShown);
    }

    [Fact]
    public void CardBacksAreNotNamed()
    {
        // Status 2 alone is not enough: with all three cards still 52 the label stays hidden.
        _t.Feed(RoomInfo(Seat("57", "Asha", 2, 2, "52,52,52", "52,52,52", "1000")));
        Assert.False(_t.Manager.HandStrength!.Owner.IsShown);
    }

    /// <summary>
    /// The hint needs both conditions: more than two active players and a previous player with
    /// status 1. With two players a show is allowed, so there is nothing to explain.
    /// </summary>
    [Theory]
    [InlineData(3, "1", true)]
    [InlineData(4, "1", true)]
    [InlineData(2, "1", false)]
    [InlineData(3, "2", false)] // seen after seen: the side show stands where Show was
    public void AGreyedShowSaysWhy(int players, string previous, bool hint)
    {
        _t.Feed(RoomInfo(Seat("57", "Asha", 2, 2, "0,13,51", "0,13,51", "1000")));
        _t.Feed($$"""{"TAG":"ROOM_BETTING","PLAYER_ID":"57","TOTAL_BET_AMOUNT":"50","TOTAL_COINS":"500","PREVIOUS_PLAYER_STATUS":"{{previous}}","BET_AMOUNT":"10","TOTAL_ACTIVE_PLAYERS":"{{players}}"}""");
        Assert.Equal(hint, _t.Controls.ShowHint!.IsShown);
        if (hint) Assert.Equal("Show needs two players left", _t.Game.Object("ShowHintText").Get<TextLabel>()!.Text);
    }
}

/// <summary>The own hand in words on a Morvel table: the best hand the jokers make.</summary>
public class MorvelHandWordsTests
{
    /// <summary>
    /// A dealt card is wild when its rank matches a joker's, whatever the suit. In the first row
    /// joker 13 and dealt card 0 are both twos, since 13 modulo 13 is 0, so the two becomes a third
    /// king.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 24, 37 }, new[] { 13, 5, 6 }, "Trail of kings")] // a wild two joins the pair of kings
    [InlineData(new[] { 0, 13, 5 }, new[] { 26, 40, 8 }, "Trail of sevens")] // two wild twos join the seven
    [InlineData(new[] { 0, 13, 26 }, new[] { 39, 40, 8 }, "Trail of aces")] // three wild twos
    [InlineData(new[] { 3, 24, 37 }, new[] { 8, 9, 10 }, "Pair of kings")] // no card of a joker's rank
    public void JokersMakeTheBestHand(int[] dealt, int[] jokers, string words) =>
        Assert.Equal(words, HandStrengthText.Describe(dealt[0], dealt[1], dealt[2], jokers));

    [Fact]
    public void RememberedWordsFollowEveryChangeOfCardsOrJokers()
    {
        // One memo serves all the hands, so an answer kept for the wrong cards or jokers would
        // surface. The first three hands share their cards and differ only in jokers. Running the
        // list twice also puts the last hand, without jokers, right before the same cards with
        // jokers.
        var memo = new HandWordsMemo();
        (int[] Dealt, int[]? Jokers)[] hands =
        [
            ([0, 24, 37], [13, 5, 6]), ([0, 24, 37], [8, 9, 10]), ([0, 24, 37], null), ([3, 24, 37], [8, 9, 10]),
            ([0, 13, 26], [39, 40, 8]), ([52, 52, 52], [13, 5, 6]), ([0, 24, 37], [13, 5, 6]), ([0, 24, 37], null),
        ];
        foreach (var (dealt, jokers) in hands.Concat(hands))
            Assert.Equal(HandStrengthText.Describe(dealt[0], dealt[1], dealt[2], jokers), memo.Describe(dealt[0], dealt[1], dealt[2], jokers));
    }

    [Fact]
    public void AMorvelTableNamesTheOwnHandWithItsJokers()
    {
        using var t = new ClientTableHarness(TableVariation.Morvel);
        t.Feed(RoomInfo(Seat("57", "Asha", 2, 1, "52,52,52", "52,52,52", "1000")));
        t.Feed("""{"TAG":"JOKER_CARDS","VALUE":[13,5,6]}""");
        // Joker 13 makes every two wild, so the 0 in the second card list stands as a king beside
        // 24 and 37. The first list already has the king 11 in its place.
        t.Feed(RoomInfo(Seat("57", "Asha", 2, 2, "11,24,37", "0,24,37", "1000")));
        Assert.Equal("Trail of kings", t.Manager.HandStrength!.Text);
    }
}
