/*
 * Builds a five-seat table with fixed sample values and leaves the movement to BusyTableMotion.
 * Register hands Build to the engine's screens; Build places the table, pot, jokers, line and
 * controls, calls Seat for each entry of SeatPlaces and adds the motion component to the root.
 * That component looks objects up by the names given here, such as "Seat0", "Base/Timer",
 * "Base/FloatCoinBg" and "Line", so renaming or re-nesting them makes its lookups fail when a
 * frame runs.
 */
using System.Globalization;
using System.Numerics;

namespace TeenPatti.Desktop.Bench;

/// <summary>
/// A full five-seat table drawn from the game's own art: avatars, names, coin texts, three cards each, turn-timer
/// rings, coins flying between the seats and the pot, and a line running from the pot to a seat. Used by the
/// frame benchmark and as the preview before the real screens are registered.
/// </summary>
public static class BusyTable
{
    public const string ScreenName = "BusyTable";

    /// <summary>
    /// Screen positions on the 1280 by 720 canvas, which BusyTableMotion uses as they stand, while
    /// Seat subtracts the centre: (205, 430) becomes the offset (-435, 70). A sixth place would
    /// also need a sixth name in Build, or the names lookup runs out of range.
    /// </summary>
    public static readonly Vector2[] SeatPlaces =
    [
        new(640, 585), new(205, 430), new(330, 165), new(950, 165), new(1075, 430),
    ];

    public static void Register(Engine engine) => engine.Screens.Register(ScreenName, Build);

    public static void Build(Engine engine)
    {
        var root = Ui.Canvas(engine, "BusyTable");
        Ui.Panel(root, "Background", 0, 0, 1280, 720, Rgba.FromHex("#0B1F17"), blocks: false);
        Ui.Panel(root, "TableRim", 0, -5, 1150, 566, Rgba.FromHex("#D4AF37"), radius: 283, blocks: false);
        Ui.Panel(root, "TableEdge", 0, -5, 1132, 548, Rgba.FromHex("#4A2A12"), radius: 274, blocks: false);
        Ui.Image(root, "Felt", 0, -5, 1090, 506, "Table/Felt");
        // Offset (0, -20) is (640, 340) on screen, the point where BusyTableMotion ends the coin
        // flights and starts the line, so move them together.
        var pot = Ui.Group(root, "CenterCoin", 0, -20, 120, 60);
        Ui.Image(pot, "Chip", -34, 0, 50, 50, "Chip");
        Ui.Image(pot, "Coin", 0, 0, 50, 50, "Coin");
        Ui.Label(pot, "Pot", 0, 44, 200, 30, "Pot 1,250", 24, Rgba.FromHex("#FFE082"), bold: true);
        var jokers = Ui.Group(root, "Jokers", 0, -110, 200, 80);
        for (var j = 0; j < 3; j++) Ui.Image(jokers, "Joker" + (j + 1), -56 + j * 56, 0, 50, 70, "Card/" + (j * 17 + 5).ToString(CultureInfo.InvariantCulture));
        string[] names = ["You", "Priya", "Arjun", "Ολυμπία", "Дмитрий"];
        for (var s = 0; s < SeatPlaces.Length; s++) Seat(root, s, names[s]);

        // Only the count, colours and widths are set here; BusyTableMotion sets points 0 and 1 on
        // each frame.
        var line = Ui.Group(root, "Line", 0, 0, 0, 0);
        line.Add<LineRenderer>(l => { l.PositionCount = 2; l.StartColor = Rgba.FromHex("#FFD54F"); l.EndColor = Rgba.White.WithAlpha(0.2f); l.StartWidth = 6; l.EndWidth = 2; });

        var bar = Ui.Group(root, "Controls", 0, 318, 760, 64);
        Ui.Button(bar, "Pack", -270, 0, 160, 56, "Pack", color: Rgba.FromHex("#B71C1C"));
        Ui.Button(bar, "Chaal", -90, 0, 160, 56, "Chaal 50", color: Rgba.FromHex("#2E7D32"));
        Ui.Button(bar, "Show", 90, 0, 160, 56, "Show", color: Rgba.FromHex("#1565C0"));
        var side = Ui.Button(bar, "SideShow", 270, 0, 160, 56, "Side Show", color: Rgba.FromHex("#6A1B9A"));
        side.Get<Button>()!.Interactable = false;
        root.Add<BusyTableMotion>();
    }

    private static void Seat(ScreenObject root, int index, string name)
    {
        var at = SeatPlaces[index] - new Vector2(640, 360);
        var seat = Ui.Group(root, "Seat" + index, at.X, at.Y, 200, 200);
        var rays = Ui.Image(seat, "WinningRays", 0, -10, 260, 260, "Rays");
        rays.SetShown(index == 2);
        Ui.Image(seat, "WinningShadow", 0, 40, 180, 60, "Shadow");
        // The cards sit on the side facing the middle of the table: to the right of seats 1 and 2,
        // to the left of seats 3 and 4. Seat 0 has a wider offset and cards 1.25 times as large.
        var cardX = index switch { 0 => 150f, 1 or 2 => 125f, _ => -125f };
        var cards = Ui.Group(seat, "CardHolder", cardX, index == 0 ? -10 : -6, 180, 90);
        for (var c = 0; c < 3; c++)
        {
            var big = index == 0 ? 1.25f : 1f;
            // For c = 0, 1, 2 the tilt is -10, 0 and 10, and the outer two are shifted by 4 to
            // form a fan. Only seat 0 shows faces: cards 12, 25 and 38.
            var card = Ui.Image(cards, "Card" + (c + 1), (-30 + c * 30) * big, Math.Abs(c - 1) * 4, 62 * big, 87 * big, index == 0 ? "Card/" + (12 + c * 13).ToString(CultureInfo.InvariantCulture) : "Card/Back");
            card.Rotation = (c - 1) * 10;
        }
        var b = Ui.Group(seat, "Base", 0, 0, 120, 150);
        Ui.Image(b, "Timer", 0, -12, 108, 108, "Timer/Ring", Rgba.FromHex("#66BB6A")).Get<ImageView>()!.Fill = FillMode.Radial;
        // Seats 0 to 4 get avatars 1, 4, 7, 2 and 5, so no two match.
        Ui.Image(b, "Pic", 0, -12, 90, 90, "Avatar/" + ((index * 3) % 8 + 1).ToString(CultureInfo.InvariantCulture));
        var nameBg = Ui.Panel(b, "NameBg", 0, 48, 130, 28, Rgba.FromHex("#000000B0"), 12, blocks: false);
        Ui.Label(nameBg, "Name", 0, 0, 124, 26, name, 18);
        var coinBg = Ui.Panel(b, "CoinBg", 0, 76, 110, 24, Rgba.FromHex("#3E2723D0"), 10, blocks: false);
        Ui.Image(coinBg, "Icon", -44, 0, 20, 20, "Coin");
        Ui.Label(coinBg, "Coin", 8, 0, 86, 22, (12500 - index * 1730).ToString(CultureInfo.InvariantCulture), 17, Rgba.FromHex("#FFE082"));
        Ui.Label(b, "Status", 0, -72, 120, 22, index == 1 ? "Packed" : index == 3 ? "Seen" : "Blind", 17, index == 1 ? Rgba.FromHex("#EF5350") : Rgba.White, bold: true);
        Ui.Image(b, "Crown", 0, -72, 50, 40, "Crown").SetShown(index == 2);
        Ui.Image(b, "Deal", 50, 30, 28, 28, "Deal").SetShown(index == 4);
        var fc = Ui.Group(b, "FloatCoinBg", 0, 0, 40, 40);
        Ui.Image(fc, "Chip", 0, 0, 36, 36, "Chip");
        Ui.Label(fc, "FloatCoin", 0, 26, 80, 20, "50", 16, Rgba.FromHex("#FFE082"), bold: true);
    }
}
