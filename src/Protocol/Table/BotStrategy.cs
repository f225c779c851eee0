namespace TeenPatti.Protocol;

/// <summary>
/// A bot's choices from its chance of holding the best hand, estimated by dealing the unseen cards to its
/// opponents a few thousand times; with seeded generators so that a game can be replayed.
/// </summary>
public sealed class BotStrategy(int seed)
{
    /// <summary>Deals sampled per estimate: enough for about a percent of accuracy, well within a millisecond.</summary>
    public const int Samples = 2000;

    private readonly Random _random = new(seed);
    // the sampled deals' own generator (xorshift64*): a few times faster than a seeded Random for the many draws
    private ulong _deals = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed * 0xBF58476D1CE4E5B9UL | 1;

    public enum Move { See, Chaal, Raise, Pack, Show, SideShow }

    /// <summary>
    /// The move for one turn from the hand's category alone (for a player who shows no cards to the strategy).
    /// <paramref name="hand"/> is null while the bot plays blind.
    /// </summary>
    public Move Choose(HandValue? hand, int blindBets, int activePlayers, bool sideShowPossible, bool canCover) =>
        Choose(hand is { } v ? CategoryChance(v, activePlayers) : null, blindBets, activePlayers, sideShowPossible, canCover);

    /// <summary>
    /// The move for one turn from the chance of winning against every active opponent
    /// (<see cref="WinChance"/>); <paramref name="winChance"/> is null while the bot plays blind.
    /// </summary>
    public Move Choose(double? winChance, int blindBets, int activePlayers, bool sideShowPossible, bool canCover)
    {
        if (!canCover) return Move.Pack;
        var roll = _random.NextDouble();
        if (winChance is not { } p)
            return roll < 0.25 + 0.2 * blindBets ? Move.See : Move.Chaal;
        // a fair share of the pot is 1 / players: play strong hands hard, fold hopeless ones, bluff now and then
        var fair = 1.0 / Math.Max(2, activePlayers);
        if (p >= Math.Max(0.6, 1.6 * fair))
        {
            if (activePlayers == 2 && roll < 0.3) return Move.Show;
            return roll < 0.7 ? Move.Raise : Move.Chaal;
        }
        if (p >= fair)
        {
            if (activePlayers == 2 && roll < 0.35) return Move.Show;
            if (sideShowPossible && roll < 0.3) return Move.SideShow;
            return roll < 0.85 ? Move.Chaal : Move.Raise;
        }
        if (p >= 0.4 * fair)
        {
            if (activePlayers == 2 && roll < 0.15) return Move.Show;
            if (sideShowPossible && roll < 0.25) return Move.SideShow;
            return roll < 0.6 ? Move.Chaal : Move.Pack;
        }
        return roll < 0.08 ? Move.Chaal : Move.Pack;
    }

    /// <summary>Whether to accept a side show with this hand (null: its cards are unknown).</summary>
    public bool AcceptSideShow(HandValue? hand) =>
        hand is { } v && (v.Category >= HandCategory.Pair || _random.NextDouble() < 0.3);

    /// <summary>Whether to accept a side show, from the chance of beating one opponent.</summary>
    public bool AcceptSideShow(double? headsUpChance) =>
        headsUpChance is { } p && (p >= 0.55 || _random.NextDouble() < 0.3 * p);

    /// <summary>
    /// The share of <see cref="Samples"/> random deals of the unseen cards to <paramref name="opponents"/> players
    /// in which <paramref name="cards"/> beats every one of them (a tie counts half), wild ranks included.
    /// </summary>
    public double WinChance(ReadOnlySpan<int> cards, int opponents, int wildMask, SequenceOrder order = SequenceOrder.AceTwoThreeSecond)
    {
        opponents = Math.Clamp(opponents, 1, (Cards.DeckSize - 3) / 3);
        Span<int> deck = stackalloc int[Cards.DeckSize];
        var unseen = 0;
        for (var card = 0; card < Cards.DeckSize; card++)
            if (card != cards[0] && card != cards[1] && card != cards[2]) deck[unseen++] = card;
        var mine = HandEvaluator.BestValue(cards, wildMask, order).Score;
        var wins = 0;
        Span<int> hand = stackalloc int[3];
        for (var s = 0; s < Samples; s++)
        {
            var top = -1;
            var drawn = 0;
            for (var o = 0; o < opponents; o++)
            {
                // a partial shuffle: each opponent's three cards come from the part of the deck not yet drawn
                for (var k = 0; k < 3; k++, drawn++)
                {
                    var pick = drawn + NextBelow(unseen - drawn);
                    (deck[drawn], deck[pick]) = (deck[pick], deck[drawn]);
                    hand[k] = deck[drawn];
                }
                var v = HandEvaluator.BestValue(hand, wildMask, order).Score;
                if (v > top) top = v;
            }
            wins += mine > top ? 2 : mine == top ? 1 : 0;
        }
        return wins / (2.0 * Samples);
    }

    private int NextBelow(int bound)
    {
        _deals ^= _deals >> 12;
        _deals ^= _deals << 25;
        _deals ^= _deals >> 27;
        var x = (_deals * 0x2545F4914F6CDD1DUL) >> 32;
        return (int)((x * (ulong)bound) >> 32);
    }

    /// <summary>A human-like pause, uniform in [min, max].</summary>
    public TimeSpan Delay(TimeSpan min, TimeSpan max) =>
        max <= min ? min : min + TimeSpan.FromTicks((long)(_random.NextDouble() * (max - min).Ticks));

    // what a category alone says of the chance, in the bands the choice above uses
    private static double CategoryChance(HandValue v, int activePlayers)
    {
        var fair = 1.0 / Math.Max(2, activePlayers);
        return v.Category switch
        {
            HandCategory.Trail or HandCategory.PureSequence or HandCategory.Sequence => Math.Max(0.6, 1.6 * fair),
            HandCategory.Colour or HandCategory.Pair => fair,
            _ => ((v.Score >> 10) & 31) >= Cards.King ? 0.4 * fair : 0,
        };
    }
}
