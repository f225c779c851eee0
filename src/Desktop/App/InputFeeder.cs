using System.Numerics;
using System.Text;
using Raylib_cs;
using TeenPatti.Desktop.Platform;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.App;


/// <summary>
/// Turns the window's mouse and keyboard into the engine's input path: pointer moves, presses and releases in
/// canvas coordinates (every press and release the window system reported, see <see cref="MouseButtonHook"/>); typed characters; Enter, Tab, Shift+Tab, Escape and Backspace (held Backspace repeats);
/// Ctrl+V pastes the clipboard into the focused field.
/// </summary>
public sealed class InputFeeder
{
    private const int MaxPaste = 1024;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    /// <summary>
    /// Hands the frame's left-button events to the router in the order they came (true a press, false a release),
    /// so a press and release inside one frame make a click.
    /// </summary>
    internal static void FeedButtons(InputRouter input, Vector2 pointer, IEnumerable<bool> presses)
    {
        foreach (var down in presses)
        {
            if (down) input.PointerDown(pointer);
            else input.PointerUp(pointer);
        }
    }

    private static List<bool> Polled(bool pressed, bool released)
    {
        var events = new List<bool>(2);
        if (pressed) events.Add(true);
        if (released) events.Add(false);
        return events;
    }

    public void Feed(GameEngine engine, CanvasView view)
    {
        var input = engine.Input;
        var pointer = view.ToCanvas(Raylib.GetMousePosition());
        if (pointer != _lastPointer)
        {
            input.PointerMove(pointer);
            _lastPointer = pointer;
        }
        var buttons = MouseButtonHook.Installed
            ? MouseButtonHook.TakeLeft()
            : Polled(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        FeedButtons(input, pointer, buttons);

        var typed = new StringBuilder();
        for (var cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
            if (cp is < 0xD800 or > 0xDFFF and <= 0x10FFFF) typed.Append(char.ConvertFromUtf32(cp));
        if (typed.Length > 0) input.TypeText(typed.ToString());

        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            var clip = Raylib.GetClipboardText_() ?? "";
            clip = clip.Replace("\r", "").Replace("\n", " ");
            if (clip.Length > MaxPaste) clip = clip[..MaxPaste];
            if (clip.Length > 0) input.TypeText(clip);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.Press(Key.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) input.Press(shift ? Key.ShiftTab : Key.Tab);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.Press(Key.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Press(Key.Backspace);
    }
}
