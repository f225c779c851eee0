namespace TeenPatti.Engine;

/// <summary>A text drawn inside its object's rectangle.</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    public float FontSize { get; set; } = 24;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }

    /// <summary>Breaks long text into lines that fit the rectangle's width.</summary>
    public bool Wrap { get; set; }
}
