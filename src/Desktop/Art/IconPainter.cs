/*
 * Draws the small interface pictures from simple shapes and registers them by name in a sprite
 * atlas. PaintAll is the way in: for each picture it hands a draw routine to Paint.Into, which
 * opens a transparent render target, runs the routine at once and stores the result. The routines
 * use fixed coordinates that fit the size given there, so a size and its routine must change
 * together. Later shapes cover earlier ones, which is why shadows and rims come first. Neutral and
 * Crown can also be called from outside, but they only draw, so the caller must have a target
 * active.
 */
using System.Numerics;
using Raylib_cs;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Art;

/// <summary>Small pictures of the table and menus: suit icons, coin, chip, crown, rays, shadow, deal marker, switches, tabs, timer ring.</summary>
public static class IconPainter
{
    public static readonly Color Gold = new(238, 190, 60, 255);
    public static readonly Color GoldDark = new(170, 120, 20, 255);

    public static void PaintAll(SpriteAtlas atlas, FontBook fonts)
    {
        string[] suitNames = ["Spades", "Clubs", "Hearts", "Diamonds"];
        for (var s = 0; s < 4; s++)
        {
            var suit = s;
            Paint.Into(atlas, "Suit/" + s.ToString(System.Globalization.CultureInfo.InvariantCulture), 128, 128,
                () => SuitShapes.Draw(suit, new Vector2(64, 64), 112, SuitShapes.ColorOf(suit)));
            // Gives the picture a second key, so "Suit/0" and "Suit/Spades" both find it. The
            // numbered entry has to be painted first, because Value throws when Resolve finds
            // nothing.
            atlas.Add("Suit/" + suitNames[s], atlas.Resolve("Suit/" + s.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Value);
        }
        Paint.Into(atlas, "Coin", 128, 128, () => Coin(fonts));
        Paint.Into(atlas, "Chip", 128, 128, Chip);
        Paint.Into(atlas, "Crown", 160, 128, Crown);
        // Rays keeps one RGB and varies only alpha, as OneColourLayers requires. Ordinary blending
        // onto the clear black target would darken the faint parts.
        Paint.Into(atlas, "Rays", 512, 512, () => Paint.OneColourLayers(Rays));
        Paint.Into(atlas, "Shadow", 256, 256, Shadow);
        Paint.Into(atlas, "Deal", 96, 96, () => Deal(fonts));
        Paint.Into(atlas, "Switch/On", 160, 80, () => Switch(true));
        Paint.Into(atlas, "Switch/Off", 160, 80, () => Switch(false));
        Paint.Into(atlas, "Tab/Selected", 256, 80, () => Tab(true));
        Paint.Into(atlas, "Tab/Unselected", 256, 80, () => Tab(false));
        Paint.Into(atlas, "Timer/Ring", 128, 128, Ring);
    }

    /// <summary>The neutral picture for a listed name with no art of its own: a soft rounded badge.</summary>
    public static void Neutral()
    {
        // Spans 4 to 124 on both axes, which leaves a margin of 4 in a 128 by 128 target.
        var r = new Rectangle(4, 4, 120, 120);
        Paint.RoundRect(r, 22, new Color(236, 232, 222, 255));
        Paint.RoundOutline(r, 22, 4, new Color(180, 170, 150, 255));
    }

    private static void Coin(FontBook fonts)
    {
        var c = new Vector2(64, 64);
        // The shadow lies 4 units below the coin and ends at y = 68 + 58 = 126, just inside the
        // target.
        Raylib.DrawCircleV(new Vector2(64, 68), 58, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(c, 58, GoldDark);
        Paint.ShadedDisc(c, 54, new Color(255, 228, 120, 255), Gold);
        Raylib.DrawRing(c, 40, 44, 0, 360, 64, GoldDark);
        Paint.ShadedDisc(c, 40, new Color(255, 222, 110, 255), new Color(230, 178, 48, 255));
        SuitShapes.Diamond(c, 44, new Color(190, 130, 20, 255));
        Raylib.DrawCircleV(new Vector2(44, 40), 8, new Color(255, 250, 220, 120));
    }

    private static void Chip()
    {
        var c = new Vector2(64, 64);
        var red = new Color(196, 30, 44, 255);
        Raylib.DrawCircleV(new Vector2(64, 68), 60, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(c, 60, red);
        // Eight pale edge marks, each 18 degrees wide and centred on a multiple of 45. For i = 1
        // the mark runs from 36 to 54 degrees, and 27 degrees of red follow before the next.
        for (var i = 0; i < 8; i++)
            Raylib.DrawRing(c, 44, 60, i * 45 - 9, i * 45 + 9, 8, new Color(250, 246, 236, 255));
        Raylib.DrawRing(c, 40, 44, 0, 360, 64, new Color(250, 246, 236, 255));
        Paint.ShadedDisc(c, 40, new Color(220, 60, 70, 255), red);
        Raylib.DrawRing(c, 30, 32, 0, 360, 64, new Color(250, 246, 236, 200));
    }

    /// <summary>The crown, 160 by 128.</summary>
    public static void Crown()
    {
        var baseY = 104f;
        var shade = new Color(0, 0, 0, 60);
        // The same outline is drawn twice, first 4 units lower as the shadow and then in gold on
        // top.
        Points(4, shade);
        Points(0, Gold);
        // The band covers y 86 to 108 and so hides the lower edge of the gold points at y 88.
        Paint.RoundRect(new Rectangle(22, baseY - 18, 116, 22), 5, GoldDark);
        Paint.RoundRect(new Rectangle(24, baseY - 16, 112, 16), 4, new Color(250, 206, 80, 255));
        Color[] jewels = [new(200, 30, 50, 255), new(40, 120, 210, 255), new(30, 160, 90, 255)];
        for (var i = 0; i < 3; i++) Raylib.DrawCircleV(new Vector2(50 + i * 30, baseY - 8), 5, jewels[i]);
        foreach (var x in new[] { 24f, 80f, 136f }) Raylib.DrawCircleV(new Vector2(x, 18), 9, new Color(255, 236, 150, 255));

        // Fans triangles from mid to each pair of neighbouring outline points; the last one closes
        // the outline along the base. Paint.Triangle accepts the corners in either winding.
        void Points(float dy, Color color)
        {
            var pts = new[] { new Vector2(22, baseY - 16 + dy), new Vector2(24, 22 + dy), new Vector2(52, 60 + dy), new Vector2(80, 20 + dy), new Vector2(108, 60 + dy), new Vector2(136, 22 + dy), new Vector2(138, baseY - 16 + dy) };
            var mid = new Vector2(80, baseY - 30 + dy);
            for (var i = 0; i < pts.Length - 1; i++) Paint.Triangle(mid, pts[i], pts[i + 1], color);
            Paint.Triangle(mid, pts[^1], pts[0], color);
        }
    }

    private static void Rays()
    {
        var c = new Vector2(256, 256);
        const int count = 18;
        for (var i = 0; i < count; i++)
        {
            // The circle is cut into 36 slices of 10 degrees and only the even ones are filled.
            // For i = 1 the ray runs from 20 to 30 degrees, and 30 to 40 stays empty.
            var a0 = (i * 2) * MathF.PI / count;
            var a1 = (i * 2 + 1) * MathF.PI / count;
            for (var k = 0; k < 6; k++)
            {
                var r0 = 250 * k / 6f;
                var r1 = 250 * (k + 1) / 6f;
                // Opacity falls in six steps from the middle outwards. Band k = 3 starts at radius
                // 125 with alpha 115, and the last band has alpha 38.
                var alpha = (int)(230 * (1 - k / 6f));
                var col = new Color(255, 226, 110, alpha);
                var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
                var p1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r0;
                var q0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r1;
                var q1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
                Paint.Triangle(p0, q0, q1, col);
                Paint.Triangle(p0, q1, p1, col);
            }
        }
        // The glow must repeat the rays' RGB, since each layer overwrites the colour beneath it
        // and only the opacities build up.
        for (var k = 0; k < 10; k++) Raylib.DrawCircleV(c, 90 - k * 8, new Color(255, 226, 110, 16));
    }

    private static void Shadow()
    {
        var c = new Vector2(128, 128);
        // Stacked faint discs make the soft edge. A point 100 units out lies under the six discs
        // of radius 126 to 101, while the centre lies under all 20.
        for (var k = 0; k < 20; k++) Raylib.DrawCircleV(c, 126 - k * 5, new Color(0, 0, 0, 9));
    }

    private static void Deal(FontBook fonts)
    {
        var c = new Vector2(48, 48);
        Raylib.DrawCircleV(new Vector2(48, 51), 44, new Color(0, 0, 0, 70));
        Raylib.DrawCircleV(c, 44, new Color(240, 240, 236, 255));
        Raylib.DrawRing(c, 36, 40, 0, 360, 64, new Color(30, 110, 200, 255));
        Paint.TextCentred(fonts, "D", new Vector2(48, 50), 50, true, new Color(30, 40, 60, 255));
    }

    private static void Switch(bool on)
    {
        var track = new Rectangle(6, 10, 148, 60);
        Paint.RoundRect(track, 30, on ? new Color(46, 170, 80, 255) : new Color(120, 124, 132, 255));
        Paint.RoundOutline(track, 30, 3, new Color(0, 0, 0, 60));
        // The track's round ends have their centres at x 36 and 124, so the knob sits concentric
        // with one of them and keeps 5 units of track around it.
        var knob = new Vector2(on ? 124 : 36, 40);
        Raylib.DrawCircleV(knob + new Vector2(0, 3), 25, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(knob, 25, new Color(250, 250, 250, 255));
    }

    private static void Tab(bool selected)
    {
        var r = new Rectangle(2, 2, 252, 76);
        if (selected)
        {
            Paint.RoundRect(r, 18, new Color(150, 84, 10, 255));
            // The face ends at y 70 and the darker shape behind it at 78, which leaves a thick
            // lower lip and a thin rim of 2 elsewhere.
            Paint.RoundRect(new Rectangle(4, 4, 248, 66), 16, new Color(214, 128, 20, 255));
            Paint.RoundRect(new Rectangle(12, 8, 232, 20), 10, new Color(236, 160, 54, 255));
        }
        else
        {
            Paint.RoundRect(r, 18, new Color(20, 40, 32, 200));
            Paint.RoundOutline(r, 18, 3, new Color(160, 190, 170, 120));
        }
    }

    private static void Ring()
    {
        var c = new Vector2(64, 64);
        Raylib.DrawRing(c, 52, 62, 0, 360, 96, new Color(255, 255, 255, 255));
    }
}
