using System.Numerics;
using Raylib_cs;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// The shipped font (regular and bold) rasterised at a few sizes, each the first time a text needs it, with the glyphs of Latin, Latin Extended, Greek,
/// Cyrillic and the symbols the screens use; text is drawn from the size nearest above what the window needs. Each
/// size is two atlases: ASCII, Latin-1 and the symbols, and the rest, made the first time a text has one of them.
/// A character the font lacks is skipped; the rest of the text still draws. Falls back to Raylib's own font when
/// the font cannot be found.
/// </summary>
public sealed partial class FontBook : IDisposable
{
    private const int Padding = 4;
    private static readonly int[] Sizes = [22, 44, 88];

    /// <summary>Sizes rasterised ahead on other threads (the screens' usual text); larger ones wait for first use.</summary>
    private const int AheadBelow = 60;

    /// <summary>Atlases a size: the usual characters first, then the rest.</summary>
    private const int Pages = 2;

    private readonly Font?[] _regular;
    private readonly Font?[] _bold;
    private readonly Task<Rasterised?>?[] _aheadRegular;
    private readonly Task<Rasterised?>?[] _aheadBold;
    private readonly bool[] _usedRegular;
    private readonly bool[] _usedBold;
    private readonly byte[]? _regularFont;
    private readonly byte[]? _boldFont;
    private readonly int[][] _pageCodepoints;
    private readonly int[] _glyphOf;
    private readonly int _fallbackGlyph;
    private Font? _default;

    private FontBook(byte[]? regularFont, byte[]? boldFont)
    {
        _regularFont = regularFont;
        _boldFont = boldFont;
        var all = regularFont is null ? [] : Codepoints();
        var usual = all.Where(IsUsual).ToArray();
        _pageCodepoints = [usual, all.Where(c => !IsUsual(c)).ToArray()];
        _glyphOf = new int[all.Length == 0 ? 0 : all.Max() + 1];
        Array.Fill(_glyphOf, -1);
        for (var page = 0; page < Pages; page++)
            for (var i = 0; i < _pageCodepoints[page].Length; i++) _glyphOf[_pageCodepoints[page][i]] = page << 16 | i;
        _fallbackGlyph = Math.Max(0, Array.IndexOf(usual, '?'));
        var slots = Sizes.Length * Pages;
        _regular = new Font?[slots];
        _bold = new Font?[slots];
        _aheadRegular = new Task<Rasterised?>?[slots];
        _aheadBold = new Task<Rasterised?>?[slots];
        _usedRegular = new bool[slots];
        _usedBold = new bool[slots];
        if (regularFont is null) return;
        for (var i = 0; i < Sizes.Length; i++)
        {
            var size = Sizes[i];
            // every size of bold: the first screen's title is large bold text
            _aheadBold[i * Pages] = Task.Run(() => Rasterise(boldFont!, size, usual));
            if (Sizes[i] >= AheadBelow) continue;
            _aheadRegular[i * Pages] = Task.Run(() => Rasterise(regularFont, size, usual));
        }
    }

    public bool IsShippedFont => _regularFont is not null;

    /// <summary>Ends when the sizes rasterised ahead are done.</summary>
    public Task Ahead => Task.WhenAll(_aheadRegular.Concat(_aheadBold).OfType<Task>());

    /// <summary>Atlases made ready so far (each is made the first time text needs it).</summary>
    public int SizesLoaded => _regular.Concat(_bold).Count(f => f is not null);

    /// <summary>Whether a character is in the first atlas of each size (ASCII, Latin-1, the symbols).</summary>
    private static bool IsUsual(int codepoint) => codepoint < 256 || codepoint >= 0x2000;

    /// <summary>The shipped fonts' bytes (regular, bold), or nulls when they cannot be found.</summary>
    public static (byte[]? Regular, byte[]? Bold) Files()
    {
        var regular = ShippedFont.Read("DejaVuSans.ttf");
        if (regular is null) return (null, null);
        return (regular, ShippedFont.Read("DejaVuSans-Bold.ttf") ?? regular);
    }

    /// <summary>
    /// Starts rasterising the usual sizes of the given fonts (from <see cref="Files"/>) on other threads; may be
    /// called before the window opens. Textures are made on the calling thread when a size is first drawn.
    /// </summary>
    public static FontBook Load((byte[]? Regular, byte[]? Bold) files) => new(files.Regular, files.Bold);

    /// <summary>The glyphs of one size, packed into an atlas image with its mipmaps (alpha bytes only, or grey and alpha).</summary>
    private sealed record Rasterised(IntPtr Glyphs, IntPtr Recs, int GlyphCount, int Width, int Height, int Levels, byte[] Pixels, int Channels);

    /// <summary>
    /// Whether atlases are kept as one alpha byte a pixel, read as white with that alpha (half the memory of grey and
    /// alpha, whose grey is always white); needs the GL library's own entry points, found by name on Linux.
    /// </summary>
    private static readonly bool AlphaOnly = OperatingSystem.IsLinux();

    private static unsafe Rasterised? Rasterise(byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        var greyAlpha = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
        var channels = AlphaOnly ? 1 : 2;
        var top = new byte[atlas.Width * atlas.Height * channels];
        if (AlphaOnly)
            for (var i = 0; i < top.Length; i++) top[i] = greyAlpha[2 * i + 1];
        else greyAlpha.CopyTo(top);
        Raylib.UnloadImage(atlas);
        // Each glyph's own picture is now in the atlas; only its metrics are read from here on.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new Rasterised((IntPtr)glyphs, (IntPtr)recs, codepoints.Length, atlas.Width, atlas.Height, MipmapChain.LevelsFor(atlas.Width, atlas.Height),
            MipmapChain.Build(top, atlas.Width, atlas.Height, channels), channels);
    }

    private unsafe Font Make(byte[] ttf, int slot, Task<Rasterised?>? ahead)
    {
        var size = Sizes[slot / Pages];
        var codepoints = _pageCodepoints[slot % Pages];
        var r = ahead is null ? Quietly(() => Rasterise(ttf, size, codepoints)) : ahead.GetAwaiter().GetResult();
        if (r is null) return LoadWhole(ttf, size, codepoints);
        Texture2D texture;
        fixed (byte* data = r.Pixels)
        {
            var format = r.Channels == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
            var image = new Image { Data = data, Width = r.Width, Height = r.Height, Mipmaps = r.Levels, Format = format };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (r.Channels == 1) ReadAsWhiteWithAlpha(texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = size,
            GlyphCount = r.GlyphCount,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = (Rectangle*)r.Recs,
            Glyphs = (GlyphInfo*)r.Glyphs,
        };
    }

    /// <summary>A one-byte texture sampled as white with that byte as its alpha, as the grey-and-alpha atlas was.</summary>
    private static unsafe void ReadAsWhiteWithAlpha(Texture2D texture)
    {
        const int texture2D = 0x0DE1, swizzleRgba = 0x8E46, one = 1, red = 0x1903;
        var swizzle = stackalloc int[] { one, one, one, red };
        Rlgl.EnableTexture(texture.Id);
        TexParameteriv(texture2D, swizzleRgba, swizzle);
        Rlgl.DisableTexture();
    }

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static unsafe partial void TexParameteriv(int target, int name, int* values);

    /// <summary>Raylib's own loader, used when the glyphs did not come out as expected.</summary>
    private static Font LoadWhole(byte[] ttf, int size, int[] codepoints) => Quietly(() =>
    {
        var f = Raylib.LoadFontFromMemory(".ttf", ttf, size, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    });

    /// <summary>
    /// Raylib warns about every oversized glyph (combining marks); those warnings say nothing useful here. (The
    /// window keeps them quiet while the sizes made ahead are rasterised.)
    /// </summary>
    private static T Quietly<T>(Func<T> make)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { return make(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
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

    /// <summary>The font for a text drawn at <paramref name="pixelSize"/> window pixels (its first atlas).</summary>
    public Font Pick(bool bold, float pixelSize) =>
        _regularFont is null ? _default ??= Raylib.GetFontDefault() : Page(bold, SizeFor(pixelSize), 0);

    private static int SizeFor(float pixelSize)
    {
        var i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize * 0.9f) i++;
        return i;
    }

    /// <summary>One atlas of a size, made when first wanted.</summary>
    private Font Page(bool bold, int size, int page)
    {
        var slot = size * Pages + page;
        if (bold)
        {
            _usedBold[slot] = true;
            return _bold[slot] ??= Take(_boldFont!, slot, _aheadBold);
        }
        _usedRegular[slot] = true;
        return _regular[slot] ??= Take(_regularFont!, slot, _aheadRegular);
    }

    /// <summary>Starts a new record of the sizes texts use (for <see cref="ReleaseUnusedLarge"/>).</summary>
    public void ForgetUse()
    {
        Array.Clear(_usedRegular);
        Array.Clear(_usedBold);
    }

    /// <summary>
    /// Gives back the large sizes (those not rasterised ahead for regular text) that no text has used since
    /// <see cref="ForgetUse"/>: their textures, and glyphs rasterised ahead and never taken. A later text of such a
    /// size rasterises it again, as a large size is anyway the first time. The usual sizes stay.
    /// </summary>
    public void ReleaseUnusedLarge()
    {
        for (var slot = 0; slot < Sizes.Length * Pages; slot++)
        {
            if (Sizes[slot / Pages] < AheadBelow) continue;
            Release(slot, _regular, _aheadRegular, _usedRegular);
            Release(slot, _bold, _aheadBold, _usedBold);
        }
    }

    private static void Release(int index, Font?[] made, Task<Rasterised?>?[] ahead, bool[] used)
    {
        if (used[index]) return;
        if (made[index] is { } font)
        {
            Raylib.UnloadFont(font);
            made[index] = null;
        }
        if (ahead[index] is { IsCompleted: true } done)
        {
            if (done.IsCompletedSuccessfully && done.Result is { } r) Free(r);
            ahead[index] = null;
        }
    }

    private Font Take(byte[] ttf, int index, Task<Rasterised?>?[] ahead)
    {
        var font = Make(ttf, index, ahead[index]);
        ahead[index] = null;
        return font;
    }

    public float Spacing(float size) => IsShippedFont ? 0f : size / 10f;

    /// <summary>
    /// The text's width and height at <paramref name="size"/>, as the window library measures it (sum of the glyphs'
    /// advances), with the glyphs found through a table rather than a search of every glyph per character.
    /// </summary>
    public unsafe Vector2 Measure(string text, float size, bool bold)
    {
        if (text.Length == 0) return new Vector2(0, size);
        var usual = Pick(bold, size);
        if (!IsShippedFont || text.Contains('\n')) return Raylib.MeasureTextEx(usual, text, size, Spacing(size));
        var sizeIndex = SizeFor(size);
        var width = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var (page, i) = Glyph(rune.Value);
            var font = page == 0 ? usual : Page(bold, sizeIndex, page);
            var glyph = font.Glyphs[i];
            width += glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
            count++;
        }
        return new Vector2(width * (size / usual.BaseSize) + (count - 1) * Spacing(size), size);
    }

    /// <summary>Draws one line of text with its top left at <paramref name="at"/>, glyph by glyph as the window library places them.</summary>
    public unsafe void Draw(string text, Vector2 at, float size, bool bold, Color color, float pixelScale)
    {
        var usual = Pick(bold, size * pixelScale);
        if (!IsShippedFont || text.Contains('\n'))
        {
            Raylib.DrawTextEx(usual, text, at, size, Spacing(size), color);
            return;
        }
        var sizeIndex = SizeFor(size * pixelScale);
        var scale = size / usual.BaseSize;
        var pad = (float)usual.GlyphPadding;
        var x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var (page, i) = Glyph(rune.Value);
            var font = page == 0 ? usual : Page(bold, sizeIndex, page);
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var dst = new Rectangle(at.X + x + glyph.OffsetX * scale - pad * scale, at.Y + glyph.OffsetY * scale - pad * scale,
                    (rec.Width + 2f * pad) * scale, (rec.Height + 2f * pad) * scale);
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, color);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + Spacing(size);
        }
    }

    /// <summary>
    /// The box (canvas units) that <see cref="Draw"/> can touch for this text: every glyph's quad, padding included;
    /// null when it draws nothing.
    /// </summary>
    public unsafe Rectangle? Extent(string text, Vector2 at, float size, bool bold, float pixelScale)
    {
        if (text.Length == 0) return null;
        var usual = Pick(bold, size * pixelScale);
        if (!IsShippedFont || text.Contains('\n'))
        {
            // Raylib's own drawing: its measure with a glyph's height of room on every side.
            var m = Raylib.MeasureTextEx(usual, text, size, Spacing(size));
            return new Rectangle(at.X - size, at.Y - size, m.X + 2 * size, m.Y + 2 * size);
        }
        var sizeIndex = SizeFor(size * pixelScale);
        var scale = size / usual.BaseSize;
        var pad = (float)usual.GlyphPadding;
        var x = 0f;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var rune in text.EnumerateRunes())
        {
            var (page, i) = Glyph(rune.Value);
            var font = page == 0 ? usual : Page(bold, sizeIndex, page);
            var glyph = font.Glyphs[i];
            var rec = font.Recs[i];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var gx = at.X + x + glyph.OffsetX * scale - pad * scale;
                var gy = at.Y + glyph.OffsetY * scale - pad * scale;
                left = MathF.Min(left, gx);
                top = MathF.Min(top, gy);
                right = MathF.Max(right, gx + (rec.Width + 2f * pad) * scale);
                bottom = MathF.Max(bottom, gy + (rec.Height + 2f * pad) * scale);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + Spacing(size);
        }
        return left > right ? null : new Rectangle(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// The glyph of a character: its atlas and place in that atlas's list, or the question mark's as the window
    /// library falls back.
    /// </summary>
    private (int Page, int Index) Glyph(int codepoint) =>
        (uint)codepoint < (uint)_glyphOf.Length && _glyphOf[codepoint] is >= 0 and var g ? (g >> 16, g & 0xFFFF) : (0, _fallbackGlyph);

    public void Dispose()
    {
        foreach (var f in _regular.Concat(_bold))
            if (f is { } font) Raylib.UnloadFont(font);
        Array.Clear(_regular);
        Array.Clear(_bold);
        foreach (var t in _aheadRegular.Concat(_aheadBold))
            if (t is not null && t.GetAwaiter().GetResult() is { } r) Free(r);
    }

    private static unsafe void Free(Rasterised r)
    {
        Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.GlyphCount);
        Raylib.MemFree((void*)r.Recs);
    }
}
