namespace TeenPatti.Engine;

/// <summary>
/// An image: a sprite by name (resolved only by the drawing backend), or a plain rectangle of <see cref="Color"/>
/// when it has no sprite. The tint multiplies the sprite's colours.
/// </summary>
public sealed class ImageView : Component
{
    public string? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Fraction 0..1 shown when <see cref="Fill"/> is not <see cref="FillMode.None"/>.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    public FillMode Fill { get; set; }

    /// <summary>Corner rounding in canvas pixels for plain rectangles.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether pointer presses stop here instead of reaching what lies beneath.</summary>
    public bool BlocksPointer { get; set; } = true;

    private float _fill = 1f;
}
