using System.Numerics;
using Raylib_cs;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// The shipped font (regular and bold) rasterised at a few sizes with the glyphs of Latin, Latin Extended, Greek,
/// Cyrillic and the symbols the screens use; text is drawn from the size nearest above what the window needs.
/// A character the font lacks is skipped; the rest of the text still draws. Falls back to Raylib's own font when
/// the font file cannot be found.
/// </summary>
public sealed class FontBook : IDisposable
{
    private static readonly int[] Sizes = [22, 44, 88];
    private readonly Font[] _regular;
    private readonly Font[] _bold;
    private readonly bool _own;

    private FontBook(Font[] regular, Font[] bold, bool own)
    {
        _regular = regular;
        _bold = bold;
        _own = own;
    }

    public bool IsShippedFont => _own;

    public static FontBook Load()
    {
        var regular = ShippedFont.Read("DejaVuSans.ttf");
        if (regular is null)
        {
            var d = Raylib.GetFontDefault();
            return new FontBook([d], [d], false);
        }
        var bold = ShippedFont.Read("DejaVuSans-Bold.ttf") ?? regular;
        var codepoints = Codepoints();
        // Raylib warns about every oversized glyph (combining marks); those warnings say nothing useful here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return Make(regular, bold, codepoints);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private static FontBook Make(byte[] regular, byte[] bold, int[] codepoints)
    {
        return new FontBook(Sizes.Select(s => LoadOne(regular, s, codepoints)).ToArray(),
            Sizes.Select(s => LoadOne(bold, s, codepoints)).ToArray(), true);
    }

    private static Font LoadOne(byte[] ttf, int size, int[] codepoints)
    {
        var f = Raylib.LoadFontFromMemory(".ttf", ttf, size, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>The characters rasterised: printable ASCII, Latin-1, Latin Extended A and B, Greek, Cyrillic, symbols.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (var c = from; c <= to; c++) list.Add(c); }
        Range(32, 126);
        Range(160, 591);
        Range(880, 1023);
        Range(1024, 1279);
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        list.AddRange([0x20AC, 0x20B9, 0x2190, 0x2192, 0x25B2, 0x25BC, 0x2660, 0x2663, 0x2665, 0x2666, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>The font for a text drawn at <paramref name="pixelSize"/> window pixels.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        var set = bold ? _bold : _regular;
        for (var i = 0; i < set.Length; i++)
            if (set[i].BaseSize >= pixelSize * 0.9f) return set[i];
        return set[^1];
    }

    public float Spacing(float size) => _own ? 0f : size / 10f;

    public Vector2 Measure(string text, float size, bool bold) =>
        text.Length == 0 ? new Vector2(0, size) : Raylib.MeasureTextEx(Pick(bold, size), text, size, Spacing(size));

    public void Draw(string text, Vector2 at, float size, bool bold, Color color, float pixelScale) =>
        Raylib.DrawTextEx(Pick(bold, size * pixelScale), text, at, size, Spacing(size), color);

    public void Dispose()
    {
        if (!_own) return;
        foreach (var f in _regular.Concat(_bold)) Raylib.UnloadFont(f);
    }
}
