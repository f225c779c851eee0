using System.Numerics;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// One thing a frame draws: a component of a shown object (or a button's focus ring) with everything its pixels
/// depend on — the tint and hover it inherits, the presses of the buttons it sits in (their pivots, outermost
/// first), a hash of the component's own drawn state — and the window pixels it can touch. Two items of the same
/// component that are <see cref="SameAs"/> each other draw the same pixels.
/// </summary>
public readonly record struct DrawItem(
    ScreenObject Object,
    Component Component,
    DrawKind Kind,
    Rgba Tint,
    bool Hover,
    Vector2[]? PressPivots,
    int State,
    PixelRect Pixels,
    TextRun[]? Text)
{
    public bool SameAs(in DrawItem o) =>
        ReferenceEquals(Object, o.Object) && ReferenceEquals(Component, o.Component) && Kind == o.Kind && Tint == o.Tint
        && Hover == o.Hover && State == o.State && Pixels == o.Pixels && SamePivots(PressPivots, o.PressPivots);

    private static bool SamePivots(Vector2[]? a, Vector2[]? b) =>
        ReferenceEquals(a, b) || (a is not null && b is not null && a.AsSpan().SequenceEqual(b));
}
