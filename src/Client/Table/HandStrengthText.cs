namespace MorvelTeenPatti;

/// <summary>
/// A hand in words for its owner ("Pair of kings", "Colour, K-9-4"), by the same evaluator the table server judges
/// with; on Morvel tables the dealt cards with the jokers' ranks wild, as the best hand they make.
/// </summary>
public static class HandStrengthText
{
    private static readonly string[] RankPlurals =
        ["twos", "threes", "fours", "fives", "sixes", "sevens", "eights", "nines", "tens", "jacks", "queens", "kings", "aces"];

    private static readonly string[] RankLetters = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"];

    /// <summary>A rank (0 the two … 12 the ace) as it is printed on a card: "2" … "10", "J", "Q", "K", "A".</summary>
    public static string RankLetter(int rank) => RankLetters[rank];

    /// <summary>The words for three dealt cards; empty when any of them is not a card the owner can see.</summary>
    public static string Describe(int c1, int c2, int c3, IReadOnlyList<int>? jokers = null)
    {
        if (!Cards.IsCard(c1) || !Cards.IsCard(c2) || !Cards.IsCard(c3)) return "";
        var wild = jokers is null ? 0 : HandEvaluator.WildMask(jokers);
        var (value, cards) = wild == 0
            ? (HandEvaluator.Evaluate(c1, c2, c3), new[] { c1, c2, c3 })
            : HandEvaluator.Best([c1, c2, c3], wild);
        var ranks = cards.Select(Cards.Rank).OrderByDescending(r => r).ToArray();
        var name = HandCategoryNames.Of(value.Category);
        var title = char.ToUpperInvariant(name[0]) + name[1..];
        return value.Category switch
        {
            HandCategory.Trail => title + " of " + RankPlurals[ranks[0]],
            HandCategory.Pair => title + " of " + RankPlurals[ranks[0] == ranks[1] ? ranks[0] : ranks[1]],
            _ => title + ", " + string.Join("-", ranks.Select(r => RankLetters[r])),
        };
    }
}
