/*
 * Draws the suit marks as filled shapes into whatever Raylib target is active, scaled by a size
 * and placed around a centre point. Draw picks the shape by suit number, and ColorOf gives the
 * matching colour, which the caller passes in. Heart and Diamond build an outline and fill it with
 * Paint.Fan, Spade reuses the heart upside down, and Club is made of circles; the last two share
 * Stem. Their parts overlap, so a translucent colour would show denser patches.
 */
using System.Numerics;
using Raylib_cs;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// The four suit marks drawn from shapes. Suit numbers follow card indexes: 0 spades, 1 clubs, 2 hearts,
/// 3 diamonds (card index / 13).
/// </summary>
public static class SuitShapes
{
    public static readonly Color Red = new(200, 24, 36, 255);
    public static readonly Color Black = new(22, 22, 28, 255);

    public static bool IsRed(int suit) => suit is 2 or 3;

    /// <summary>
    /// Numbers other than 2 and 3 give black.
    /// </summary>
    public static Color ColorOf(int suit) => IsRed(suit) ? Red : Black;

    /// <summary>Draws a suit mark of height <paramref name="size"/> centred on <paramref name="c"/>.</summary>
    public static void Draw(int suit, Vector2 c, float size, Color color)
    {
        switch (suit)
        {
            case 0: Spade(c, size, color); break;
            case 1: Club(c, size, color); break;
            case 2: Heart(c, size, color, false); break;
            default: Diamond(c, size, color); break;
        }
    }

    private static List<Vector2> HeartOutline(Vector2 c, float size, bool upsideDown)
    {
        // The heart curve x = 16 sin³t, y = 13 cos t − 5 cos 2t − 2 cos 3t − cos 4t spans about 34 by 29 units.
        var pts = new List<Vector2>();
        // With the 2.5 shift below, the curve reaches about 14.5 units above and below c, so
        // dividing by 30 makes the heart slightly less than size high.
        var k = size / 30f;
        for (var i = 0; i < 72; i++)
        {
            var t = i * MathF.PI * 2 / 72;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // Screen y grows downwards, so the upright heart negates the curve. At t = π, y is -17
            // and yy becomes 14.5, which puts the tip below c.
            var yy = upsideDown ? y + 2.5f : -(y + 2.5f);
            pts.Add(new Vector2(c.X + x * k, c.Y + yy * k));
        }
        return pts;
    }

    public static void Heart(Vector2 c, float size, Color color, bool upsideDown)
    {
        // The fan's centre must lie between notch and tip. For an upright heart of size 30 it is
        // 1.5 above c, with the notch 7.5 above and the tip 14.5 below.
        var centre = new Vector2(c.X, c.Y + (upsideDown ? 1 : -1) * size * 0.05f);
        Paint.Fan(centre, HeartOutline(c, size, upsideDown), color);
    }

    public static void Diamond(Vector2 c, float size, Color color)
    {
        var h = size / 2;
        var w = size * 0.38f;
        var pts = new List<Vector2>();
        // Slightly curved sides.
        void Edge(Vector2 a, Vector2 b)
        {
            // The end point b is left out because the next edge starts with it, giving 32 points
            // without duplicates.
            for (var i = 0; i < 8; i++)
            {
                var t = i / 8f;
                var p = Vector2.Lerp(a, b, t);
                var bulge = MathF.Sin(t * MathF.PI) * size * -0.03f;
                // This normal points outwards only when the corners run top, right, bottom, left.
                // The negative bulge then bends each side inwards, by 3 units at its middle for
                // size 100.
                var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
                pts.Add(p + n * bulge);
            }
        }
        var top = new Vector2(c.X, c.Y - h);
        var right = new Vector2(c.X + w, c.Y);
        var bottom = new Vector2(c.X, c.Y + h);
        var left = new Vector2(c.X - w, c.Y);
        Edge(top, right); Edge(right, bottom); Edge(bottom, left); Edge(left, top);
        Paint.Fan(c, pts, color);
    }

    public static void Spade(Vector2 c, float size, Color color)
    {
        // Raising the smaller body puts its tip about 0.48 of size above c, matching the stem's
        // foot 0.48 below.
        var body = new Vector2(c.X, c.Y - size * 0.08f);
        Heart(body, size * 0.82f, color, true);
        Stem(c, size, color);
    }

    public static void Club(Vector2 c, float size, Color color)
    {
        var r = size * 0.215f;
        Raylib.DrawCircleV(new Vector2(c.X, c.Y - size * 0.25f), r, color);
        Raylib.DrawCircleV(new Vector2(c.X - size * 0.23f, c.Y + size * 0.05f), r, color);
        Raylib.DrawCircleV(new Vector2(c.X + size * 0.23f, c.Y + size * 0.05f), r, color);
        // Fills the gap that the three leaves leave open between them.
        Raylib.DrawCircleV(new Vector2(c.X, c.Y - size * 0.02f), r * 0.7f, color);
        Stem(c, size, color);
    }

    private static void Stem(Vector2 c, float size, Color color)
    {
        // A stem that flares out at its foot, drawn as a strip of trapezoids.
        Vector2 Row(float t, float side) =>
            new(c.X + side * size * (0.035f + 0.17f * t * t), c.Y + size * (0.0f + 0.48f * t));
        // Neighbouring strips share their Row points, so no gaps open. The half width grows with t
        // squared, from 0.035 of size at the top to 0.205 at the foot.
        for (var i = 0; i < 8; i++)
        {
            float t0 = i / 8f, t1 = (i + 1) / 8f;
            Paint.Triangle(Row(t0, -1), Row(t0, 1), Row(t1, 1), color);
            Paint.Triangle(Row(t0, -1), Row(t1, 1), Row(t1, -1), color);
        }
    }
}
