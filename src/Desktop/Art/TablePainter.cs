using System.Numerics;
using Raylib_cs;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// "Table/Felt": the whole table scene, canvas-sized: a dim room, and in it the card table — a stadium (a
/// rectangle with half-round ends) with a gold rim, a wooden edge and green felt lit from the middle, with a faint
/// stitched line inside the felt's edge. The table is 1150 by 566 canvas pixels, centred 5 pixels above the middle.
/// </summary>
public static class TablePainter
{
    public const int CanvasWidth = 1280;
    public const int CanvasHeight = 720;
    private const int Width = 1090;
    private const int Height = 506;
    private static readonly Vector2 FeltOrigin = new((CanvasWidth - Width) / 2f, (CanvasHeight - Height) / 2f - 5);

    public static void PaintAll(SpriteAtlas atlas) => Paint.Into(atlas, "Table/Felt", CanvasWidth, CanvasHeight, Scene, supersample: 2);

    private static void Scene()
    {
        Raylib.DrawRectangleGradientV(0, 0, CanvasWidth, CanvasHeight, Colors.Hex("#10251C"), Colors.Hex("#06120D"));
        var c = new Vector2(CanvasWidth / 2f, CanvasHeight / 2f - 5);
        for (var k = 0; k < 14; k++) Paint.Ellipse(c, 720 - k * 22, 440 - k * 14, new Color(40, 90, 60, 7));
        Around(new Vector2(0, 14), 1150 + 16, 566 + 16, new Color(0, 0, 0, 90));
        Around(Vector2.Zero, 1150, 566, Colors.Hex("#8C6A1C"));
        Around(new Vector2(0, -1), 1146, 562, Colors.Hex("#D4AF37"));
        Around(Vector2.Zero, 1138, 554, Colors.Hex("#B08A2A"));
        Around(Vector2.Zero, 1132, 548, Colors.Hex("#3A200C"));
        Around(Vector2.Zero, 1126, 542, Colors.Hex("#5A3317"));
        Around(Vector2.Zero, 1104, 520, Colors.Hex("#3A200C"));
        Paint.Scaled(FeltOrigin, 1, Felt);
    }

    /// <summary>A stadium of the given size centred on the table's middle.</summary>
    private static void Around(Vector2 shift, float w, float h, Color color)
    {
        var c = new Vector2(CanvasWidth / 2f, CanvasHeight / 2f - 5) + shift;
        Raylib.DrawRectangleRounded(new Rectangle(c.X - w / 2, c.Y - h / 2, w, h), 1f, 64, color);
    }

    private static void Stadium(float inset, Color color)
    {
        var r = new Rectangle(inset, inset, Width - 2 * inset, Height - 2 * inset);
        if (r.Width <= 0 || r.Height <= 0) return;
        Raylib.DrawRectangleRounded(r, 1f, 64, color);
    }

    private static void Felt()
    {
        var outer = Colors.Hex("#0E5A34");
        var inner = Colors.Hex("#23A060");
        const int steps = 40;
        for (var i = 0; i < steps; i++)
        {
            var t = (float)i / steps;
            Stadium(t * Height * 0.42f, Colors.Mix(outer, inner, MathF.Sqrt(t)));
        }
        // Felt grain: faint speckles in a fixed pattern.
        var rnd = new Random(5);
        for (var i = 0; i < 2500; i++)
        {
            var p = new Vector2((float)rnd.NextDouble() * Width, (float)rnd.NextDouble() * Height);
            if (!Inside(p, 6)) continue;
            Raylib.DrawPixelV(p, rnd.Next(2) == 0 ? new Color(255, 255, 255, 14) : new Color(0, 0, 0, 18));
        }
        // A stitched line inside the edge.
        var stitch = new Color(200, 236, 210, 80);
        const float inset = 26;
        var radius = Height / 2f - inset;
        var straight = Width - 2 * (Height / 2f);
        var perimeter = 2 * straight + 2 * MathF.PI * radius;
        for (var d = 0f; d < perimeter; d += 14)
            Raylib.DrawCircleV(OnTrack(d, radius, straight), 1.8f, stitch);
    }

    private static Vector2 OnTrack(float d, float radius, float straight)
    {
        var cx1 = Height / 2f;
        var cx2 = Width - Height / 2f;
        var cy = Height / 2f;
        if (d < straight) return new Vector2(cx1 + d, cy - radius);
        d -= straight;
        var arc = MathF.PI * radius;
        if (d < arc)
        {
            var a = -MathF.PI / 2 + d / radius;
            return new Vector2(cx2 + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        d -= arc;
        if (d < straight) return new Vector2(cx2 - d, cy + radius);
        d -= straight;
        var b = MathF.PI / 2 + d / radius;
        return new Vector2(cx1 + MathF.Cos(b) * radius, cy + MathF.Sin(b) * radius);
    }

    private static bool Inside(Vector2 p, float margin)
    {
        var r = Height / 2f - margin;
        var cy = Height / 2f;
        var cx = Math.Clamp(p.X, Height / 2f, Width - Height / 2f);
        return Vector2.Distance(p, new Vector2(cx, cy)) <= r;
    }
}
