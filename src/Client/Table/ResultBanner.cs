namespace MorvelTeenPatti;

/// <summary>
/// The banner over the table that says how a game ended, from its end until the next game starts. A local win
/// is drawn in the winner's gold.
/// </summary>
public sealed class ResultBanner : GameComponent
{
    public TextLabel? Message { get; set; }
    public ImageView? Frame { get; set; }
    public Rgba WinColor { get; set; } = Rgba.White;
    public Rgba OtherColor { get; set; } = Rgba.White;

    public string Text => Message?.Text ?? "";

    public void Say(string text, bool localWin)
    {
        if (Message is not null) Message.Text = text;
        if (Frame is not null) Frame.Color = localWin ? WinColor : OtherColor;
        Owner.Show();
    }

    public void Clear()
    {
        if (Message is not null) Message.Text = "";
        Owner.Hide();
    }
}
