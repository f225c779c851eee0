/*
 * Builds three table pop-ups in code and returns each one hidden, so that the controller can show
 * it when a message calls for it. Positions are offsets from the parent's centre, with negative Y
 * towards the top. The side-show result and the draw panel also get a component whose fields are
 * wired here to the labels, cards and strips just created. That component is what the controller
 * fetches from the pop-up and fills with data.
 */
namespace MorvelTeenPatti;

/// <summary>Builds the table's own pop-ups: the side-show question, the side-show result and the draw panel.</summary>
internal static class TablePopUpLayout
{
    public static ScreenObject Question(ScreenObject root, Action accept, Action reject, out TextLabel message)
    {
        // Covers the whole design area, so the dimmed backdrop lies over the table behind the
        // question.
        var pop = Ui.Panel(root, "AskSideShowPopUp", 0, 0, Ui.DesignWidth, Ui.DesignHeight, TableColors.Dim);
        // The gold panel is 8 larger than the dark one in both directions and shares its centre,
        // which leaves a rim 4 wide; the other two pop-ups use the same trick.
        Ui.Panel(pop, "Frame", 0, 0, 572, 262, TableColors.Gold, radius: 22);
        var box = Ui.Panel(pop, "Base", 0, 0, 564, 254, TableColors.PanelDark, radius: 19);
        Ui.Label(box, "Title", 0, -96, 520, 36, "SIDE SHOW", 28, TableColors.GoldText, bold: true);
        // Starts empty and is handed out to the caller, because the question's wording is known
        // only when a message arrives.
        message = Ui.Label(box, "Message", 0, -18, 520, 96, "", 23).Get<TextLabel>()!;
        message.Wrap = true;
        Ui.Button(box, "AcceptButton", -112, 82, 190, 52, "ACCEPT", accept, TableColors.Accept);
        Ui.Button(box, "RejectButton", 112, 82, 190, 52, "REJECT", reject, TableColors.Reject);
        pop.Hide();
        return pop;
    }

    public static ScreenObject SideShowResult(ScreenObject root)
    {
        var pop = Ui.Panel(root, "SideShowResultPop", 0, -20, 712, 352, TableColors.Gold, radius: 22);
        Ui.Panel(pop, "Inner", 0, 0, 704, 344, TableColors.PanelDark, radius: 19);
        Ui.Label(pop, "Title", 0, -148, 600, 34, "SIDE SHOW RESULT", 26, TableColors.GoldText, bold: true);
        // Sits level with the cards: the hands are 220 wide around -175 and 175, which leaves -65
        // to 65 free between them.
        Ui.Label(pop, "Versus", 0, -50, 60, 40, "VS", 30, TableColors.Gold, bold: true);
        var mine = Side(pop, "My", -175);
        var theirs = Side(pop, "Opponent", 175);
        var message = Ui.Label(pop, "ResultMessage", 0, 146, 660, 32, "", 22, bold: true).Get<TextLabel>();
        pop.Add<MorvelTeenPatti.SideShowResult>(r =>
        {
            r.MyCard = mine.Cards;
            r.PlayerName = mine.Name;
            r.Winner1 = mine.Winner;
            r.SmallCardHolder1 = mine.Strip;
            r.OpponentCard = theirs.Cards;
            r.OpponentName = theirs.Name;
            r.Winner2 = theirs.Winner;
            r.SmallCardHolder2 = theirs.Strip;
            r.Message = message;
        });
        pop.Hide();
        return pop;
    }

    private readonly record struct HalfOfResult(ImageView?[] Cards, TextLabel? Name, ScreenObject Winner, SmallCardHolder Strip);

    /// <summary>
    /// Builds one half of the result, centred at x. The word "My" selects the own player's object
    /// names, and any other value gives the opponent's.
    /// </summary>
    private static HalfOfResult Side(ScreenObject pop, string who, float x)
    {
        var side = Ui.Group(pop, who + "Side", x, 0, 320, 300);
        var cards = CardStripLayout.Hand(Ui.Group(side, who + "Cards", 0, -50, 220, 96), who + "Card", 66, 92, 72, fan: false);
        var name = Ui.Label(side, who == "My" ? "PlayerName" : "OpponentName", 0, 18, 300, 30, "", 22).Get<TextLabel>();
        // Crown and text share one group, so a single show or hide of Winner switches both.
        var winner = Ui.Group(side, who == "My" ? "Winner1" : "Winner2", 0, 56, 200, 34);
        Ui.Image(winner, "WinnerCrown", -60, 0, 40, 30, SpriteNames.Crown);
        Ui.Label(winner, "WinnerText", 16, 0, 130, 30, "WINNER", 22, TableColors.GoldText, bold: true);
        var strip = CardStripLayout.Strip(side, who == "My" ? "SmallCardHolder1" : "SmallCardHolder2", 0, 102);
        return new HalfOfResult(cards, name, winner, strip);
    }

    public static ScreenObject Draw(ScreenObject root)
    {
        var pop = Ui.Panel(root, "DrawPanel", 0, -10, 772, 482, TableColors.Gold, radius: 22);
        Ui.Panel(pop, "Inner", 0, 0, 764, 474, TableColors.PanelDark, radius: 19);
        Ui.Label(pop, "Title", 0, -208, 600, 36, "DRAW", 28, TableColors.GoldText, bold: true);
        // Five cells match the table's four opponent seats plus the local player.
        var cells = new DrawCell?[5];
        for (var i = 0; i < 5; i++)
        {
            // Rows are 76 apart and 68 high, leaving gaps of 8: the first is centred at -150, the
            // last at -150 + 4 * 76 = 154. A sixth would reach 264, past the panel's lower edge at
            // 241.
            var row = Ui.Panel(pop, "Cell" + (i + 1), 0, -150 + i * 76, 724, 68, TableColors.Row, radius: 10, blocks: false);
            var cards = CardStripLayout.Hand(Ui.Group(row, "Cards", -290, 0, 130, 60), "MyCard", 42, 58, 44, fan: false);
            var name = Ui.Label(row, "PlayerName", -90, 0, 220, 30, "", 21, align: TextAlign.Left).Get<TextLabel>();
            var prize = Ui.Label(row, "Message", 110, 0, 180, 30, "", 21, TableColors.GoldText, bold: true).Get<TextLabel>();
            var strip = CardStripLayout.Strip(row, "OriginalCardHolder", 284, 0, 0.9f);
            strip.Owner.Hide();
            // The locals captured here are declared inside the loop, so each cell keeps its own
            // row's parts.
            cells[i] = row.Add<DrawCell>(c =>
            {
                c.MyCard = cards;
                c.PlayerName = name;
                c.Message = prize;
                c.SmallCardHolder = strip;
            });
            // Rows start hidden, so one that is not needed leaves no empty bar in the panel.
            row.Hide();
        }
        pop.Add<MorvelTeenPatti.DrawPanel>(d => d.Cell = cells);
        pop.Hide();
        return pop;
    }
}
