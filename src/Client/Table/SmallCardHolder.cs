using System.Globalization;

/// <summary>
/// A strip of three tiles showing the real cards of a hand: a suit icon and a rank text each. Its callers decide
/// when it is shown; <see cref="ShowIfReal"/> shows it only while it holds at least one real card, because the table
/// server sends card backs (values outside 0 to 51) for hands the player may not see yet.
/// </summary>
public sealed class SmallCardHolder : GameComponent
{
    public ImageView? CardFamily1, CardFamily2, CardFamily3;
    public TextLabel? CardRank1, CardRank2, CardRank3;
    public string Spades = SpriteNames.SuitSpades;
    public string Hearts = SpriteNames.SuitHearts;
    public string Clubs = SpriteNames.SuitClubs;
    public string Diamonds = SpriteNames.SuitDiamonds;
    public int cardindex1, cardindex2, cardindex3;

    private bool _given;

    public static readonly Rgba RedSuit = new(1, 0, 0, 1);
    public static readonly Rgba BlackSuit = new(0, 0, 0, 1);

    /// <summary>Stores the three indexes and draws tile 1, 2, 3; visibility is left to the caller.</summary>
    public void SetCard(int c1, int c2, int c3)
    {
        cardindex1 = c1;
        cardindex2 = c2;
        cardindex3 = c3;
        _given = true;
        AssignCard(CardFamily1, CardRank1, c1);
        AssignCard(CardFamily2, CardRank2, c2);
        AssignCard(CardFamily3, CardRank3, c3);
    }

    public int getOriginalCard(int i) => i switch { 0 => cardindex1, 1 => cardindex2, _ => cardindex3 };

    /// <summary>Whether the strip was given a hand with at least one real card (0 to 51).</summary>
    public bool HasRealCard => _given && (IsCard(cardindex1) || IsCard(cardindex2) || IsCard(cardindex3));

    /// <summary>Shows the strip when it holds a real card, hides it otherwise (an unknown hand shows no tiles).</summary>
    public void ShowIfReal() => Owner.SetShown(HasRealCard);

    private static bool IsCard(int index) => (uint)index <= 51;

    internal void AssignCard(ImageView? family, TextLabel? Rank, int index)
    {
        var f = 3 - index / 13;
        var r = index % 13 + 1;
        Context.Debug("Index " + index.ToString(CultureInfo.InvariantCulture) + " family " + f.ToString(CultureInfo.InvariantCulture)
            + " rank " + r.ToString(CultureInfo.InvariantCulture));
        var icon = f switch { 0 => Diamonds, 1 => Hearts, 2 => Clubs, 3 => Spades, _ => null };
        if (icon is not null)
        {
            if (family is not null) family.Sprite = icon;
            if (Rank is not null) Rank.Color = f <= 1 ? RedSuit : BlackSuit;
        }
        if (Rank is not null) Rank.Text = getCardRankText(r);
    }

    /// <summary>The rank text of a rank 1 to 13 (not of a card index): 10 "J" … 13 "A", 1 "2" … 9 "10".</summary>
    internal static string getCardRankText(int index) => index switch
    {
        10 => "J",
        11 => "Q",
        12 => "K",
        13 => "A",
        > 13 => "",
        _ => (index + 1).ToString(CultureInfo.InvariantCulture),
    };
}
