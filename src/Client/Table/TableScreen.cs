using System.Globalization;
using System.Numerics;

namespace MorvelTeenPatti;

/// <summary>
/// The table screen "TeenPattiTable", laid out in code on the 1280×720 canvas: a green felt table with a gold rim,
/// the local seat at the bottom centre and the four opponent seats around the table clockwise from it, the pot
/// ("CenterCoin"), the dealer's deck ("DealerCard"), the jokers, the message label, the table's limits and room ID,
/// the betting panel, and the side-show and draw pop-ups on a layer above. The screen's registration adds the link
/// to the table server and wires it to the controller that <see cref="Build"/> answers.
/// </summary>
public static class TableScreen
{
    public const string ScreenName = ScreenNames.Table;

    /// <summary>Where the seats of the four opponent slots sit, clockwise from the local seat.</summary>
    private static readonly Vector2[] OpponentSeats =
    [
        new(-505, 20),
        new(-275, -232),
        new(275, -232),
        new(505, 20),
    ];

    private static readonly SeatLayout.Placement[] OpponentPlacements =
    [
        new(new Vector2(140, -10), new Vector2(140, 56), new Vector2(140, -72)),
        new(new Vector2(140, 0), new Vector2(140, 64), new Vector2(0, 128)),
        new(new Vector2(-140, 0), new Vector2(-140, 64), new Vector2(0, 128)),
        new(new Vector2(-140, -10), new Vector2(-140, 56), new Vector2(-140, -72)),
    ];

    private static readonly Vector2 LocalSeat = new(0, 250);
    private static readonly SeatLayout.Placement LocalPlacement = new(new Vector2(150, -6), new Vector2(150, 60), new Vector2(0, -98));

    /// <summary>Builds the table screen and answers its controller, for the link to hand the room's chat texts to.</summary>
    public static TableController Build(GameEngine engine) => engine.Lifecycle.Build(() => BuildTable(engine));

    private static TableController BuildTable(GameEngine engine)
    {
        var table = Ui.Canvas(engine, ScreenName);
        Ui.Panel(table, "Background", 0, 0, Ui.DesignWidth, Ui.DesignHeight, TableColors.Backdrop, blocks: false);
        Ui.Image(table, "Felt", 0, 0, Ui.DesignWidth, Ui.DesignHeight, SpriteNames.TableFelt);
        Ui.Label(table, "TableName", 0, -166, 170, 28, "TEEN PATTI", 20, TableColors.FeltText, bold: true);
        table.AddChild("ImageManager").Add<ImageManager>();

        var info = Ui.Panel(table, "TableInfo", -532, -318, 204, 80, TableColors.Shade, radius: 12, blocks: false);
        Ui.Label(info, "MaxBetCaption", -42, -22, 110, 22, "Max Bet:", 17, TableColors.GoldText, TextAlign.Left);
        var maxBet = Ui.Label(info, "MaxBet", 50, -22, 90, 22, "0", 17, align: TextAlign.Right, bold: true);
        Ui.Label(info, "PotLimitCaption", -42, 0, 110, 22, "Pot Limit:", 17, TableColors.GoldText, TextAlign.Left);
        var potLimit = Ui.Label(info, "PotLimit", 50, 0, 90, 22, "0", 17, align: TextAlign.Right, bold: true);
        var gameId = Ui.Label(info, "GameID", 0, 23, 192, 22, "", 16, align: TextAlign.Left);
        Ui.Button(table, "LeaveButton", 584, -326, 92, 44, "EXIT", () => GameContext.Of(engine).TableLink?.LeaveGame(), TableColors.Pack, textSize: 20);

        var line = Ui.Image(table, "LineImage", 0, 0, 10, 35, null, TableColors.Gold.WithAlpha(0.85f));
        line.LocalScale = new Vector2(2f, 0.2f);
        line.Add<LineRenderer>();
        line.Hide();

        var pot = Ui.Panel(table, "CenterCoin", 0, -96, 176, 46, TableColors.Shade, radius: 23, blocks: false);
        Ui.Label(pot, "PotCaption", 0, -36, 80, 22, "POT", 17, TableColors.GoldText, bold: true);
        var potIcon = Ui.Image(pot, "PotIcon", -60, 0, 34, 34, SpriteNames.Coin);
        var potAmount = Ui.Label(pot, "PotAmount", 14, 0, 120, 40, "0", 24, TableColors.GoldText, bold: true);

        Ui.Image(table, "DeckShadow", 3, -231, 52, 72, SpriteNames.CardBack, new Rgba(0.6f, 0.6f, 0.6f));
        var dealerCard = Ui.Image(table, "DealerCard", 0, -234, 52, 72, SpriteNames.CardBack);

        var jokers = Ui.Group(table, "JokerPanel", 0, -14, 170, 70);
        var jokerFaces = CardStripLayout.Hand(jokers, "Joker", 46, 64, 54, fan: false);
        Ui.Label(jokerFaces[1]!.Owner, "JokerCaption", 0, 42, 90, 18, "JOKERS", 14, TableColors.GoldText, bold: true);
        var jokerPanel = jokers.Add<JokerCard>(j =>
        {
            j.Joker1 = jokerFaces[0];
            j.Joker2 = jokerFaces[1];
            j.Joker3 = jokerFaces[2];
        });

        // Narrow enough to stay clear of the side seats' hands and real-card strips.
        var messageBg = Ui.Panel(table, "MessageBg", 0, 68, 600, 38, TableColors.LightShade, radius: 19, blocks: false);
        var message = Ui.Label(messageBg, "RoomMessage", 0, 0, 584, 34, "", 21);

        // a failed shuffle check stays up in red above the pot for the rest of the visit
        var fairPlay = Ui.Panel(table, "FairPlayNotice", 0, -160, 760, 40, TableColors.Pack, radius: 12, blocks: false);
        var fairPlayText = Ui.Label(fairPlay, "FairPlayText", 0, 0, 744, 36, "", 19, bold: true);
        fairPlay.Hide();

        var opponents = new SeatView?[4];
        for (var k = 0; k < 4; k++)
        {
            var at = OpponentSeats[k];
            // coins fly to and from the pot's coin icon, clear of the pot figure
            opponents[k] = SeatLayout.Build(table, "Player" + (k + 1), at.X, at.Y, Avatar(k + 2), OpponentPlacements[k], potIcon, dealerCard);
        }
        var turnGlow = Ui.Image(table, "TurnGlow", LocalSeat.X, LocalSeat.Y, 150, 150, SpriteNames.TimerRing, TableColors.TurnGlow);
        var me = SeatLayout.Build(table, "MyPlayer", LocalSeat.X, LocalSeat.Y, Avatar(LocalAvatar(engine)), LocalPlacement, potIcon, dealerCard);
        me.UsesCoinBox = false;
        me.CoinBox!.Hide(); // the local coins are the betting panel's; the seat's coin text stays empty
        var turnText = Ui.Label(table, "TurnClock", -190, 200, 220, 30, "", 22, TableColors.GoldText, bold: true);
        var turnCue = table.Add<TurnCue>(c =>
        {
            c.Seat = me;
            c.Label = turnText.Get<TextLabel>();
            c.Highlight = turnGlow;
        });
        // above the own hand (right of the own seat), clear of the status, the pill and the Morvel strip below
        var handStrength = Ui.Label(table, "HandStrength", 185, 194, 230, 24, "", 18, TableColors.GoldText, bold: true);
        handStrength.Hide();
        var sitOut = TurnLayout.SitOut(table);

        var banner = ResultBannerLayout.Build(table);
        var controls = ControlsLayout.Build(table, 470, 262);

        var popUps = Ui.Canvas(engine, "TablePopUps", layer: 5);
        TableController? manager = null;
        var question = TablePopUpLayout.Question(popUps, () => manager?.AcceptSideShow(), () => manager?.RejectSideShow(), out var questionText);
        var result = TablePopUpLayout.SideShowResult(popUps);
        var draw = TablePopUpLayout.Draw(popUps);

        manager = table.Add<TableController>(m =>
        {
            m.PlayerList = opponents;
            m.CurrentPlayer = me;
            m.Controls = controls;
            m.DealerCoin = potAmount.Get<TextLabel>();
            m.RoomMessage = message.Get<TextLabel>();
            m.MaxBetLabel = maxBet.Get<TextLabel>();
            m.PotLimitLabel = potLimit.Get<TextLabel>();
            m.GameID = gameId.Get<TextLabel>();
            m.JokerPanel = jokerPanel;
            m.SideShowLine = line.Get<ImageView>();
            m.LineRenderer = line.Get<LineRenderer>();
            m.LineTransform = line;
            m.AskSideShowPopUp = question;
            m.SideShowQuestion = questionText;
            m.SideShowResultPop = result;
            m.DrawResultPanel = draw;
            m.FairPlayPanel = fairPlay;
            m.FairPlayNotice = fairPlayText.Get<TextLabel>();
            m.TurnCue = turnCue;
            m.SitOut = sitOut;
            m.HandStrength = handStrength.Get<TextLabel>();
            m.ResultBanner = banner;
        });
        return manager;
    }

    private static string Avatar(int number) => SpriteNames.AvatarPrefix + number.ToString(CultureInfo.InvariantCulture);

    private static int LocalAvatar(GameEngine engine)
    {
        var session = engine.GetInstance<SessionManager>();
        var image = session?.CurrentUser.Image ?? 1;
        return image is >= 1 and <= 8 ? image : 1;
    }
}
