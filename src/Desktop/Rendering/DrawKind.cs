namespace TeenPatti.Desktop.Rendering;

/// <summary>What a drawn item of the screen tree is.</summary>
public enum DrawKind
{
    Image,
    Label,
    Input,
    Line,
    Slider,
    FocusRing,
}
