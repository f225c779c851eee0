/*
 * Draws each card as layers on a 200 by 280 picture. A face begins with the blank card and its two
 * corner marks, then gets one of three centres depending on rank: pips, a single large suit mark,
 * or a framed court letter. The back has its own routine but repeats the same shadow and card
 * outline, so a change to the card's shape must be made in both Blank and Back. Positions are
 * pixels measured from the top left, and suit marks come from SuitShapes throughout.
 */
using System.Numerics;
using Raylib_cs;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// The 52 card faces ("Card/0".."Card/51", suit = index / 13 in the order spades, clubs, hearts, diamonds; rank =
/// index % 13 from two up to the ace) and the card back ("Card/Back").
/// </summary>
public static class CardPainter
{
    public const int Width = 200;
    public const int Height = 280;
    private static readonly string[] Ranks = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"];

    /// <summary>
    /// The suit drops out of the remainder: 25 and 51 both give 12, "A". A negative index fails, as
    /// its remainder can be negative.
    /// </summary>
    public static string RankText(int index) => Ranks[index % 13];

    // Pip places per rank (2..10) as fractions of the pip area: x 0 left .. 1 right, y 0 top .. 1 bottom.
    private static readonly (float X, float Y)[][] Pips =
    [
        [(0.5f, 0), (0.5f, 1)],
        [(0.5f, 0), (0.5f, 0.5f), (0.5f, 1)],
        [(0, 0), (1, 0), (0, 1), (1, 1)],
        [(0, 0), (1, 0), (0.5f, 0.5f), (0, 1), (1, 1)],
        [(0, 0), (1, 0), (0, 0.5f), (1, 0.5f), (0, 1), (1, 1)],
        [(0, 0), (1, 0), (0.5f, 0.25f), (0, 0.5f), (1, 0.5f), (0, 1), (1, 1)],
        [(0, 0), (1, 0), (0.5f, 0.25f), (0, 0.5f), (1, 0.5f), (0.5f, 0.75f), (0, 1), (1, 1)],
        [(0, 0), (1, 0), (0, 1 / 3f), (1, 1 / 3f), (0.5f, 0.5f), (0, 2 / 3f), (1, 2 / 3f), (0, 1), (1, 1)],
        [(0, 0), (1, 0), (0.5f, 1 / 6f), (0, 1 / 3f), (1, 1 / 3f), (0, 2 / 3f), (1, 2 / 3f), (0.5f, 5 / 6f), (0, 1), (1, 1)],
    ];

    public static void PaintAll(SpriteAtlas atlas, FontBook fonts)
    {
        for (var i = 0; i < 52; i++)
        {
            // A for loop has one variable shared by all its lambdas; the copy gives each callback
            // its own card number.
            var index = i;
            Paint.Into(atlas, "Card/" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), Width, Height, () => Face(fonts, index));
        }
        Paint.Into(atlas, "Card/Back", Width, Height, Back);
    }

    private static void Blank()
    {
        var r = new Rectangle(2, 2, Width - 4, Height - 4);
        // The shadow ends at y 279 and the card at 278, so only a thin line shows below it.
        Paint.RoundRect(new Rectangle(2, 5, Width - 4, Height - 6), 18, new Color(0, 0, 0, 70));
        Paint.RoundRect(r, 18, new Color(252, 250, 244, 255));
        Paint.RoundOutline(r, 18, 2.5f, new Color(170, 165, 155, 255));
    }

    private static void Face(FontBook fonts, int index)
    {
        var suit = index / 13;
        var rank = index % 13;
        var color = SuitShapes.ColorOf(suit);
        Blank();
        var text = Ranks[rank];
        Corner(fonts, text, suit, color);
        // The second corner is the same drawing turned about the card's centre, so both corners
        // stay alike.
        Paint.Upside(new Vector2(Width / 2f, Height / 2f), () => Corner(fonts, text, suit, color));

        // Ranks here are table positions, not printed numbers: 0 to 8 are two to ten, 9 to 11 are
        // J, Q and K, and 12 is the ace. Card 51 is 3 * 13 + 12, the ace of diamonds.
        if (rank <= 8) NumberPips(suit, rank, color);
        else if (rank == 12) SuitShapes.Draw(suit, new Vector2(Width / 2f, Height / 2f), suit == 0 ? 120 : 100, color);
        else Court(fonts, suit, rank, color);
    }

    private static void Corner(FontBook fonts, string rank, int suit, Color color)
    {
        // Only "10" has two characters; it gets smaller type and a two-pixel nudge right.
        // Measuring the text centres each rank over the suit mark at x 26.
        var size = rank.Length > 1 ? 40f : 46f;
        var m = fonts.Measure(rank, size, true);
        var cx = 26f;
        fonts.Draw(rank, new Vector2(cx - m.X / 2 + (rank.Length > 1 ? 2 : 0), 8), size, true, color, 1);
        SuitShapes.Draw(suit, new Vector2(cx, 70), 28, color);
    }

    private static void NumberPips(int suit, int rank, Color color)
    {
        var layout = Pips[rank];
        const float left = 64, right = 136, top = 50, bottom = 230;
        // Pips shrink as they crowd: 48 for two to six, 42 for seven and eight, 34 for nine and
        // ten.
        var size = rank switch { <= 4 => 48f, <= 6 => 42f, _ => 34f };
        foreach (var (fx, fy) in layout)
        {
            // Fractions scale to a 72 by 180 area: (0.5, 0.25) lands at x 64 + 36 = 100, y 50 + 45
            // = 95.
            var at = new Vector2(left + (right - left) * fx, top + (bottom - top) * fy);
            // Pips below the middle are turned over; those exactly at 0.5 stay upright.
            if (fy > 0.5f)
                Paint.Upside(at, () => SuitShapes.Draw(suit, at, size, color));
            else SuitShapes.Draw(suit, at, size, color);
        }
    }

    private static void Court(FontBook fonts, int suit, int rank, Color color)
    {
        // The frame starts at x 48, leaving the left strip to the corner marks centred at 26.
        var frame = new Rectangle(48, 40, Width - 96, Height - 80);
        var tone = SuitShapes.IsRed(suit) ? new Color(250, 226, 220, 255) : new Color(226, 230, 240, 255);
        Paint.RoundRect(frame, 10, tone);
        Paint.RoundOutline(frame, 10, 3, new Color(198, 160, 60, 255));
        var c = new Vector2(Width / 2f, Height / 2f);
        // A crown over a large letter, the suit mark below: a simple court figure.
        Paint.Scaled(new Vector2(c.X - 36, c.Y - 96), 0.45f, IconPainter.Crown);
        Paint.TextCentred(fonts, Ranks[rank], new Vector2(c.X, c.Y + 10), 80, true, color);
        SuitShapes.Draw(suit, new Vector2(c.X, c.Y + 70), 36, color);
    }

    private static void Back()
    {
        var r = new Rectangle(2, 2, Width - 4, Height - 4);
        Paint.RoundRect(new Rectangle(2, 5, Width - 4, Height - 6), 18, new Color(0, 0, 0, 70));
        Paint.RoundRect(r, 18, new Color(250, 248, 240, 255));
        var inner = new Rectangle(12, 12, Width - 24, Height - 24);
        Paint.RoundRect(inner, 12, new Color(150, 22, 40, 255));
        // A lattice of small diamonds.
        var light = new Color(190, 50, 66, 255);
        // Odd rows shift by half a step: y 22 starts at x 33, y 44 at x 22. The limits keep the
        // diamonds inside the red panel.
        for (var y = 22f; y < Height - 18; y += 22)
            for (var x = 22f + ((int)(y / 22) % 2) * 11; x < Width - 18; x += 22)
                SuitShapes.Diamond(new Vector2(x, y), 14, light);
        var c = new Vector2(Width / 2f, Height / 2f);
        // Each smaller ellipse covers the middle of the last, leaving two rings six pixels wide
        // around a gold centre.
        Paint.Ellipse(c, 52, 70, new Color(250, 248, 240, 255));
        Paint.Ellipse(c, 46, 64, new Color(150, 22, 40, 255));
        Paint.Ellipse(c, 40, 58, new Color(214, 170, 50, 255));
        SuitShapes.Spade(new Vector2(c.X, c.Y - 20), 34, new Color(120, 14, 30, 255));
        SuitShapes.Heart(new Vector2(c.X, c.Y + 22), 34, new Color(120, 14, 30, 255), false);
        // Drawn last so the gold border lies over the panel's edge.
        Paint.RoundOutline(inner, 12, 3, new Color(214, 170, 50, 255));
    }
}
