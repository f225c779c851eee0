/// <summary>
/// The card-room look shared by the lobby screens and pop-ups: deep green felt, dark panels with a gold rim,
/// gold and cream text, and a few builders for the recurring pieces.
/// </summary>
public static class Looks
{
    public static readonly Rgba Backdrop = Rgba.FromHex("#0A2E22");
    public static readonly Rgba Felt = Rgba.FromHex("#0F4A33");
    public static readonly Rgba FeltLight = Rgba.FromHex("#16603F");
    public static readonly Rgba PanelDark = Rgba.FromHex("#0C2219");
    public static readonly Rgba RowDark = Rgba.FromHex("#133A2A");
    public static readonly Rgba Gold = Rgba.FromHex("#D4AF37");
    public static readonly Rgba GoldLight = Rgba.FromHex("#F3D98B");
    public static readonly Rgba Cream = Rgba.FromHex("#F7F1DE");
    public static readonly Rgba Muted = Rgba.FromHex("#A9C2B5");
    public static readonly Rgba Ink = Rgba.FromHex("#1A1406");
    public static readonly Rgba Green = Rgba.FromHex("#1F8A4C");
    public static readonly Rgba Red = Rgba.FromHex("#A12A2A");
    public static readonly Rgba Shade = Rgba.FromHex("#000000B4");

    public const float TitleSize = 40;
    public const float HeadingSize = 30;
    public const float BodySize = 24;
    public const float SmallSize = 20;

    /// <summary>
    /// The card-room background of a screen: dark green with a large felt table edged in gold, below the top bar
    /// when the screen has one, otherwise filling the canvas.
    /// </summary>
    public static void Background(ScreenObject canvas, bool belowTopBar = true)
    {
        var y = belowTopBar ? 40f : 0f;
        var h = belowTopBar ? 584f : 680f;
        Ui.Panel(canvas, "Background", 0, 0, Ui.DesignWidth, Ui.DesignHeight, Backdrop, 0);
        Ui.Panel(canvas, "FeltRim", 0, y, 1212, h + 8, Gold.WithAlpha(0.55f), 230, blocks: false);
        Ui.Panel(canvas, "Felt", 0, y, 1204, h, Felt, 226, blocks: false);
        Ui.Panel(canvas, "FeltGlow", 0, y, 900, h - 204, FeltLight.WithAlpha(0.45f), 190, blocks: false);
    }

    /// <summary>
    /// A panel with a gold rim: a gold rectangle and, inside it, the dark panel holding the content; the rim is
    /// returned. Without <paramref name="blocks"/> presses go through both to whatever lies beneath.
    /// </summary>
    public static ScreenObject Card(ScreenObject parent, string name, float x, float y, float w, float h, Rgba? fill = null, bool blocks = true)
    {
        var rim = Ui.Panel(parent, name, x, y, w, h, Gold, 18, blocks);
        Ui.Panel(rim, "Inner", 0, 0, w - 6, h - 6, fill ?? PanelDark, 16, blocks);
        return rim;
    }

    /// <summary>
    /// A full-canvas dim layer that takes every press so nothing beneath a pop-up reacts; it makes
    /// <paramref name="parent"/> a modal pop-up that holds the keyboard too.
    /// </summary>
    public static ScreenObject Dim(ScreenObject parent, string name = "Shade")
    {
        if (parent.Get<Modal>() is null) parent.Add<Modal>();
        return Ui.Panel(parent, name, 0, 0, Ui.DesignWidth, Ui.DesignHeight, Shade, 0, blocks: true);
    }

    /// <summary>What Enter and Escape press on a modal pop-up.</summary>
    public static void Keys(ScreenObject popUp, ScreenObject? enter, ScreenObject? escape)
    {
        var modal = popUp.Get<Modal>() ?? popUp.Add<Modal>();
        modal.Default = enter?.Get<Button>();
        modal.Cancel = escape?.Get<Button>();
    }

    /// <summary>The main kind of button: gold with dark text.</summary>
    public static ScreenObject GoldButton(ScreenObject parent, string name, float x, float y, float w, float h, string text, Action? onClick = null, float size = BodySize) =>
        Ui.Button(parent, name, x, y, w, h, text, onClick, Gold, null, size, Ink, 12);

    /// <summary>A green button with cream text.</summary>
    public static ScreenObject GreenButton(ScreenObject parent, string name, float x, float y, float w, float h, string text, Action? onClick = null, float size = BodySize) =>
        Ui.Button(parent, name, x, y, w, h, text, onClick, Green, null, size, Cream, 12);

    /// <summary>A red button with cream text (leaving, logging out, closing).</summary>
    public static ScreenObject RedButton(ScreenObject parent, string name, float x, float y, float w, float h, string text, Action? onClick = null, float size = BodySize) =>
        Ui.Button(parent, name, x, y, w, h, text, onClick, Red, null, size, Cream, 12);

    /// <summary>A round close button marked "X".</summary>
    public static ScreenObject CloseButton(ScreenObject parent, string name, float x, float y, Action? onClick = null) =>
        Ui.Button(parent, name, x, y, 48, 48, "X", onClick, Red, null, 24, Cream, 24);

    public static ScreenObject Heading(ScreenObject parent, string name, float x, float y, float w, string text, float size = HeadingSize) =>
        Ui.Label(parent, name, x, y, w, size + 16, text, size, GoldLight, TextAlign.Center, bold: true);

    public static ScreenObject Text(ScreenObject parent, string name, float x, float y, float w, float h, string text, float size = BodySize, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var o = Ui.Label(parent, name, x, y, w, h, text, size, color ?? Cream, align);
        o.Get<TextLabel>()!.Wrap = true;
        return o;
    }
}
