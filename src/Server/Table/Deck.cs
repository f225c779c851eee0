namespace TeenPatti.Server.Table;

/// <summary>A shuffled deck dealt from the top.</summary>
public sealed class Deck
{
    private readonly int[] _cards = new int[Cards.DeckSize];
    private int _next;

    public Deck(IRandomSource random)
    {
        for (var i = 0; i < _cards.Length; i++) _cards[i] = i;
        Shuffle(_cards, random);
    }

    /// <summary>A deck in the given order (a derived shuffle), dealt from position 0.</summary>
    public Deck(IReadOnlyList<int> order)
    {
        if (order.Count != _cards.Length) throw new ArgumentException("a deck holds 52 cards", nameof(order));
        for (var i = 0; i < _cards.Length; i++) _cards[i] = order[i];
    }

    public int Draw() => _next < _cards.Length ? _cards[_next++] : throw new InvalidOperationException("the deck is empty");

    /// <summary>Fisher–Yates: every order equally likely given a uniform source.</summary>
    public static void Shuffle(int[] cards, IRandomSource random)
    {
        for (var i = cards.Length - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }
}
