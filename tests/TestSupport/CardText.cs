/// <summary>Cards written as rank and suit letter (s c h d): "As", "10h", "2c".</summary>
public static class CardText
{
    private static readonly string[] Ranks = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"];

    public static int C(string t)
    {
        var suit = "schd".IndexOf(t[^1]);
        var rank = Array.IndexOf(Ranks, t[..^1]);
        if (suit < 0 || rank < 0) throw new ArgumentException(t);
        return Cards.Of(suit, rank);
    }

    public static int[] Hand(string hand) => hand.Split(' ').Select(C).ToArray();

    /// <summary>The deck top that deals these hands to players in turn order (first after the dealer first).</summary>
    public static int[] DealOrder(params string[] hands)
    {
        var h = hands.Select(Hand).ToArray();
        var top = new List<int>();
        for (var card = 0; card < 3; card++)
            foreach (var hand in h) top.Add(hand[card]);
        return top.ToArray();
    }
}
