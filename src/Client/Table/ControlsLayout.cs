/*
 * Builds the betting controls as a tree of buttons and labels, then adds one GameControls to the
 * panel and hands it the pieces it works with. Presses travel from the buttons through callbacks
 * to that component. The See button hangs on the table rather than the panel, so neither the x and
 * y passed in nor hiding the panel affects it.
 */
namespace MorvelTeenPatti;

/// <summary>Builds the local player's betting panel (bottom right) and the See button beside the local seat.</summary>
internal static class ControlsLayout
{
    public static GameControls Build(ScreenObject table, float x, float y)
    {
        // The callbacks capture this variable, not its value, so they can be written before the
        // component exists; until it is assigned below, a press does nothing.
        GameControls? controls = null;
        var see = Ui.Button(table, "SeeButton", -170, 250, 112, 46, "SEE", () => controls?.CardSeeRequest(),
            TableColors.Gold, textColor: Rgba.Black, textSize: 22);

        var panel = Ui.Panel(table, "Controls", x, y, 334, 194, TableColors.Gold, radius: 20);
        // Smaller by 8 each way, it leaves a gold border 4 wide.
        Ui.Panel(panel, "Inner", 0, 0, 326, 186, TableColors.PanelDark, radius: 17);

        var coinsBg = Ui.Panel(panel, "UserCoinsBg", 0, -68, 210, 32, Rgba.Black, radius: 16, blocks: false);
        Ui.Image(coinsBg, "CoinIcon", -86, 0, 24, 24, SpriteNames.Coin);
        var coins = Ui.Label(coinsBg, "UserCoins", 10, 0, 176, 30, "0.00", 21, TableColors.GoldText, bold: true);

        var minus = Ui.Button(panel, "MinusButton", -122, -22, 56, 42, "-", () => controls?.MinusAction(), TableColors.Step, textSize: 30);
        var betBg = Ui.Panel(panel, "BetCoinsBg", 0, -22, 160, 42, Rgba.Black, radius: 12, blocks: false);
        var betCoins = Ui.Label(betBg, "betCoins", 0, 0, 154, 40, "0", 24, Rgba.White, bold: true);
        var plus = Ui.Button(panel, "PlusButton", 122, -22, 56, 42, "+", () => controls?.PlusAction(), TableColors.Step, textSize: 30);

        var chaal = Ui.Button(panel, "ChaalButton", -78, 30, 152, 52, null, () => controls?.ChaalAction(), TableColors.Chaal);
        var chaalText = Ui.Label(chaal, "ChaalText", 0, 0, 148, 50, "Chaal", 26, bold: true);
        var show = Ui.Button(panel, "ShowButton", 83, 30, 142, 52, "SHOW", () => controls?.ShowAction(), TableColors.Show);
        // Shares the Show button's place, size and action, so only one of the two should be
        // visible at a time.
        var sideShow = Ui.Button(panel, "SideShowButton", 83, 30, 142, 52, "SIDE SHOW", () => controls?.ShowAction(), TableColors.SideShow, textSize: 21);
        var pack = Ui.Button(panel, "PackButton", 0, 76, 304, 32, "PACK", () => controls?.PackAction(), TableColors.Pack, textSize: 21);

        // Spans -128 to -100, just outside the panel's edge at -97, so it covers no button.
        var hint = Ui.Panel(panel, "ShowHint", 0, -114, 300, 28, TableColors.Dim, radius: 14, blocks: false);
        Ui.Label(hint, "ShowHintText", 0, 0, 296, 26, GameControls.ShowHintText, 17, TableColors.GoldText);
        hint.Hide();

        controls = panel.Add<GameControls>(c =>
        {
            c.SeeButton = see;
            c.ShowButton = show;
            c.PackButton = pack;
            c.SideShowButton = sideShow;
            c.PlusButton = plus;
            c.MinusButton = minus;
            c.ChaalText = chaalText.Get<TextLabel>();
            c.UserCoins = coins.Get<TextLabel>();
            c.BetCoins = betCoins.Get<TextLabel>();
            c.ShowHint = hint;
        });
        // Starts with Show as the visible one of the overlapping pair.
        sideShow.Hide();
        return controls;
    }
}
