namespace MorvelTeenPatti;

/// <summary>The strip of the game's three jokers: hidden until the server announces them.</summary>
public sealed class JokerCard : GameComponent
{
    public ImageView? Joker1 { get; set; }
    public ImageView? Joker2 { get; set; }
    public ImageView? Joker3 { get; set; }

    protected override void OnCreate() => HideJoker();

    public void HideJoker()
    {
        Joker1?.Owner.Hide();
        Joker2?.Owner.Hide();
        Joker3?.Owner.Hide();
    }

    public void ShowJoker()
    {
        ShowOne(Joker1);
        ShowOne(Joker2);
        ShowOne(Joker3);
    }

    private static void ShowOne(ImageView? joker)
    {
        if (joker is not null && !joker.Owner.ShownSelf) joker.Owner.Show();
    }

    /// <summary>Shows the strip, then puts the face of <paramref name="card"/> on joker <paramref name="index"/> (0 to 2).</summary>
    public void OpenJoker(int card, int index)
    {
        ShowJoker();
        var joker = index switch { 0 => Joker1, 1 => Joker2, 2 => Joker3, _ => null };
        if (joker is null) return;
        joker.Sprite = card >= 0 ? Context.CardFace(card) : Context.CardBack;
    }
}
