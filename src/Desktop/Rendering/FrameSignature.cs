/*
 * Of starts one hash with the view, then Add walks each root's tree depth first, feeding in object
 * placement, component state and children in order. Whatever the renderer starts to read must be
 * added here too, or a change to it will not cause a redraw. HashCode is seeded per process, so
 * compare signatures only within one run.
 */
using System.Numerics;

namespace TeenPatti.Desktop.Rendering;


/// <summary>
/// A hash of everything the renderer reads from the screen tree (what is shown, where, in which colours, with which
/// text and state, and the caret's blink phase). Two frames with the same signature draw the same picture, so the
/// window can skip drawing a frame whose signature did not change.
/// </summary>
public static class FrameSignature
{
    public static int Of(GameEngine engine, CanvasView view, double blinkClock)
    {
        var h = new HashCode();
        h.Add(view);
        foreach (var root in engine.RootsInDrawOrder()) Add(ref h, root, blinkClock);
        return h.ToHashCode();
    }

    /// <summary>
    /// The hash is passed by ref because HashCode is a struct; a copy would lose what the children
    /// add.
    /// </summary>
    private static void Add(ref HashCode h, ScreenObject o, double blinkClock)
    {
        // A hidden or destroyed object adds nothing and its subtree is not visited, so changes
        // inside it leave the signature alone.
        if (o.IsDestroyed || !o.ShownSelf || !o.IsShown) return;
        h.Add(o.WorldRect);
        h.Add(o.Position);
        h.Add(o.WorldRotation);
        h.Add(o.WorldScale);
        foreach (var c in o.Components)
        {
            h.Add(c.Enabled);
            if (!c.Enabled) continue;
            switch (c)
            {
                case Button b:
                    h.Add(b.Interactable);
                    h.Add(b.Pressed);
                    h.Add(b.Hovered);
                    h.Add(b.Focused);
                    break;
                case ImageView img:
                    h.Add(img.Sprite);
                    h.Add(img.Color);
                    h.Add(img.Fill);
                    h.Add(img.FillAmount);
                    h.Add(img.CornerRadius);
                    break;
                case TextLabel label:
                    h.Add(label.Text);
                    h.Add(label.Color);
                    h.Add(label.FontSize);
                    h.Add(label.Bold);
                    h.Add(label.Wrap);
                    h.Add(label.Align);
                    break;
                case TextInput input:
                    h.Add(input.DisplayText);
                    h.Add(input.Placeholder);
                    h.Add(input.TextColor);
                    h.Add(input.FontSize);
                    h.Add(input.Focused);
                    // Flips between 0 and 1 at each half unit of the clock: 0.7 gives 1, 1.2 gives
                    // 0. Without focus the clock is left out, so an idle screen keeps its
                    // signature.
                    if (input.Focused) h.Add((long)(blinkClock * 2) % 2);
                    break;
                case LineRenderer line:
                    h.Add(line.PositionCount);
                    for (var i = 0; i < line.PositionCount; i++) h.Add(line.GetPosition(i));
                    h.Add(line.StartColor);
                    h.Add(line.EndColor);
                    h.Add(line.StartWidth);
                    h.Add(line.EndWidth);
                    break;
                case Slider slider:
                    h.Add(slider.Value);
                    break;
                default:
                    // Other components count by type only; changes to their own values do not show
                    // here.
                    h.Add(c.GetType());
                    break;
            }
        }
        h.Add(o.Children.Count);
        foreach (var child in o.Children) Add(ref h, child, blinkClock);
    }
}
