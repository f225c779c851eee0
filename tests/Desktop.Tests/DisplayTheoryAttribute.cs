using TeenPatti.Desktop.App;

/// <summary>A table of cases that needs a window: skipped, with the reason, where no display can be had.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!GameWindow.DisplayAvailable())
            Skip = "no display (DISPLAY is not set): run under xvfb-run to draw for real";
    }
}
