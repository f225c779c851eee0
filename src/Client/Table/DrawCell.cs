namespace MorvelTeenPatti;

/// <summary>One row of the draw panel: a player's hand face up, name and prize text, and the real cards on Morvel tables.</summary>
public sealed class DrawCell : GameComponent
{
    public ImageView?[] MyCard { get; set; } = new ImageView?[3];
    public TextLabel? PlayerName { get; set; }
    public TextLabel? Message { get; set; }
    public SmallCardHolder? SmallCardHolder { get; set; }

    public void ShowMyCard(int one, int two, int three, string msg, string prize)
    {
        SideShowResult.Faces(Context, MyCard, one, two, three);
        if (PlayerName is not null) PlayerName.Text = msg;
        if (Message is not null) Message.Text = prize;
    }

    public void ShowMyOriginalCard(int one, int two, int three) => SideShowResult.RealCards(Context, SmallCardHolder, one, two, three);
}
