using System.Numerics;
using Raylib_cs;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// Drawing helpers for the art made at start-up: a picture is drawn into its own render target (with alpha kept
/// straight, so translucent edges stay clean), then mip-mapped so it scales down smoothly.
/// </summary>
public static class Paint
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>
    /// Paints a picture of <paramref name="width"/> by <paramref name="height"/> drawing units; with
    /// <paramref name="supersample"/> above 1 it is painted at that many pixels per unit and filtered down to its own
    /// size, so its edges are smooth without the cost of drawing a larger texture every frame.
    /// </summary>
    public static void Into(SpriteAtlas atlas, string name, int width, int height, Action draw, int supersample = 1)
    {
        var rt = Raylib.LoadRenderTexture(width * supersample, height * supersample);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        if (supersample > 1) Scaled(System.Numerics.Vector2.Zero, supersample, draw);
        else draw();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (supersample > 1)
        {
            var image = Raylib.LoadImageFromTexture(rt.Texture);
            Raylib.UnloadRenderTexture(rt);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageResize(ref image, width, height);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            atlas.AddTexture(name, texture);
            return;
        }
        Raylib.GenTextureMipmaps(ref rt.Texture);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Trilinear);
        atlas.AddTarget(name, rt);
    }

    /// <summary>
    /// Draws layers that all share one colour and differ only in opacity (glows, rays): the colour is written as
    /// it is and the opacities add up, so the translucent result keeps its true colour.
    /// </summary>
    public static void OneColourLayers(Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlOne, 0, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        draw();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Clears everything outside a circle (round pictures).</summary>
    public static void EraseOutsideCircle(Vector2 c, float r, float extent)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(0, 0, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawRing(c, r, extent, 0, 360, 128, new Color(0, 0, 0, 0));
        Raylib.EndBlendMode();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>A filled triangle whatever the order of its corners.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>A filled polygon that every ray from <paramref name="centre"/> crosses once.</summary>
    public static void Fan(Vector2 centre, IReadOnlyList<Vector2> outline, Color color)
    {
        for (var i = 0; i < outline.Count; i++)
            Triangle(centre, outline[i], outline[(i + 1) % outline.Count], color);
    }

    public static void RoundRect(Rectangle r, float radius, Color color)
    {
        var roundness = Math.Clamp(radius * 2 / MathF.Min(r.Width, r.Height), 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 16, color);
    }

    public static void RoundOutline(Rectangle r, float radius, float thick, Color color)
    {
        var roundness = Math.Clamp(radius * 2 / MathF.Min(r.Width, r.Height), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 16, thick, color);
    }

    /// <summary>A disc shaded from a lighter centre to its edge colour.</summary>
    public static void ShadedDisc(Vector2 c, float r, Color inner, Color outer)
    {
        const int steps = 24;
        for (var i = 0; i < steps; i++)
        {
            var t = (float)i / steps;
            Raylib.DrawCircleV(c, r * (1 - t), Colors.Mix(outer, inner, t));
        }
    }

    /// <summary>A smooth filled ellipse (more segments than Raylib's own).</summary>
    public static void Ellipse(Vector2 c, float rx, float ry, Color color)
    {
        var segments = Math.Clamp((int)(MathF.Max(rx, ry) / 2), 36, 240);
        var outline = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.PI * 2 / segments;
            outline[i] = new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry);
        }
        Fan(c, outline, color);
    }

    /// <summary>Draws with a scale and offset applied (art reused at another size).</summary>
    public static void Scaled(Vector2 offset, float scale, Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(offset.X, offset.Y, 0);
        Rlgl.Scalef(scale, scale, 1);
        draw();
        Rlgl.PopMatrix();
    }

    /// <summary>Text centred on a point.</summary>
    public static void TextCentred(FontBook fonts, string text, Vector2 centre, float size, bool bold, Color color)
    {
        var m = fonts.Measure(text, size, bold);
        fonts.Draw(text, new Vector2(centre.X - m.X / 2, centre.Y - m.Y / 2), size, bold, color, 1);
    }

    /// <summary>Draws with the picture turned half a turn about a point (the lower card index, upside-down pips).</summary>
    public static void Upside(Vector2 about, Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(about.X, about.Y, 0);
        Rlgl.Rotatef(180, 0, 0, 1);
        Rlgl.Translatef(-about.X, -about.Y, 0);
        draw();
        Rlgl.PopMatrix();
    }
}
