using System.Numerics;

namespace MorvelTeenPatti;

/// <summary>Builds the card pieces the table layout repeats: a hand of three cards and a real-card strip.</summary>
internal static class CardStripLayout
{
    /// <summary>Three overlapping face-down cards named <paramref name="prefix"/>1..3, fanned a little.</summary>
    public static ImageView?[] Hand(ScreenObject parent, string prefix, float w, float h, float spacing, bool fan)
    {
        var cards = new ImageView?[3];
        for (var i = 0; i < 3; i++)
        {
            var o = Ui.Image(parent, prefix + (i + 1), (i - 1) * spacing, fan && i != 1 ? h * 0.04f : 0, w, h, SpriteNames.CardBack);
            if (fan) o.Rotation = (i - 1) * 7f;
            cards[i] = o.Get<ImageView>();
        }
        return cards;
    }

    /// <summary>A strip of three white tiles, each a suit icon over a rank text, with its <see cref="SmallCardHolder"/>.</summary>
    public static SmallCardHolder Strip(ScreenObject parent, string name, float x, float y, float scale = 1f)
    {
        var strip = Ui.Group(parent, name, x, y, 104, 42);
        strip.LocalScale = new Vector2(scale, scale);
        var icons = new ImageView?[3];
        var ranks = new TextLabel?[3];
        for (var i = 0; i < 3; i++)
        {
            var tile = Ui.Panel(strip, "Tile" + (i + 1), (i - 1) * 34, 0, 31, 42, TableColors.Tile, radius: 5, blocks: false);
            icons[i] = Ui.Image(tile, "Family", 0, 9, 17, 17, SpriteNames.SuitSpades).Get<ImageView>();
            ranks[i] = Ui.Label(tile, "Rank", 0, -9, 29, 20, "", 16, Rgba.Black, bold: true).Get<TextLabel>();
        }
        return strip.Add<SmallCardHolder>(s =>
        {
            s.CardFamily1 = icons[0];
            s.CardFamily2 = icons[1];
            s.CardFamily3 = icons[2];
            s.CardRank1 = ranks[0];
            s.CardRank2 = ranks[1];
            s.CardRank3 = ranks[2];
        });
    }
}
