/*
 * Checks the ranking rules of HandEvaluator: the category of each three-card hand, the order
 * between and within categories, both places for A-2-3, and the best hand with wild cards. Hands
 * are written as card texts, which C and V turn into card numbers and a comparable HandValue.
 */
namespace TeenPatti.Protocol.Tests.Table;

public class HandRankTests
{
    private static int C(string t) => CardText.C(t);

    private static HandValue V(string hand, SequenceOrder order = SequenceOrder.AceTwoThreeSecond)
    {
        var c = hand.Split(' ').Select(C).ToArray();
        return HandEvaluator.Evaluate(c[0], c[1], c[2], order);
    }

    [Fact]
    public void CategoryCountsOverAllHands()
    {
        var counts = new int[6];
        var total = 0;
        // Keeping a < b < c visits each set of three cards once: 52 * 51 * 50 / 6 = 22,100 hands.
        for (var a = 0; a < 52; a++)
            for (var b = a + 1; b < 52; b++)
                for (var c = b + 1; c < 52; c++)
                {
                    counts[(int)HandEvaluator.Evaluate(a, b, c).Category]++;
                    total++;
                }
        Assert.Equal(22_100, total);
        // The index is the category's enum number, from high card up to trail. For example, pairs
        // are 13 ranks * 6 suit pairs * 48 other cards = 3,744, and trails are 13 * 4 = 52.
        Assert.Equal([16_440, 3_744, 1_096, 720, 48, 52], counts);
    }

    /// <summary>
    /// The first five rows set a low hand of one category against a high hand of the category
    /// below, so a score in which card ranks outweighed the category would fail.
    /// </summary>
    [Theory]
    [InlineData("2s 2c 2h", "As Kh Qs", "trail over pure sequence")]   // AKQ of mixed suits is a sequence
    [InlineData("2s 3s 4s", "As Ks Qd", "pure sequence over sequence")]
    [InlineData("2s 3c 4h", "As Ks Js", "sequence over colour")]
    [InlineData("2s 4s 6s", "As Ac Kh", "colour over pair")]
    [InlineData("2s 2c 3h", "As Kc Jh", "pair over high card")]
    [InlineData("As Kc Qh", "As 2c 3h", "A-K-Q over A-2-3")]
    [InlineData("As 2c 3h", "Ks Qc Jh", "A-2-3 over K-Q-J")]
    [InlineData("3s 3c 3h", "2s 2c 2d", "higher trail")]
    [InlineData("Ks Kc 2h", "Qs Qc Ah", "higher pair before kicker")]
    [InlineData("Ks Kc 5h", "Kh Kd 4s", "equal pairs: kicker")]
    [InlineData("As Qs 2s", "Ah Js 10h", "high card compares from the highest")]
    [InlineData("Ah Ks 3d", "Ac Kd 2h", "high card: third card")]
    public void BoundaryOrdering(string stronger, string weaker, string why)
    {
        Assert.True(V(stronger) > V(weaker), why);
    }

    [Theory]
    [InlineData("As Kc Qh", "Ah Kd Qs")]
    [InlineData("5s 7s 9s", "5h 7h 9h")]
    [InlineData("Ks Kc 5h", "Kh Kd 5s")]
    public void SuitsNeverBreakATie(string a, string b) => Assert.Equal(V(a).Score, V(b).Score);

    [Fact]
    public void OtherOrderPutsAceTwoThreeLowest()
    {
        var order = SequenceOrder.AceTwoThreeLowest;
        // Here A-2-3 drops below 2-3-4, the lowest of the other sequences, while A-K-Q stays on
        // top.
        Assert.True(V("2s 3c 4h", order) > V("As 2c 3h", order));
        Assert.True(V("As 2c 3h", order) > V("As Ks Js", order)); // still a sequence
        Assert.True(V("As Kc Qh", order) > V("Ks Qc Jh", order));
    }

    [Theory]
    // joker rank 5: every 5 is wild
    [InlineData("5s Ah Kh", "5", HandCategory.PureSequence, "Qh Ah Kh")]
    [InlineData("5s Ah Ac", "5", HandCategory.Trail, "As Ah Ac")]
    [InlineData("5s 5h 9c", "5", HandCategory.Trail, "9s 9h 9c")]
    [InlineData("5s 5h 5c", "5", HandCategory.Trail, "As Ac Ah")]
    [InlineData("2s 7h 9c", "5", HandCategory.HighCard, "2s 7h 9c")]
    public void WildCardsMakeTheBestHand(string dealt, string jokerRank, HandCategory category, string shown)
    {
        var cards = dealt.Split(' ').Select(C).ToArray();
        // The suit added here is arbitrary, because only the joker's rank makes cards wild.
        var mask = HandEvaluator.WildMask([C(jokerRank + "d")]);
        var (value, best) = HandEvaluator.Best(cards, mask);
        Assert.Equal(category, value.Category);
        // Both sides are sorted, so the position of a substituted card does not matter here.
        Assert.Equal(shown.Split(' ').Select(C).Order(), best.Order());
        Assert.Equal(value, HandEvaluator.Evaluate(best));
    }

    [Fact]
    public void WithoutJokersTheBestHandIsTheDealtHand()
    {
        var dealt = new[] { C("2s"), C("9h"), C("Kd") };
        var (value, best) = HandEvaluator.Best(dealt, 0);
        // Unlike the wild-card test, this compares position by position, so the dealt order must
        // be kept too.
        Assert.Equal(dealt, best);
        Assert.Equal(HandEvaluator.Evaluate(dealt), value);
    }
}
