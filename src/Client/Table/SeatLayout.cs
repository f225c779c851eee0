using System.Numerics;

namespace MorvelTeenPatti;

/// <summary>
/// Builds one seat: its picture with the timer ring, status, name and coin texts, the winner decorations, the hand
/// beside the body, the real-card strip, the bet total and the floating coin, and returns the seat's view holding
/// each of them. <paramref name="pot"/> and <paramref name="dealerCard"/> are the table's, where coins and cards fly.
/// </summary>
internal static class SeatLayout
{
    /// <summary>Where the hand, the strip and the bet total sit relative to the seat's centre (towards the pot).</summary>
    public readonly record struct Placement(Vector2 Cards, Vector2 Strip, Vector2 Bet);

    public static SeatView Build(ScreenObject table, string name, float x, float y, string avatar, Placement at, ScreenObject pot, ScreenObject dealerCard)
    {
        var seat = table.AddChild(name, x, y, 130, 130);
        seat.Add<ImageView>(i => { i.Color = Rgba.Clear; i.BlocksPointer = false; });

        var shadow = Ui.Image(seat, "WinningShadow", 0, 8, 200, 200, SpriteNames.Shadow);
        var rays = Ui.Image(seat, "WinningRays", 0, 0, 250, 250, SpriteNames.Rays, TableColors.GoldText.WithAlpha(0.7f));

        var hand = Ui.Group(seat, "CardHolder", at.Cards.X, at.Cards.Y, 130, 86);
        var cards = CardStripLayout.Hand(hand, "Card", 56, 78, 33, fan: true);

        var body = Ui.Group(seat, "Base", 0, 0, 130, 130);
        var ring = Ui.Image(body, "Timer", 0, 0, 118, 118, SpriteNames.TimerRing, TableColors.TimerRing).Get<ImageView>()!;
        ring.Fill = FillMode.Radial;
        ring.FillAmount = 0;
        Ui.Panel(body, "PicFrame", 0, 0, 104, 104, TableColors.Gold, radius: 52, blocks: false);
        var pic = Ui.Image(body, "Pic", 0, 0, 96, 96, avatar, PlayerStatusLooks.PlayingTint);
        var status = Ui.Label(body, "Status", 0, -70, 150, 22, "", 18, bold: true);

        var nameBg = Ui.Panel(body, "NameBg", 0, 66, 150, 28, TableColors.Shade, radius: 14, blocks: false);
        var playerName = Ui.Label(nameBg, "Name", 0, 0, 144, 26, "", 18);

        var coinBg = Ui.Panel(body, "CoinBg", 0, 94, 124, 26, TableColors.Wood, radius: 13, blocks: false);
        Ui.Image(coinBg, "CoinIcon", -50, 0, 20, 20, SpriteNames.Coin);
        var coin = Ui.Label(coinBg, "Coin", 8, 0, 98, 24, "", 17, TableColors.GoldText, bold: true);

        var crown = Ui.Image(body, "Crown", 0, -41, 46, 34, SpriteNames.Crown); // on the rim, clear of the status above
        var deal = Ui.Image(body, "Deal", 50, -44, 32, 32, SpriteNames.Deal);

        var bet = Ui.Panel(body, "TotalCoinBg", at.Bet.X, at.Bet.Y, 104, 26, TableColors.LightShade, radius: 13, blocks: false);
        Ui.Image(bet, "ChipIcon", -40, 0, 20, 20, SpriteNames.Chip);
        var betTotal = Ui.Label(bet, "TotalCoin", 8, 0, 84, 24, "", 17);

        var strip = CardStripLayout.Strip(body, "OriginalCardHolder", at.Strip.X, at.Strip.Y);

        // the last move, across the lower part of the picture so it never meets the hand or the pills
        var action = Ui.Panel(body, "LastAction", 0, 28, 124, 28, TableColors.Dim, radius: 14, blocks: false);
        var actionText = Ui.Label(action, "LastActionText", 0, 0, 120, 26, "", 17, TableColors.GoldText, bold: true);
        var actionLabel = action.Add<SeatActionLabel>(a => a.Label = actionText.Get<TextLabel>());

        var floating = Ui.Image(body, "FloatCoinBg", 0, 0, 40, 40, SpriteNames.Coin);
        var floatingText = Ui.Label(floating, "FloatCoin", 0, 28, 90, 20, "", 16, TableColors.GoldText, bold: true);

        return seat.Add<SeatView>(v =>
        {
            v.Seat = body;
            v.Pic = pic.Get<ImageView>();
            v.Timer = ring;
            v.Status = status.Get<TextLabel>();
            v.Card1 = cards[0];
            v.Card2 = cards[1];
            v.Card3 = cards[2];
            v.Name = playerName.Get<TextLabel>();
            v.Coin = coin.Get<TextLabel>();
            v.CoinBox = coinBg;
            v.Crown = crown;
            v.DealSymbol = deal;
            v.WinningRays = rays;
            v.WinningShadow = shadow;
            v.SmallCardHolder = strip;
            v.FloatCoinBase = floating;
            v.FloatCoin = floatingText.Get<TextLabel>();
            v.TotalBetAmount = betTotal.Get<TextLabel>();
            v.BetPill = bet;
            v.ActionLabel = actionLabel;
            v.DealerCoin = pot;
            v.DealerCard = dealerCard;
        });
    }
}
