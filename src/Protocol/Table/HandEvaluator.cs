namespace TeenPatti.Protocol;

/// <summary>
/// Ranks three-card hands: trail &gt; pure sequence &gt; sequence &gt; colour &gt; pair &gt; high card. Within a
/// category the ranks compare from the highest; A-K-Q is the top sequence and A-2-3 second or lowest by
/// <see cref="SequenceOrder"/>. With wild ranks (the Morvel jokers) every card of a wild rank may stand for any
/// card, and the hand is the best those substitutions make.
/// </summary>
public static class HandEvaluator
{
    /// <summary>The value of three cards, looked up in the precomputed table (cards outside the deck or repeated go by the rules).</summary>
    public static HandValue Evaluate(int a, int b, int c, SequenceOrder order = SequenceOrder.AceTwoThreeSecond)
    {
        if (Math.Max(Math.Max((uint)a, (uint)b), (uint)c) >= Cards.DeckSize || a == b || b == c || a == c
            || (uint)order > (uint)SequenceOrder.AceTwoThreeLowest)
            return EvaluateByRules(a, b, c, order);
        return FromScore(HandRankTable.Score(a, b, c, order));
    }

    /// <summary>The value of three cards worked out from the rules themselves: the reference the tables are built from.</summary>
    public static HandValue EvaluateByRules(int a, int b, int c, SequenceOrder order = SequenceOrder.AceTwoThreeSecond)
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
        var best = new[] { dealt[0], dealt[1], dealt[2] };
        var value = BestInPlace(best, wildMask, order);
        return (value, best);
    }

    /// <summary>The value of the best hand <paramref name="dealt"/> makes with the ranks of <paramref name="wildMask"/> wild.</summary>
    public static HandValue BestValue(ReadOnlySpan<int> dealt, int wildMask, SequenceOrder order = SequenceOrder.AceTwoThreeSecond)
    {
        if (dealt.Length < 3) throw new ArgumentException("a hand is three cards", nameof(dealt));
        int a = dealt[0], b = dealt[1], c = dealt[2];
        if (Math.Max(Math.Max((uint)a, (uint)b), (uint)c) >= Cards.DeckSize || a == b || b == c || a == c
            || (uint)order > (uint)SequenceOrder.AceTwoThreeLowest)
        {
            Span<int> cards = [a, b, c];
            return BestInPlace(cards, wildMask, order);
        }
        return FromScore(HandRankTable.WildSetScore(a, b, c, wildMask, order));
    }

    /// <summary>
    /// The best hand by trying every card for every wild card (each different from the hand's other cards): the
    /// slow reference for <see cref="Best"/>.
    /// </summary>
    public static HandValue BestBySubstitution(ReadOnlySpan<int> dealt, int wildMask, SequenceOrder order = SequenceOrder.AceTwoThreeSecond)
    {
        Span<int> hand = [dealt[0], dealt[1], dealt[2]];
        return Substitute(hand, 0, wildMask, order);
    }

    private static HandValue Substitute(Span<int> hand, int at, int wildMask, SequenceOrder order)
    {
        if (at == 3) return EvaluateByRules(hand[0], hand[1], hand[2], order);
        if ((wildMask & (1 << Cards.Rank(hand[at]))) == 0) return Substitute(hand, at + 1, wildMask, order);
        var dealt = hand[at];
        var top = new HandValue(HandCategory.HighCard, -1);
        for (var card = 0; card < Cards.DeckSize; card++)
        {
            if (card == hand[(at + 1) % 3] || card == hand[(at + 2) % 3]) continue;
            hand[at] = card;
            // a card already substituted is no longer wild: only the later places are still to try
            var v = Substitute(hand, at + 1, wildMask, order);
            if (v > top) top = v;
        }
        hand[at] = dealt;
        return top;
    }

    private static HandValue BestInPlace(Span<int> best, int wildMask, SequenceOrder order)
    {
        int w0 = -1, w1 = -1, count = 0;
        for (var i = 0; i < 3; i++)
            if ((wildMask & (1 << Cards.Rank(best[i]))) != 0)
            {
                if (count == 0) w0 = i;
                else if (count == 1) w1 = i;
                count++;
            }
        switch (count)
        {
            case 0:
                return Evaluate(best[0], best[1], best[2], order);
            case 3:
                best[0] = Cards.Of(0, Cards.Ace);
                best[1] = Cards.Of(1, Cards.Ace);
                best[2] = Cards.Of(2, Cards.Ace);
                return Make(HandCategory.Trail, Cards.Ace, 0, 0);
            case 2:
            {
                // two wild cards join the third card in a trail of its rank, the best any hand can be with it
                var fixedAt = 3 - w0 - w1;
                var card = best[fixedAt];
                var suit = Cards.Suit(card);
                var k = 0;
                for (var s = 0; s < 4 && k < 2; s++)
                    if (s != suit) best[k++ == 0 ? w0 : w1] = Cards.Of(s, Cards.Rank(card));
                return Make(HandCategory.Trail, Cards.Rank(card), 0, 0);
            }
            default:
            {
                int o1 = best[(w0 + 1) % 3], o2 = best[(w0 + 2) % 3];
                if ((uint)o1 >= Cards.DeckSize || (uint)o2 >= Cards.DeckSize || o1 == o2 || (uint)order > (uint)SequenceOrder.AceTwoThreeLowest)
                    return BestOneWildByRules(best, w0, o1, o2, order);
                var score = HandRankTable.WildScore(o1, o2, order, out var choice);
                best[w0] = choice;
                return FromScore(score);
            }
        }
    }

    private static HandValue BestOneWildByRules(Span<int> best, int at, int o1, int o2, SequenceOrder order)
    {
        var top = new HandValue(HandCategory.HighCard, -1);
        var choice = best[at];
        for (var card = 0; card < Cards.DeckSize; card++)
        {
            if (card == o1 || card == o2) continue;
            var v = EvaluateByRules(card, o1, o2, order);
            if (v > top) { top = v; choice = card; }
        }
        best[at] = choice;
        return top;
    }

    private static HandValue FromScore(int score) => new((HandCategory)(score >> 15), score);

    private static HandValue Make(HandCategory category, int k1, int k2, int k3) =>
        new(category, ((int)category << 15) | (k1 << 10) | (k2 << 5) | k3);
}
