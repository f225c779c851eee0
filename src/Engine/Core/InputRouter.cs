using System.Numerics;

namespace TeenPatti.Engine;

/// <summary>
/// Turns what the backend (or a test) reports into presses, focus and typing. A pointer press goes to the topmost
/// shown object under it that takes the pointer (a button, a text input, or an image that blocks the pointer);
/// a button on that object or its nearest ancestor receives the click when it is active and interactable.
/// A click is a press and a release over the same button. Typed text and editing keys go to the focused input.
/// </summary>
public sealed class InputRouter
{
    private readonly Engine _engine;
    private Button? _pressed;
    private Button? _hovered;

    internal InputRouter(Engine engine) => _engine = engine;

    public TextInput? Focused { get; private set; }

    /// <summary>Raised for Escape when no text input consumed it: "go back".</summary>
    public event Action? BackRequested;

    public void Focus(TextInput? input)
    {
        if (Focused == input) return;
        if (Focused is not null) Focused.Focused = false;
        Focused = input;
        if (input is not null) input.Focused = true;
    }

    /// <summary>What would take a pointer press at this canvas position, or null.</summary>
    public ScreenObject? HitTest(Vector2 at)
    {
        ScreenObject? hit = null;
        foreach (var root in _engine.RootsInDrawOrder()) Visit(root, at, ref hit);
        return hit;
    }

    private static void Visit(ScreenObject o, Vector2 at, ref ScreenObject? hit)
    {
        if (!o.IsShown) return;
        if (TakesPointer(o) && Contains(o, at)) hit = o;
        foreach (var c in o.Children) Visit(c, at, ref hit);
    }

    private static bool TakesPointer(ScreenObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.IsActive) continue;
            if (c is Button or TextInput) return true;
            if (c is ImageView { BlocksPointer: true }) return true;
        }
        return false;
    }

    private static bool Contains(ScreenObject o, Vector2 p)
    {
        var (x, y, w, h) = o.WorldRect;
        return p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    }

    private static (Button? button, TextInput? input) Target(ScreenObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var input = o.Get<TextInput>();
            if (input is { IsActive: true }) return (null, input);
            var b = o.Get<Button>();
            if (b is { IsActive: true }) return (b, null);
        }
        return (null, null);
    }

    public void PointerMove(Vector2 at)
    {
        _engine.Enter();
        var (b, _) = Target(HitTest(at));
        if (_hovered is not null) _hovered.Hovered = false;
        _hovered = b is { Interactable: true } ? b : null;
        if (_hovered is not null) _hovered.Hovered = true;
    }

    public void PointerDown(Vector2 at)
    {
        _engine.Enter();
        var (b, input) = Target(HitTest(at));
        if (input is not null && input.Interactable) { Focus(input); return; }
        Focus(null);
        _pressed = b is { Interactable: true } ? b : null;
        if (_pressed is not null) _pressed.Pressed = true;
    }

    public void PointerUp(Vector2 at)
    {
        _engine.Enter();
        var pressed = _pressed;
        _pressed = null;
        if (pressed is null) return;
        pressed.Pressed = false;
        var (b, _) = Target(HitTest(at));
        if (b == pressed && b.IsActive && b.Interactable) b.Click();
    }

    /// <summary>A press and release at one position.</summary>
    public void Click(Vector2 at)
    {
        PointerDown(at);
        PointerUp(at);
    }

    /// <summary>
    /// Clicks the centre of <paramref name="button"/>'s object through the same path as a pointer, and reports
    /// whether the click reached that button (false when it is hidden, not interactable or covered).
    /// </summary>
    public bool Click(Button button)
    {
        var p = button.Owner.Position;
        var at = new Vector2(p.X, p.Y);
        var (target, _) = Target(HitTest(at));
        if (target != button || !button.Interactable) return false;
        Click(at);
        return true;
    }

    public void TypeText(string text)
    {
        _engine.Enter();
        if (Focused is { IsActive: true, Interactable: true } f) f.Type(text);
    }

    public void Press(Key key)
    {
        _engine.Enter();
        var f = Focused is { IsActive: true } ? Focused : null;
        switch (key)
        {
            case Key.Backspace:
                f?.Backspace();
                break;
            case Key.Enter:
                f?.Submit();
                break;
            case Key.Tab:
            case Key.ShiftTab:
                MoveFocus(key == Key.Tab ? 1 : -1);
                break;
            case Key.Escape:
                if (f is not null) Focus(null);
                else BackRequested?.Invoke();
                break;
        }
    }

    private void MoveFocus(int direction)
    {
        var inputs = _engine.FindAll<TextInput>().Where(i => i.IsActive && i.Interactable).ToList();
        if (inputs.Count == 0) return;
        var at = Focused is null ? -1 : inputs.IndexOf(Focused);
        var next = at < 0 ? (direction > 0 ? 0 : inputs.Count - 1) : ((at + direction) % inputs.Count + inputs.Count) % inputs.Count;
        Focus(inputs[next]);
    }
}
