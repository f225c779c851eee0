namespace MorvelTeenPatti;

/// <summary>
/// The card-face table of the table screen: face sprite by card index (0 to 51) and the card back. The first one
/// that comes up is the instance; a second one destroys its own object while the first lives.
/// </summary>
public sealed class ImageManager : Component
{
    /// <summary>The 52 faces, element i the face of card index i.</summary>
    public string[] Card = DefaultFaces();

    /// <summary>The card back: face-down cards and every value that is not a card.</summary>
    public string Fold = SpriteNames.CardBack;

    public static ImageManager? Instance => Engine.Current.GetInstance<ImageManager>();

    protected internal override void OnCreate() => KeepInstance<ImageManager>(survive: false);

    /// <summary>The face of a card index from the instance's table; the back for anything outside 0 to 51.</summary>
    public string getTeenPattiCard(int CardIndex)
    {
        var table = Instance ?? this;
        return (uint)CardIndex > 51 ? table.Fold : table.Card[CardIndex];
    }

    /// <summary>The face of a card index from the live instance (the plain sprite names when there is none).</summary>
    public static string Face(int cardIndex) =>
        Instance is { } m ? m.getTeenPattiCard(cardIndex) : (uint)cardIndex > 51 ? SpriteNames.CardBack : Faces[cardIndex];

    /// <summary>The back of the live instance.</summary>
    public static string Back => Instance?.Fold ?? SpriteNames.CardBack;

    private static readonly string[] Faces = DefaultFaces();

    private static string[] DefaultFaces()
    {
        var faces = new string[52];
        for (var i = 0; i < 52; i++) faces[i] = SpriteNames.CardPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return faces;
    }
}
