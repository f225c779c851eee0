using System.Numerics;

namespace TeenPatti.Engine;

/// <summary>
/// Turns what the backend (or a test) reports into presses, focus and typing. A pointer press goes to the topmost
/// shown object under it that takes the pointer (a button, a text input, a slider, or an image that blocks the
/// pointer); a slider follows the pointer until the release;
/// a button on that object or its nearest ancestor receives the click when it is active and interactable.
/// A click is a press and a release over the same button. Typed text and editing keys go to the focused input.
/// While a <see cref="Modal"/> is shown, the topmost one takes the pointer and the keyboard: nothing outside it is
/// hit, typed into or focused; Enter presses its default button and Escape its cancel button. Tab moves the focus
/// through the fields and buttons in reach, in drawing order.
/// </summary>
public sealed class InputRouter
{
    private readonly GameEngine _engine;
    private Button? _pressed;
    private Button? _hovered;
    private Slider? _sliding;

    internal InputRouter(GameEngine engine) => _engine = engine;

    public TextInput? Focused { get; private set; }

    /// <summary>The button holding the keyboard focus, or null.</summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>Raised for Escape when no text input consumed it: "go back".</summary>
    public event Action? BackRequested;

    public void Focus(TextInput? input)
    {
        if (input is not null) FocusButton(null);
        if (Focused == input) return;
        if (Focused is not null) Focused.Focused = false;
        Focused = input;
        if (input is not null) input.Focused = true;
    }

    public void FocusButton(Button? button)
    {
        if (button is not null) Focus(null);
        if (FocusedButton == button) return;
        if (FocusedButton is not null) FocusedButton.Focused = false;
        FocusedButton = button;
        if (button is not null) button.Focused = true;
    }

    /// <summary>The topmost shown modal pop-up, or null when none is shown.</summary>
    public Modal? ActiveModal()
    {
        Modal? top = null;
        foreach (var root in _engine.RootsInDrawOrder()) FindModal(root, ref top);
        return top;
    }

    private static void FindModal(ScreenObject o, ref Modal? top)
    {
        if (!o.IsShown) return;
        if (o.Get<Modal>() is { IsActive: true } m) top = m;
        foreach (var c in o.Children) FindModal(c, ref top);
    }

    /// <summary>What would take a pointer press at this canvas position, or null.</summary>
    public ScreenObject? HitTest(Vector2 at)
    {
        ScreenObject? hit = null;
        if (ActiveModal() is { } modal) Visit(modal.Owner, at, ref hit);
        else foreach (var root in _engine.RootsInDrawOrder()) Visit(root, at, ref hit);
        return hit;
    }

    /// <summary>Whether input may reach <paramref name="o"/>: always without a modal, else only inside the topmost.</summary>
    private bool InReach(ScreenObject o)
    {
        if (ActiveModal() is not { } modal) return true;
        for (var p = o; p is not null; p = p.Parent)
            if (p == modal.Owner) return true;
        return false;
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
            if (c is Button or TextInput or Slider) return true;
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
        if (_sliding is { IsActive: true, Interactable: true }) _sliding.SetFromPointer(at.X);
        var (b, _) = Target(HitTest(at));
        if (_hovered is not null) _hovered.Hovered = false;
        _hovered = b is { Interactable: true } ? b : null;
        if (_hovered is not null) _hovered.Hovered = true;
    }

    public void PointerDown(Vector2 at)
    {
        var hit = HitTest(at);
        if (hit?.Get<Slider>() is { IsActive: true, Interactable: true } slider)
        {
            Focus(null);
            FocusButton(null);
            _sliding = slider;
            slider.SetFromPointer(at.X);
            return;
        }
        var (b, input) = Target(hit);
        if (input is not null && input.Interactable) { Focus(input); return; }
        Focus(null);
        FocusButton(null);
        _pressed = b is { Interactable: true } ? b : null;
        if (_pressed is not null) _pressed.Pressed = true;
    }

    public void PointerUp(Vector2 at)
    {
        _sliding = null;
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
        if (Focused is { IsActive: true, Interactable: true } f && InReach(f.Owner)) f.Type(text);
    }

    public void Press(Key key)
    {
        var modal = ActiveModal();
        var f = Focused is { IsActive: true } && InReach(Focused.Owner) ? Focused : null;
        var fb = FocusedButton is { IsActive: true, Interactable: true } && InReach(FocusedButton.Owner) ? FocusedButton : null;
        switch (key)
        {
            case Key.Backspace:
                f?.Backspace();
                break;
            case Key.Enter:
                if (f is not null) f.Submit();
                else if (fb is not null) PressButton(fb);
                else if (modal?.Default is { } ok) PressButton(ok);
                break;
            case Key.Tab:
            case Key.ShiftTab:
                MoveFocus(key == Key.Tab ? 1 : -1);
                break;
            case Key.Escape:
                if (modal is not null)
                {
                    Focus(null);
                    FocusButton(null);
                    if (modal.Cancel is { } cancel) PressButton(cancel);
                }
                else if (f is not null) Focus(null);
                else BackRequested?.Invoke();
                break;
        }
    }

    private static void PressButton(Button b)
    {
        if (b.IsActive && b.Interactable && b.Owner.IsShown) b.Click();
    }

    /// <summary>Fields and buttons that Tab can reach, in drawing order.</summary>
    public List<Component> FocusOrder()
    {
        var found = new List<Component>();
        if (ActiveModal() is { } modal) CollectFocusable(modal.Owner, found);
        else foreach (var root in _engine.RootsInDrawOrder()) CollectFocusable(root, found);
        return found;
    }

    private static void CollectFocusable(ScreenObject o, List<Component> found)
    {
        if (!o.IsShown) return;
        if (o.Get<TextInput>() is { IsActive: true, Interactable: true } input) found.Add(input);
        else if (o.Get<Button>() is { IsActive: true, Interactable: true } button) found.Add(button);
        foreach (var c in o.Children) CollectFocusable(c, found);
    }

    private void MoveFocus(int direction)
    {
        var order = FocusOrder();
        if (order.Count == 0) return;
        Component? current = Focused is { } f && order.Contains(f) ? f : FocusedButton is { } b && order.Contains(b) ? b : null;
        var at = current is null ? -1 : order.IndexOf(current);
        var next = at < 0 ? (direction > 0 ? 0 : order.Count - 1) : ((at + direction) % order.Count + order.Count) % order.Count;
        if (order[next] is TextInput input) Focus(input);
        else FocusButton((Button)order[next]);
    }
}
