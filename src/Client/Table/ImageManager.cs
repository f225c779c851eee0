namespace MorvelTeenPatti;

/// <summary>
/// The card-face table of the table screen: face sprite by card index (0 to 51) and the card back. The first one
/// that comes up is the instance; a second one destroys its own object while the first lives.
/// </summary>
public sealed class ImageManager : GameComponent
{
    /// <summary>The 52 faces, element i the face of card index i.</summary>
    public string[] Card { get; set; } = DefaultFaces();

    /// <summary>The card back: face-down cards and every value that is not a card.</summary>
    public string Fold { get; set; } = SpriteNames.CardBack;

    protected override void OnCreate() => KeepInstance<ImageManager>(survive: false);

    /// <summary>The face of a card index from the instance's table; the back for anything outside 0 to 51.</summary>
    public string GetTeenPattiCard(int cardIndex)
    {
        var table = Context.Images ?? this;
        return (uint)cardIndex > 51 ? table.Fold : table.Card[cardIndex];
    }

    /// <summary>The plain face sprite of a card index 0 to 51.</summary>
    public static string PlainFace(int cardIndex) => Faces[cardIndex];

    private static readonly string[] Faces = DefaultFaces();

    private static string[] DefaultFaces()
    {
        var faces = new string[52];
        for (var i = 0; i < 52; i++) faces[i] = SpriteNames.CardPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return faces;
    }
}
