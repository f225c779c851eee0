using System.Globalization;

/// <summary>
/// A strip of three tiles showing the real cards of a hand: a suit icon and a rank text each. Its callers decide
/// when it is shown; <see cref="ShowIfReal"/> shows it only while it holds at least one real card, because the table
/// server sends card backs (values outside 0 to 51) for hands the player may not see yet.
/// </summary>
public sealed class SmallCardHolder : GameComponent
{
    public ImageView? CardFamily1 { get; set; }
    public ImageView? CardFamily2 { get; set; }
    public ImageView? CardFamily3 { get; set; }
    public TextLabel? CardRank1 { get; set; }
    public TextLabel? CardRank2 { get; set; }
    public TextLabel? CardRank3 { get; set; }
    public string Spades { get; set; } = SpriteNames.SuitSpades;
    public string Hearts { get; set; } = SpriteNames.SuitHearts;
    public string Clubs { get; set; } = SpriteNames.SuitClubs;
    public string Diamonds { get; set; } = SpriteNames.SuitDiamonds;
    public int CardIndex1 { get; set; }
    public int CardIndex2 { get; set; }
    public int CardIndex3 { get; set; }

    private bool _given;

    public static readonly Rgba RedSuit = new(1, 0, 0, 1);
    public static readonly Rgba BlackSuit = new(0, 0, 0, 1);

    /// <summary>Stores the three indexes and draws tile 1, 2, 3; visibility is left to the caller.</summary>
    public void SetCard(int c1, int c2, int c3)
    {
        CardIndex1 = c1;
        CardIndex2 = c2;
        CardIndex3 = c3;
        _given = true;
        AssignCard(CardFamily1, CardRank1, c1);
        AssignCard(CardFamily2, CardRank2, c2);
        AssignCard(CardFamily3, CardRank3, c3);
    }

    public int GetOriginalCard(int i) => i switch { 0 => CardIndex1, 1 => CardIndex2, _ => CardIndex3 };

    /// <summary>Whether the strip was given a hand with at least one real card (0 to 51).</summary>
    public bool HasRealCard => _given && (IsCard(CardIndex1) || IsCard(CardIndex2) || IsCard(CardIndex3));

    /// <summary>Shows the strip when it holds a real card, hides it otherwise (an unknown hand shows no tiles).</summary>
    public void ShowIfReal() => Owner.SetShown(HasRealCard);

    private static bool IsCard(int index) => (uint)index <= 51;

    internal void AssignCard(ImageView? family, TextLabel? rank, int index)
    {
        var f = 3 - index / 13;
        var r = index % 13 + 1;
        if (Context.DebugOn) Context.Debug("Index " + index.ToString(CultureInfo.InvariantCulture) + " family " + f.ToString(CultureInfo.InvariantCulture)
            + " rank " + r.ToString(CultureInfo.InvariantCulture));
        var icon = f switch { 0 => Diamonds, 1 => Hearts, 2 => Clubs, 3 => Spades, _ => null };
        if (icon is not null)
        {
            if (family is not null) family.Sprite = icon;
            if (rank is not null) rank.Color = f <= 1 ? RedSuit : BlackSuit;
        }
        if (rank is not null) rank.Text = GetCardRankText(r);
    }

    /// <summary>The rank text of a rank 1 to 13 (not of a card index): 10 "J" … 13 "A", 1 "2" … 9 "10".</summary>
    internal static string GetCardRankText(int index) => index switch
    {
        10 => "J",
        11 => "Q",
        12 => "K",
        13 => "A",
        > 13 => "",
        _ => (index + 1).ToString(CultureInfo.InvariantCulture),
    };
}
