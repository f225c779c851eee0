/// <summary>The colours of the table screen: green felt, dark wood, gold accents, readable light texts.</summary>
internal static class TableColors
{
    /// <summary>
    /// Colours without alpha digits give six hex digits, red, green, blue: 0B, 1F, 17 is a very
    /// dark green.
    /// </summary>
    public static readonly Rgba Backdrop = Rgba.FromHex("#0B1F17");
    public static readonly Rgba Gold = Rgba.FromHex("#D4AF37");
    public static readonly Rgba GoldText = Rgba.FromHex("#FFD966");
    public static readonly Rgba Wood = Rgba.FromHex("#4A2A12");
    public static readonly Rgba Felt = Rgba.FromHex("#1E7A46");
    /// <summary>
    /// The hex gives only the hue; WithAlpha sets the opacity to 0.55, so the felt shows through
    /// the lettering.
    /// </summary>
    public static readonly Rgba FeltText = Rgba.FromHex("#9FD8B4").WithAlpha(0.55f);
    /// <summary>
    /// Eight digits add alpha as the last pair: B4 is 180 of 255, about 71 percent black.
    /// LightShade's 73 gives about 45 percent and Dim's A6 about 65.
    /// </summary>
    public static readonly Rgba Shade = Rgba.FromHex("#000000B4");
    public static readonly Rgba LightShade = Rgba.FromHex("#00000073");
    public static readonly Rgba PanelDark = Rgba.FromHex("#17110C");
    public static readonly Rgba Dim = Rgba.FromHex("#000000A6");
    public static readonly Rgba Tile = Rgba.FromHex("#FAFAF5");
    public static readonly Rgba TimerRing = Rgba.FromHex("#FFD54F");
    public static readonly Rgba Chaal = Rgba.FromHex("#2E7D32");
    public static readonly Rgba Show = Rgba.FromHex("#1565C0");
    public static readonly Rgba SideShow = Rgba.FromHex("#6A1B9A");
    public static readonly Rgba Pack = Rgba.FromHex("#B71C1C");
    public static readonly Rgba Step = Rgba.FromHex("#795548");
    /// <summary>
    /// Same value as Chaal but a separate field, so either can change alone.
    /// </summary>
    public static readonly Rgba Accept = Rgba.FromHex("#2E7D32");
    public static readonly Rgba Reject = Rgba.FromHex("#C62828");
    public static readonly Rgba TurnGlow = Rgba.FromHex("#69F0AE");
    /// <summary>
    /// White at alpha 17 hex, 23 of 255 or about 9 percent: a faint lift over what lies behind.
    /// </summary>
    public static readonly Rgba Row = Rgba.FromHex("#FFFFFF17");
}
