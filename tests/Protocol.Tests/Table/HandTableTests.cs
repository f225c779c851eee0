/*
 * Compares the fast paths of HandEvaluator with slower reference methods over all 22,100 hands of
 * a 52-card deck. Evaluate is held against EvaluateByRules, and Best and BestValue against
 * BestBySubstitution, under both sequence orders. AllHands supplies each hand once in ascending
 * card order.
 */
namespace TeenPatti.Protocol.Tests.Table;

/// <summary>The looked-up hand values against the rules they were built from, on every hand.</summary>
public class HandTableTests
{
    private static IEnumerable<(int A, int B, int C)> AllHands()
    {
        for (var a = 0; a < 52; a++)
            for (var b = a + 1; b < 52; b++)
                for (var c = b + 1; c < 52; c++)
                    yield return (a, b, c);
    }

    [Theory]
    [InlineData(SequenceOrder.AceTwoThreeSecond)]
    [InlineData(SequenceOrder.AceTwoThreeLowest)]
    public void TableEqualsTheRulesOnEveryHandInEveryCardOrder(SequenceOrder order)
    {
        var checkedHands = 0;
        foreach (var (a, b, c) in AllHands())
        {
            var rules = HandEvaluator.EvaluateByRules(a, b, c, order);
            // AllHands yields ascending cards only, so all six arrangements are listed to show
            // that the lookup does not depend on argument order.
            int[][] orders = [[a, b, c], [a, c, b], [b, a, c], [b, c, a], [c, a, b], [c, b, a]];
            // The message is built only on a mismatch, which matters over 132,600 comparisons per
            // sequence order.
            foreach (var o in orders)
                if (HandEvaluator.Evaluate(o[0], o[1], o[2], order) != rules)
                    Assert.Fail($"{o[0]} {o[1]} {o[2]} ({order}): table {HandEvaluator.Evaluate(o[0], o[1], o[2], order)}, rules {rules}");
            checkedHands++;
        }
        // Guards the enumeration itself: with no hands, the loop would pass without checking
        // anything.
        Assert.Equal(22_100, checkedHands);
    }

    [Fact]
    public void CardsOutsideTheDeckStillGoByTheRules()
    {
        // Card 52 is one past the last card, 51, and the next line repeats card 4; AllHands yields
        // neither case.
        Assert.Equal(HandEvaluator.EvaluateByRules(52, 3, 7), HandEvaluator.Evaluate(52, 3, 7));
        Assert.Equal(HandEvaluator.EvaluateByRules(4, 4, 17), HandEvaluator.Evaluate(4, 4, 17));
    }

    /// <summary>
    /// Several rows make ranks of A-2-3 or A-K-Q wild, where the choice of sequence order can
    /// change the best hand.
    /// </summary>
    public static TheoryData<int[], SequenceOrder> WildRanks() => new()
    {
        { [Cards.Two], SequenceOrder.AceTwoThreeSecond },
        { [Cards.Ace], SequenceOrder.AceTwoThreeLowest },
        { [Cards.Three], SequenceOrder.AceTwoThreeLowest },
        { [7], SequenceOrder.AceTwoThreeSecond },
        { [Cards.King], SequenceOrder.AceTwoThreeSecond },
        { [Cards.Two, Cards.Three], SequenceOrder.AceTwoThreeLowest },
        { [Cards.Ace, Cards.King], SequenceOrder.AceTwoThreeSecond },
        { [3, 9], SequenceOrder.AceTwoThreeSecond },
    };

    [Theory]
    [MemberData(nameof(WildRanks))]
    public void BestHandEqualsTryingEverySubstitutionOnEveryHand(int[] wildRanks, SequenceOrder order)
    {
        var mask = HandEvaluator.WildMask(wildRanks.Select(r => Cards.Of(0, r)));
        foreach (var (a, b, c) in AllHands())
        {
            int[] dealt = [a, b, c];
            var (value, shown) = HandEvaluator.Best(dealt, mask, order);
            var exhaustive = HandEvaluator.BestBySubstitution(dealt, mask, order);
            if (value != exhaustive) Assert.Fail($"{a} {b} {c}: best {value}, every substitution {exhaustive}");
            Assert.Equal(value, HandEvaluator.BestValue(dealt, mask, order));
            // the shown cards make that value, are three different cards, and keep every card that is not wild
            Assert.Equal(value, HandEvaluator.EvaluateByRules(shown[0], shown[1], shown[2], order));
            Assert.Equal(3, shown.Distinct().Count());
            // A bit of the mask stands for a rank, so with rank 7 wild, 1 << 7 is set and only
            // cards of that rank may change; the others must stay in their own positions.
            for (var i = 0; i < 3; i++)
                if ((mask & (1 << Cards.Rank(dealt[i]))) == 0) Assert.Equal(dealt[i], shown[i]);
        }
    }
}
