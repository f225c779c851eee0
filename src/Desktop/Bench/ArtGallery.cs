/*
 * Build lays out the painted pictures on one 1280 by 720 canvas, asking for each by name: first
 * the cards, icons and avatars in three loops, then the tabs and the felt, all at fixed offsets.
 */
using System.Globalization;

namespace TeenPatti.Desktop.Bench;


/// <summary>A screen showing every picture the app paints: the 52 faces and the back, suits, avatars and icons.</summary>
public static class ArtGallery
{
    public const string ScreenName = "ArtGallery";

    public static void Build(GameEngine engine)
    {
        var root = Ui.Canvas(engine, "ArtGallery");
        Ui.Panel(root, "Back", 0, 0, 1280, 720, Rgba.FromHex("#20302A"));
        // Index 52 is the back, after faces 0 to 51. With 14 cards to a row it lands in column 10,
        // row 3, so x is -590 + 880 = 290 and y is -290 + 354 = 64.
        for (var i = 0; i < 53; i++)
        {
            var col = i % 14;
            var row = i / 14;
            var name = i < 52 ? "Card/" + i.ToString(CultureInfo.InvariantCulture) : "Card/Back";
            Ui.Image(root, "C" + i.ToString(CultureInfo.InvariantCulture), -590 + col * 88, -290 + row * 118, 80, 112, name);
        }
        string[] icons = ["Suit/0", "Suit/1", "Suit/2", "Suit/3", "Coin", "Chip", "Crown", "Deal", "Switch/On", "Switch/Off", "Timer/Ring", "Shadow", "Rays"];
        for (var i = 0; i < icons.Length; i++)
            Ui.Image(root, "I" + i.ToString(CultureInfo.InvariantCulture), -590 + i * 90, 190, 80, 80, icons[i]);
        // The bound is inclusive: nine avatars, the last at x = -590 + 800 = 210.
        for (var i = 0; i <= 8; i++)
            Ui.Image(root, "A" + i.ToString(CultureInfo.InvariantCulture), -590 + i * 100, 295, 90, 90, "Avatar/" + i.ToString(CultureInfo.InvariantCulture));
        Ui.Image(root, "TabOn", 340, 270, 180, 56, "Tab/Selected");
        Ui.Image(root, "TabOff", 530, 270, 180, 56, "Tab/Unselected");
        Ui.Image(root, "Felt", 440, 330, 200, 112, "Table/Felt").LocalScale = new System.Numerics.Vector2(0.5f, 0.5f);
    }
}
