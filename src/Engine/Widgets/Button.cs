namespace TeenPatti.Engine;

/// <summary>
/// A pressable area over its object's rectangle. A press reaches it through the input router only while it is
/// shown, enabled and interactable; the handlers run in the order they were added.
/// </summary>
public sealed class Button : Component
{
    private List<Action> _handlers = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Set by the input router while the pointer is over the button (drawing only).</summary>
    public bool Hovered { get; internal set; }

    /// <summary>Set by the input router while the pointer is held down on the button (drawing only).</summary>
    public bool Pressed { get; internal set; }

    /// <summary>True while it holds the keyboard focus (Tab); Enter then presses it and a ring is drawn round it.</summary>
    public bool Focused { get; internal set; }

    public void AddHandler(Action handler) => _handlers.Add(handler);

    public void RemoveHandler(Action handler) => _handlers.Remove(handler);

    public void ClearHandlers() => _handlers.Clear();

    public int HandlerCount => _handlers.Count;

    /// <summary>Runs the handlers as a press would; the input router calls this after its checks.</summary>
    public void Click()
    {
        foreach (var h in _handlers.ToArray()) h();
    }

    protected override void OnHidden()
    {
        if (Focused) Engine.Input.FocusButton(null);
    }
}
