namespace MorvelTeenPatti;

/// <summary>
/// The side-show result, shown only to the two players of the side show: both hands face up, both names, the winner
/// mark and a message to the local player. It clears itself every time it is shown.
/// </summary>
public sealed class SideShowResult : GameComponent
{
    public const string WonText = "Congratulations you won the side show.";
    public const string LostText = "Opps! you lost.";

    public ImageView?[] MyCard { get; set; } = new ImageView?[3];
    public TextLabel? PlayerName { get; set; }
    public ScreenObject? Winner1 { get; set; }
    public SmallCardHolder? SmallCardHolder1 { get; set; }
    public ImageView?[] OpponentCard { get; set; } = new ImageView?[3];
    public TextLabel? OpponentName { get; set; }
    public ScreenObject? Winner2 { get; set; }
    public SmallCardHolder? SmallCardHolder2 { get; set; }
    public TextLabel? Message { get; set; }

    protected override void OnShown()
    {
        Winner1?.Hide();
        Winner2?.Hide();
        if (Message is not null) Message.Text = "";
        foreach (var card in MyCard) if (card is not null) card.Sprite = Context.CardBack;
        foreach (var card in OpponentCard) if (card is not null) card.Sprite = Context.CardBack;
        SmallCardHolder1?.Owner.Hide();
        SmallCardHolder2?.Owner.Hide();
    }

    /// <summary>The local player's hand, name and result.</summary>
    public void ShowMyCard(int one, int two, int three, string avatar, bool isWin)
    {
        Faces(Context, MyCard, one, two, three);
        if (PlayerName is not null) PlayerName.Text = avatar;
        if (isWin) Winner1?.Show();
        if (Message is not null) Message.Text = isWin ? WonText : LostText;
    }

    /// <summary>The local player's real cards (Morvel tables only).</summary>
    public void ShowMyCard(int one, int two, int three) => RealCards(Context, SmallCardHolder1, one, two, three);

    /// <summary>The opponent's hand, name and winner mark; the message is left alone.</summary>
    public void ShowOpponentCard(int one, int two, int three, string avatar, bool isWin)
    {
        Faces(Context, OpponentCard, one, two, three);
        if (OpponentName is not null) OpponentName.Text = avatar;
        if (isWin) Winner2?.Show();
    }

    /// <summary>The opponent's real cards (Morvel tables only).</summary>
    public void ShowOpponentCard(int one, int two, int three) => RealCards(Context, SmallCardHolder2, one, two, three);

    internal static void Faces(GameContext context, ImageView?[] cards, int one, int two, int three)
    {
        if (cards.Length > 0 && cards[0] is { } a) a.Sprite = context.CardFace(one);
        if (cards.Length > 1 && cards[1] is { } b) b.Sprite = context.CardFace(two);
        if (cards.Length > 2 && cards[2] is { } c) c.Sprite = context.CardFace(three);
    }

    internal static void RealCards(GameContext context, SmallCardHolder? strip, int one, int two, int three)
    {
        if (strip is null || context.Session.GameVariation != TableVariation.Morvel) return;
        strip.SetCard(one, two, three);
        strip.ShowIfReal();
    }
}
