/*
 * Paints each portrait from circles, ellipses, sectors and rings at fixed places in a 256 by 256
 * picture. PaintAll pairs each row of the look table with a sprite name and hands Paint.Into a
 * callback that draws it. Both kinds of portrait start with Disc and end by erasing what lies
 * outside radius 126, so shapes between those two calls may run past the disc. Within a face the
 * order of drawing is the depth order: later shapes cover earlier ones, so moving a call changes
 * what hides what.
 */
using System.Numerics;
using Raylib_cs;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Art;

/// <summary>Round player pictures "Avatar/1".."Avatar/8" (and "Avatar/0" for an unknown picture): a face on a coloured disc.</summary>
public static class AvatarPainter
{
    public const int Count = 8;

    /// <summary>
    /// Style picks the hair or headgear in Face; Beard and Glasses add to any style. Hair also
    /// colours brows, beard and moustache, so it matters even under a cap or turban.
    /// </summary>
    private sealed record Look(Color Back, Color Skin, Color Hair, Color Shirt, int Style, bool Beard, bool Glasses);

    /// <summary>
    /// Row i becomes "Avatar/" followed by i + 1, so reordering rows changes which face a number
    /// shows. Keep at least Count rows, or PaintAll indexes past the end.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new(C("#3F7FBF"), C("#F1C7A5"), C("#2B1D14"), C("#E0533B"), 0, false, false),
        new(C("#C0392B"), C("#C68642"), C("#111111"), C("#F2C14E"), 1, false, false),
        new(C("#27AE60"), C("#A8693A"), C("#3A2A1E"), C("#2C3E50"), 0, true, false),
        new(C("#8E44AD"), C("#FFDBAC"), C("#D9A441"), C("#16A085"), 3, false, true),
        new(C("#E67E22"), C("#E0AC69"), C("#4A2C1A"), C("#34495E"), 4, false, false),
        new(C("#16A085"), C("#F1C27D"), C("#7B3F00"), C("#C0392B"), 1, false, true),
        new(C("#5D8AA8"), C("#B5693C"), C("#3B2B22"), C("#E74C3C"), 5, true, false),
        new(C("#D35478"), C("#FFE0BD"), C("#A0522D"), C("#2980B9"), 2, false, false),
    ];

    private static Color C(string hex) => Colors.Hex(hex);

    public static void PaintAll(SpriteAtlas atlas)
    {
        for (var i = 0; i < Count; i++)
        {
            var look = Looks[i];
            Paint.Into(atlas, "Avatar/" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 256, 256, () => Face(look));
        }
        Paint.Into(atlas, "Avatar/0", 256, 256, Unknown);
    }

    /// <summary>
    /// The darker disc of radius 126 stays visible as a six-pixel rim around the shaded disc of
    /// radius 120.
    /// </summary>
    private static void Disc(Color back)
    {
        var c = new Vector2(128, 128);
        Raylib.DrawCircleV(c, 126, Colors.Mix(back, new Color(0, 0, 0, 255), 0.35f));
        Paint.ShadedDisc(c, 120, Colors.Mix(back, new Color(255, 255, 255, 255), 0.35f), back);
    }

    private static void Unknown()
    {
        Disc(C("#5D6D7E"));
        var grey = new Color(220, 224, 230, 255);
        Raylib.DrawCircleV(new Vector2(128, 104), 42, grey);
        // The shoulders reach down to y 274, past the picture, and start at 154, leaving an
        // eight-pixel gap under the head, which ends at 146.
        Paint.Ellipse(new Vector2(128, 214), 76, 60, grey);
        Paint.EraseOutsideCircle(new Vector2(128, 128), 126, 190);
    }

    private static void Face(Look l)
    {
        Disc(l.Back);
        var c = new Vector2(128, 112);
        // Shoulders, kept inside the disc.
        Paint.Ellipse(new Vector2(128, 232), 84, 62, l.Shirt);
        // The neck bridges the gap between the chin at y 164 and the top of the shirt at 170; the
        // face, drawn later, covers its upper end.
        Raylib.DrawRectangleRec(new Rectangle(114, 150, 28, 30), Colors.Mix(l.Skin, new Color(0, 0, 0, 255), 0.12f));
        if (l.Style == 2) Paint.Ellipse(new Vector2(128, 120), 58, 74, l.Hair); // long hair behind the face
        Paint.Ellipse(c, 44, 52, l.Skin);
        // The ears are centred on the face's side edges, x 128 - 44 = 84 and 128 + 44 = 172, so
        // half of each sticks out.
        Raylib.DrawCircleV(new Vector2(84, 116), 9, l.Skin);
        Raylib.DrawCircleV(new Vector2(172, 116), 9, l.Skin);
        switch (l.Style)
        {
            case 0: // short
                // Angles run clockwise from the right because y grows downwards, so 180 to 360 is
                // the upper half. Its flat edge at y 100 stays just above the brows at 102.
                Raylib.DrawCircleSector(new Vector2(128, 100), 46, 180, 360, 24, l.Hair);
                break;
            case 1: // side parting
                Raylib.DrawCircleSector(new Vector2(128, 102), 47, 170, 370, 24, l.Hair);
                Paint.Triangle(new Vector2(82, 100), new Vector2(140, 70), new Vector2(100, 112), l.Hair);
                break;
            case 2: // long
                Raylib.DrawCircleSector(new Vector2(128, 100), 48, 180, 360, 24, l.Hair);
                break;
            case 3: // bun
                Raylib.DrawCircleV(new Vector2(128, 50), 22, l.Hair);
                Raylib.DrawCircleSector(new Vector2(128, 102), 46, 180, 360, 24, l.Hair);
                break;
            case 4: // cap
                Raylib.DrawCircleSector(new Vector2(128, 98), 48, 180, 360, 24, new Color(40, 60, 140, 255));
                Paint.RoundRect(new Rectangle(80, 88, 110, 14), 6, new Color(30, 44, 110, 255));
                break;
            // Style 5, and any number without a case of its own, ends here.
            default: // turban
                Paint.Ellipse(new Vector2(128, 78), 52, 34, new Color(236, 120, 30, 255));
                Paint.Triangle(new Vector2(96, 74), new Vector2(128, 50), new Vector2(160, 74), new Color(210, 96, 20, 255));
                Raylib.DrawCircleV(new Vector2(128, 70), 6, new Color(250, 220, 90, 255));
                break;
        }
        var eye = new Color(40, 30, 30, 255);
        Raylib.DrawCircleV(new Vector2(112, 116), 5, eye);
        Raylib.DrawCircleV(new Vector2(144, 116), 5, eye);
        // Brows come after the hair and headgear so that the turban, which reaches down to y 112,
        // does not hide them.
        Raylib.DrawRectangleRec(new Rectangle(104, 102, 16, 4), l.Hair);
        Raylib.DrawRectangleRec(new Rectangle(136, 102, 16, 4), l.Hair);
        if (l.Glasses)
        {
            Raylib.DrawRing(new Vector2(112, 116), 10, 13, 0, 360, 32, new Color(30, 30, 30, 255));
            Raylib.DrawRing(new Vector2(144, 116), 10, 13, 0, 360, 32, new Color(30, 30, 30, 255));
            // The lenses' inner edges are at x 125 and 131; the bridge from 124 to 132 overlaps
            // each by one pixel.
            Raylib.DrawRectangleRec(new Rectangle(124, 114, 8, 3), new Color(30, 30, 30, 255));
        }
        // A beard follows the jaw only, so the mouth and cheeks stay on the skin and the face stays readable.
        if (l.Beard)
        {
            Raylib.DrawRing(new Vector2(128, 118), 34, 47, 15, 165, 24, l.Hair);
            Paint.Ellipse(new Vector2(128, 148), 13, 6, l.Hair);
        }
        var mouth = new Color(180, 60, 60, 255);
        // Drawn after the beard's chin patch, which spans y 142 to 154 and would otherwise cover
        // the bottom of the smile.
        Raylib.DrawRing(new Vector2(128, 134), 12, 15, 20, 160, 16, mouth);
        if (l.Beard) Raylib.DrawRectangleRec(new Rectangle(114, 127, 28, 4), l.Hair); // moustache
        Raylib.DrawCircleV(new Vector2(128, 126), 4, Colors.Mix(l.Skin, new Color(0, 0, 0, 255), 0.15f));
        Paint.EraseOutsideCircle(new Vector2(128, 128), 126, 190);
    }
}
