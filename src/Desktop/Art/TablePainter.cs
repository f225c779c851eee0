using System.Numerics;
using Raylib_cs;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Art;

/// <summary>"Table/Felt": the room and the oval card table with its wooden rail and green felt, canvas-sized.</summary>
public static class TablePainter
{
    public const int Width = 1280;
    public const int Height = 720;

    public static void PaintAll(SpriteAtlas atlas) => Paint.Into(atlas, "Table/Felt", Width, Height, Felt);

    private static void Felt()
    {
        // The room: dark, lighter towards the middle.
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, Colors.Hex("#1A1030"), Colors.Hex("#0B0716"));
        var c = new Vector2(Width / 2f, Height / 2f + 10);
        for (var k = 0; k < 16; k++) Paint.Ellipse(c, 700 - k * 20, 420 - k * 12, new Color(80, 40, 110, 8));

        const float rx = 560, ry = 270;
        Paint.Ellipse(c + new Vector2(0, 18), rx + 26, ry + 26, new Color(0, 0, 0, 110));
        // Wooden rail.
        Paint.Ellipse(c, rx + 24, ry + 24, Colors.Hex("#3B1F0E"));
        Paint.Ellipse(c, rx + 20, ry + 20, Colors.Hex("#6B3A1C"));
        Paint.Ellipse(c, rx + 10, ry + 10, Colors.Hex("#8A4B24"));
        Paint.Ellipse(c, rx + 2, ry + 2, Colors.Hex("#3B1F0E"));
        // Felt, lit from the middle.
        var outer = Colors.Hex("#0B5A32");
        var inner = Colors.Hex("#1E9A5A");
        const int steps = 28;
        for (var i = 0; i < steps; i++)
        {
            var t = (float)i / steps;
            Paint.Ellipse(c, rx * (1 - t * 0.85f), ry * (1 - t * 0.85f), Colors.Mix(outer, inner, MathF.Sqrt(t)));
        }
        // A thin inner line on the felt.
        for (var i = 0; i < 180; i++)
        {
            var a = i * MathF.PI * 2 / 180;
            var p = c + new Vector2(MathF.Cos(a) * (rx - 40), MathF.Sin(a) * (ry - 30));
            Raylib.DrawCircleV(p, 1.6f, new Color(190, 230, 200, 70));
        }
    }
}
