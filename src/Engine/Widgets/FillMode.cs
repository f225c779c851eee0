namespace TeenPatti.Engine;

/// <summary>How an image shows its fill fraction.</summary>
public enum FillMode
{
    /// <summary>The whole image, whatever the fraction.</summary>
    None,

    /// <summary>A ring or disc filled clockwise from the top by the fraction (turn timers).</summary>
    Radial,

    /// <summary>Filled from the left by the fraction.</summary>
    Horizontal,
}
