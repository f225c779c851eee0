namespace TeenPatti.Protocol;

/// <summary>
/// Ranks three-card hands: trail &gt; pure sequence &gt; sequence &gt; colour &gt; pair &gt; high card. Within a
/// category the ranks compare from the highest; A-K-Q is the top sequence and A-2-3 second or lowest by
/// <see cref="SequenceOrder"/>. With wild ranks (the Morvel jokers) every card of a wild rank may stand for any
/// card, and the hand is the best those substitutions make.
/// </summary>
public static class HandEvaluator
{
    public static HandValue Evaluate(int a, int b, int c, SequenceOrder order = SequenceOrder.AceTwoThreeSecond)
    {
        int ra = Cards.Rank(a), rb = Cards.Rank(b), rc = Cards.Rank(c);
        // sort ranks high to low
        if (ra < rb) (ra, rb) = (rb, ra);
        if (rb < rc) (rb, rc) = (rc, rb);
        if (ra < rb) (ra, rb) = (rb, ra);
        var flush = Cards.Suit(a) == Cards.Suit(b) && Cards.Suit(b) == Cards.Suit(c);

        if (ra == rc) return Make(HandCategory.Trail, ra, 0, 0);
        var sequenceKey = -1;
        if (ra == rb + 1 && rb == rc + 1) sequenceKey = ra * 2 + 2;
        else if (ra == Cards.Ace && rb == Cards.Three && rc == Cards.Two)
            sequenceKey = order == SequenceOrder.AceTwoThreeSecond ? Cards.Ace * 2 + 1 : 1;
        if (sequenceKey >= 0) return Make(flush ? HandCategory.PureSequence : HandCategory.Sequence, sequenceKey, 0, 0);
        if (flush) return Make(HandCategory.Colour, ra, rb, rc);
        if (ra == rb) return Make(HandCategory.Pair, ra, rc, 0);
        if (rb == rc) return Make(HandCategory.Pair, rb, ra, 0);
        return Make(HandCategory.HighCard, ra, rb, rc);
    }

    public static HandValue Evaluate(ReadOnlySpan<int> hand, SequenceOrder order = SequenceOrder.AceTwoThreeSecond) =>
        Evaluate(hand[0], hand[1], hand[2], order);

    /// <summary>Bit r set: rank r is wild.</summary>
    public static int WildMask(IEnumerable<int> jokers)
    {
        var mask = 0;
        foreach (var j in jokers)
            if (Cards.IsCard(j)) mask |= 1 << Cards.Rank(j);
        return mask;
    }

    /// <summary>
    /// The best hand <paramref name="dealt"/> makes when every card whose rank is in <paramref name="wildMask"/>
    /// is wild: its value and the three cards it shows (a wild card replaced in its own place).
    /// </summary>
    public static (HandValue Value, int[] Cards) Best(IReadOnlyList<int> dealt, int wildMask, SequenceOrder order = SequenceOrder.AceTwoThreeSecond)
    {
        var wild = new List<int>(3);
        for (var i = 0; i < 3; i++)
            if ((wildMask & (1 << Cards.Rank(dealt[i]))) != 0) wild.Add(i);
        var best = new[] { dealt[0], dealt[1], dealt[2] };
        switch (wild.Count)
        {
            case 0:
                return (Evaluate(best, order), best);
            case 3:
                best = [Cards.Of(0, Cards.Ace), Cards.Of(1, Cards.Ace), Cards.Of(2, Cards.Ace)];
                return (Evaluate(best, order), best);
            case 2:
            {
                // two wild cards join the third card in a trail of its rank, the best any hand can be with it
                var fixedAt = 3 - wild[0] - wild[1];
                var card = dealt[fixedAt];
                var suit = Cards.Suit(card);
                var k = 0;
                for (var s = 0; s < 4 && k < 2; s++)
                    if (s != suit) best[wild[k++]] = Cards.Of(s, Cards.Rank(card));
                return (Evaluate(best, order), best);
            }
            default:
            {
                var at = wild[0];
                int o1 = best[(at + 1) % 3], o2 = best[(at + 2) % 3];
                var top = new HandValue(HandCategory.HighCard, -1);
                var choice = dealt[at];
                for (var card = 0; card < Cards.DeckSize; card++)
                {
                    if (card == o1 || card == o2) continue;
                    var v = Evaluate(card, o1, o2, order);
                    if (v > top) { top = v; choice = card; }
                }
                best[at] = choice;
                return (top, best);
            }
        }
    }

    private static HandValue Make(HandCategory category, int k1, int k2, int k3) =>
        new(category, ((int)category << 15) | (k1 << 10) | (k2 << 5) | k3);
}
