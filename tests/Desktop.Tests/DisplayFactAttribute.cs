using TeenPatti.Desktop.App;

/// <summary>A test that needs a window: skipped, with the reason, where no display can be had (CI runs under Xvfb).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!GameWindow.DisplayAvailable())
            Skip = "no display (DISPLAY is not set): run under xvfb-run to draw for real";
    }
}
