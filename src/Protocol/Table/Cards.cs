namespace TeenPatti.Protocol;

/// <summary>
/// Card indexes as they travel: 0 to 51, suit = index / 13, rank = index % 13 with 0 the two and 12 the ace.
/// 52 is a card back (a dealt card the receiver may not see); -1 is no card.
/// </summary>
public static class Cards
{
    public const int DeckSize = 52;
    public const int Back = 52;
    public const int None = -1;
    public const int Ace = 12;
    public const int King = 11;
    public const int Queen = 10;
    public const int Two = 0;
    public const int Three = 1;

    public static int Rank(int card) => card % 13;

    public static int Suit(int card) => card / 13;

    public static int Of(int suit, int rank) => suit * 13 + rank;

    public static bool IsCard(int value) => value is >= 0 and < DeckSize;
}
