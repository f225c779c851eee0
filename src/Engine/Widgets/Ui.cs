namespace TeenPatti.Engine;

/// <summary>
/// Small builders that layouts in code use: each makes a named child at a position relative to its parent's centre
/// (canvas pixels, y down) with a size, and puts the widget on it.
/// </summary>
public static class Ui
{
    /// <summary>A screen's root: the 1280×720 design canvas, centred at (640, 360).</summary>
    public static ScreenObject Canvas(GameEngine engine, string name, int layer = 0)
    {
        var root = engine.CreateRoot(name, layer);
        root.LocalPosition = new System.Numerics.Vector3(DesignWidth / 2f, DesignHeight / 2f, 0);
        root.Size = new System.Numerics.Vector2(DesignWidth, DesignHeight);
        return root;
    }

    public const int DesignWidth = 1280;
    public const int DesignHeight = 720;

    /// <summary>An empty object used to group others.</summary>
    public static ScreenObject Group(ScreenObject parent, string name, float x = 0, float y = 0, float w = 0, float h = 0) =>
        parent.AddChild(name, x, y, w, h);

    /// <summary>A plain coloured rectangle (blocks the pointer unless told otherwise).</summary>
    public static ScreenObject Panel(ScreenObject parent, string name, float x, float y, float w, float h, Rgba color, float radius = 0, bool blocks = true)
    {
        var o = parent.AddChild(name, x, y, w, h);
        o.Add<ImageView>(i => { i.Color = color; i.CornerRadius = radius; i.BlocksPointer = blocks; });
        return o;
    }

    /// <summary>A sprite image (does not block the pointer unless told to).</summary>
    public static ScreenObject Image(ScreenObject parent, string name, float x, float y, float w, float h, string? sprite, Rgba? tint = null, bool blocks = false)
    {
        var o = parent.AddChild(name, x, y, w, h);
        o.Add<ImageView>(i => { i.Sprite = sprite; i.Color = tint ?? Rgba.White; i.BlocksPointer = blocks; });
        return o;
    }

    public static ScreenObject Label(ScreenObject parent, string name, float x, float y, float w, float h, string text, float size = 24, Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = parent.AddChild(name, x, y, w, h);
        o.Add<TextLabel>(t => { t.Text = text; t.FontSize = size; t.Color = color ?? Rgba.White; t.Align = align; t.Bold = bold; });
        return o;
    }

    /// <summary>
    /// A button: a background (sprite or colour) and, when <paramref name="text"/> is given, a child label "Text".
    /// </summary>
    public static ScreenObject Button(ScreenObject parent, string name, float x, float y, float w, float h, string? text, Action? onClick = null,
        Rgba? color = null, string? sprite = null, float textSize = 24, Rgba? textColor = null, float radius = 10)
    {
        var o = parent.AddChild(name, x, y, w, h);
        o.Add<ImageView>(i => { i.Sprite = sprite; i.Color = color ?? Rgba.FromHex("#2E7D32"); i.CornerRadius = radius; });
        o.Add<Button>(b => { if (onClick is not null) b.AddHandler(onClick); });
        if (text is not null) Label(o, "Text", 0, 0, w, h, text, textSize, textColor, bold: true);
        return o;
    }

    public static ScreenObject Input(ScreenObject parent, string name, float x, float y, float w, float h, string placeholder, bool masked = false, int limit = 64)
    {
        var o = parent.AddChild(name, x, y, w, h);
        o.Add<ImageView>(i => { i.Color = Rgba.FromHex("#F5F5F5"); i.CornerRadius = 8; });
        o.Add<TextInput>(t => { t.Placeholder = placeholder; t.Masked = masked; t.CharacterLimit = limit; });
        return o;
    }
}
