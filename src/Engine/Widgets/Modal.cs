namespace TeenPatti.Engine;

/// <summary>
/// Marks its object as a modal pop-up: while it is shown (topmost of the shown modals), the pointer and the keyboard
/// reach only what lies inside it. Enter presses <see cref="Default"/> (unless a focused field or button takes it),
/// Escape presses <see cref="Cancel"/>.
/// </summary>
public sealed class Modal : Component
{
    public Button? Default { get; set; }
    public Button? Cancel { get; set; }
}
