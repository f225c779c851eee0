namespace MorvelTeenPatti;

/// <summary>
/// A seat's last move in a few words ("Chaal 40", "Packed", "Side show?"), shown for <see cref="Seconds"/> and then
/// hidden; a newer move replaces the text and starts the time again.
/// </summary>
public sealed class SeatActionLabel : GameComponent
{
    public TextLabel? Label { get; set; }

    /// <summary>How long a move stays on the seat, seconds.</summary>
    public float Seconds { get; set; } = 2.5f;

    public float Remaining { get; private set; }

    public string Text => Label?.Text ?? "";

    protected override void OnCreate() => Owner.Hide();

    public void Say(string text)
    {
        if (Label is not null) Label.Text = text;
        Remaining = Seconds;
        Owner.Show();
    }

    public void Clear()
    {
        Remaining = 0;
        Owner.Hide();
    }

    protected override void OnFixedStep(float step)
    {
        if (Remaining <= 0) return;
        Remaining -= step;
        if (Remaining <= 0) Clear();
    }
}
