using System.Runtime.CompilerServices;

namespace TeenPatti.Protocol;

/// <summary>
/// Every answer of the hand rules looked up instead of worked out: the score of each of the 22,100 three-card
/// hands under each sequence order, indexed by the hand's combinatorial number (lowest card a, then b, then c:
/// a + C(b,2) + C(c,3)); and, for one wild card, the best score and the card it stands for beside each of the
/// 1,326 pairs of other cards (a + C(b,2)). Both are built once from <see cref="HandEvaluator.EvaluateByRules"/>,
/// which stays the reference, in about a millisecond; so is the score of every hand in which some cards are wild.
/// </summary>
internal static class HandRankTable
{
    public const int Hands = 22_100;
    public const int Pairs = 1_326;
    public const int JokerHands = 26_235;

    // [order * Hands + index]
    private static readonly int[] Scores = BuildScores();

    // [order * Pairs + index]: best score with one wild card beside the pair, and the card that makes it
    private static readonly (int[] Scores, byte[] Cards) Wild = BuildWild();

    private static int[] BuildScores()
    {
        var scores = new int[2 * Hands];
        for (var order = 0; order < 2; order++)
        {
            var o = (SequenceOrder)order;
            for (var c = 2; c < Cards.DeckSize; c++)
                for (var b = 1; b < c; b++)
                    for (var a = 0; a < b; a++)
                        scores[order * Hands + a + Choose2(b) + Choose3(c)] = HandEvaluator.EvaluateByRules(a, b, c, o).Score;
        }
        return scores;
    }

    private static (int[] Scores, byte[] Cards) BuildWild()
    {
        var wildScores = new int[2 * Pairs];
        var wildCards = new byte[2 * Pairs];
        for (var order = 0; order < 2; order++)
        {
            for (var b = 1; b < Cards.DeckSize; b++)
                for (var a = 0; a < b; a++)
                {
                    // the first card, in deck order, of the best score: the same choice the rules' search makes
                    int best = -1, choice = 0;
                    for (var card = 0; card < Cards.DeckSize; card++)
                    {
                        if (card == a || card == b) continue;
                        var s = Scores[order * Hands + Index(card, a, b)];
                        if (s > best) { best = s; choice = card; }
                    }
                    wildScores[order * Pairs + a + Choose2(b)] = best;
                    wildCards[order * Pairs + a + Choose2(b)] = (byte)choice;
                }
        }
        return (wildScores, wildCards);
    }

    // [order * JokerHands + index] over 55 cards: the deck and three jokers (52, 53, 54), each standing for any card
    private static readonly int[] JokerScores = BuildJokers();

    private static int[] BuildJokers()
    {
        var scores = new int[2 * JokerHands];
        for (var order = 0; order < 2; order++)
            for (var c = 2; c < Cards.DeckSize + 3; c++)
                for (var b = 1; b < c; b++)
                    for (var a = 0; a < b; a++)
                    {
                        var o = (SequenceOrder)order;
                        var jokers = (a >= Cards.DeckSize ? 1 : 0) + (b >= Cards.DeckSize ? 1 : 0) + (c >= Cards.DeckSize ? 1 : 0);
                        scores[order * JokerHands + a + Choose2(b) + Choose3(c)] = jokers switch
                        {
                            0 => Score(a, b, c, o),
                            1 => WildScore(a, b, o, out _),
                            // two wild cards make a trail of the one real card's rank, three a trail of aces
                            2 => HandEvaluator.EvaluateByRules(a, (a + 13) % Cards.DeckSize, (a + 26) % Cards.DeckSize, o).Score,
                            _ => HandEvaluator.EvaluateByRules(Cards.Ace, Cards.Ace + 13, Cards.Ace + 26, o).Score,
                        };
                    }
        return scores;
    }

    /// <summary>
    /// The score of three different cards when the flagged ones (1) are wild: each wild card becomes a joker of
    /// its own, so that the lookup needs no branch on how many there are.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int JokerScore(int x, int y, int z, int wildX, int wildY, int wildZ, SequenceOrder order)
    {
        x += (Cards.DeckSize - x) & -wildX;
        y += (Cards.DeckSize + 1 - y) & -wildY;
        z += (Cards.DeckSize + 2 - z) & -wildZ;
        return JokerScores[(int)order * JokerHands + Index(x, y, z)];
    }

    // [order * WildSets + wild ranks]: every hand's score with that set of wild ranks, made on first use from the
    // joker table; a game keeps one set, so a table serves every showdown and every sampled deal of it
    private const int WildSets = 1 << 13;
    private static readonly int[]?[] WildSetScores = new int[]?[2 * WildSets];

    /// <summary>The score of three different cards in any order when every card of the ranks in <paramref name="wildRanks"/> is wild.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int WildSetScore(int x, int y, int z, int wildRanks, SequenceOrder order)
    {
        var at = (int)order * WildSets + (wildRanks & (WildSets - 1));
        var scores = Volatile.Read(ref WildSetScores[at]) ?? BuildWildSet(at, wildRanks & (WildSets - 1), order);
        return scores[Index(x, y, z)];
    }

    private static int[] BuildWildSet(int at, int wildRanks, SequenceOrder order)
    {
        // one bit per card: a copy of the rank mask for each suit's 13 cards
        var wildCards = (ulong)wildRanks * 0x0000_0080_0400_2001UL;
        var scores = new int[Hands];
        for (var c = 2; c < Cards.DeckSize; c++)
            for (var b = 1; b < c; b++)
                for (var a = 0; a < b; a++)
                    scores[a + Choose2(b) + Choose3(c)] = JokerScore(a, b, c,
                        (int)(wildCards >> a) & 1, (int)(wildCards >> b) & 1, (int)(wildCards >> c) & 1, order);
        // two threads may build the same set at once; both arrays are whole and equal, so either may stay
        Volatile.Write(ref WildSetScores[at], scores);
        return scores;
    }

    /// <summary>The score of three different cards, in any order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Score(int x, int y, int z, SequenceOrder order) => Scores[(int)order * Hands + Index(x, y, z)];

    /// <summary>The best score of the pair <paramref name="x"/>, <paramref name="y"/> and one wild card, and the card it stands for.</summary>
    public static int WildScore(int x, int y, SequenceOrder order, out int card)
    {
        if (x > y) (x, y) = (y, x);
        var at = (int)order * Pairs + x + Choose2(y);
        card = Wild.Cards[at];
        return Wild.Scores[at];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Index(int x, int y, int z)
    {
        // sort low to high without branches: lowest, highest, and the one between
        int lo = Math.Min(Math.Min(x, y), z), hi = Math.Max(Math.Max(x, y), z);
        return lo + Choose2Of[(x + y + z - lo - hi) & 63] + Choose3Of[hi & 63];
    }

    private static int Choose2(int n) => n * (n - 1) >> 1;

    // C(n, 2) and C(n, 3) for n below 64, so a hand's index costs two loads instead of multiplications
    private static ReadOnlySpan<int> Choose2Of =>
    [
        0, 0, 1, 3, 6, 10, 15, 21, 28, 36, 45, 55, 66, 78, 91, 105,
        120, 136, 153, 171, 190, 210, 231, 253, 276, 300, 325, 351, 378, 406, 435, 465,
        496, 528, 561, 595, 630, 666, 703, 741, 780, 820, 861, 903, 946, 990, 1035, 1081,
        1128, 1176, 1225, 1275, 1326, 1378, 1431, 1485, 1540, 1596, 1653, 1711, 1770, 1830, 1891, 1953,
    ];

    private static ReadOnlySpan<int> Choose3Of =>
    [
        0, 0, 0, 1, 4, 10, 20, 35, 56, 84, 120, 165, 220, 286, 364, 455,
        560, 680, 816, 969, 1140, 1330, 1540, 1771, 2024, 2300, 2600, 2925, 3276, 3654, 4060, 4495,
        4960, 5456, 5984, 6545, 7140, 7770, 8436, 9139, 9880, 10660, 11480, 12341, 13244, 14190, 15180, 16215,
        17296, 18424, 19600, 20825, 22100, 23426, 24804, 26235, 27720, 29260, 30856, 32509, 34220, 35990, 37820, 39711,
    ];

    private static int Choose3(int n) => (int)((uint)(n * (n - 1) * (n - 2)) / 6u);
}
