using System.Numerics;
using System.Text;
using Raylib_cs;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.App;

using Engine = TeenPatti.Engine.Engine;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input path: pointer moves, presses and releases in
/// canvas coordinates; typed characters; Enter, Tab, Shift+Tab, Escape and Backspace (held Backspace repeats);
/// Ctrl+V pastes the clipboard into the focused field.
/// </summary>
public sealed class InputFeeder
{
    private const int MaxPaste = 1024;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    public void Feed(Engine engine, CanvasView view)
    {
        var input = engine.Input;
        var pointer = view.ToCanvas(Raylib.GetMousePosition());
        if (pointer != _lastPointer)
        {
            input.PointerMove(pointer);
            _lastPointer = pointer;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(pointer);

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
