namespace MorvelTeenPatti;

/// <summary>
/// The local player's turn made hard to miss: a highlight around the own seat, the seconds left on the turn timer,
/// a sound when the turn comes and a warning (red text and a second sound) in the last <see cref="WarningSeconds"/>.
/// It follows the own seat's timer; the table controller starts it on the own turn and ends it with the move.
/// </summary>
public sealed class TurnCue : GameComponent
{
    public static readonly Rgba CalmColor = Rgba.FromHex("#FFD966");
    public static readonly Rgba WarningColor = Rgba.FromHex("#FF5252");

    public SeatView? Seat { get; set; }
    public TextLabel? Label { get; set; }
    public ScreenObject? Highlight { get; set; }

    public float WarningSeconds { get; set; } = 5f;

    public bool IsShowing { get; private set; }
    public bool IsWarning { get; private set; }

    // The label only changes once a second; the fixed step would otherwise build the same text every step.
    private int _shownSeconds = -1;
    private bool _shownWarning;

    protected override void OnCreate() => End();

    public void Begin()
    {
        IsShowing = true;
        IsWarning = false;
        _shownSeconds = -1;
        Highlight?.Show();
        Label?.Owner.Show();
        Context.Sound?.TurnSound();
        Refresh();
    }

    public void End()
    {
        IsShowing = false;
        IsWarning = false;
        Highlight?.Hide();
        Label?.Owner.Hide();
    }

    protected override void OnFixedStep(float step)
    {
        if (IsShowing) Refresh();
    }

    private void Refresh()
    {
        if (Seat is null || !Seat.IsTimerOn)
        {
            End();
            return;
        }
        var left = (int)MathF.Ceiling(Seat.Time);
        if (!IsWarning && Seat.Time <= WarningSeconds)
        {
            IsWarning = true;
            Context.Sound?.WarningSound();
        }
        if (Label is null || (left == _shownSeconds && IsWarning == _shownWarning)) return;
        _shownSeconds = left;
        _shownWarning = IsWarning;
        Label.Text = IsWarning ? "Hurry! " + NumberText.Integer(left) + " s" : "Your turn: " + NumberText.Integer(left) + " s";
        Label.Color = IsWarning ? WarningColor : CalmColor;
    }
}
