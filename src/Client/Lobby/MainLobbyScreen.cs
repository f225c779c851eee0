/// <summary>
/// The layout of "mainlobby": the top bar (avatar opens the avatar panel, settings button), the Classic, Morvel
/// and private-table choices, the invitation button and the avatar panel.
/// </summary>
public static class MainLobbyScreen
{
    /// <summary>
    /// The Lobby component is added before the top bar, cards and buttons because its methods are
    /// their press handlers. Its AvatarPanel and CopiedNotice are filled in at the end, once those
    /// widgets exist.
    /// </summary>
    public static Lobby Build(GameEngine engine)
    {
        var root = Ui.Canvas(engine, "MainLobbyCanvas");
        Looks.Background(root);
        var lobby = root.Add<Lobby>();
        var topBar = TopBarLayout.Build(root, onPic: lobby.ShowAvatarPanel, settings: lobby.OpenSettings);

        Ui.Label(root, "Logo", 0, -200, 900, 70, "TEEN PATTI", 58, Looks.GoldLight, bold: true);
        Ui.Label(root, "Subtitle", 0, -148, 900, 36, "Choose your table", Looks.BodySize, Looks.Cream);

        // Cards are 340 wide with centres 390 apart, so 50 stays free between neighbours; the
        // outer edges reach 390 + 170 = 560, inside the felt's half width of 602.
        Choice(root, "ClassicCard", -390, "Classic", "The traditional game: boot, chaal, blind, show and side show.", "ClassicButton", "Play", lobby.LoadClassicTeenPatti);
        Choice(root, "MorvelCard", 0, "Morvel", "The house game with jokers, and every hand also shows three real cards.", "MorvelButton", "Play", lobby.LoadMorvelTeenPatti);
        Choice(root, "PrivateCard", 390, "Private", "Open a table for your friends, or join one with its code.", "PrivateButton", "Open", lobby.LoadPrivateGame);

        // Sits just above the share button: y grows downward, so the notice ends at 238 + 18 = 256
        // and the button starts at 292 - 29 = 263.
        var notice = Ui.Label(root, "ShareCopied", 170, 238, 500, 36, "Invitation copied", Looks.BodySize, Looks.GoldLight, bold: true);
        notice.Hide();
        Looks.GreenButton(root, "ShareButton", 170, 292, 300, 58, "Invite Friends", lobby.ShareAction, Looks.BodySize);
        var history = HandHistoryLayout.Build(engine);
        Looks.GreenButton(root, "HistoryButton", -170, 292, 300, 58, "Hand History", history.Open, Looks.BodySize);

        lobby.AvatarPanel = AvatarPanelLayout.Build(root, topBar, lobby.HidePanel).Owner;
        lobby.CopiedNotice = notice;
        return lobby;
    }

    private static void Choice(ScreenObject root, string name, float x, string title, string text, string button, string label, Action onClick)
    {
        // The 0.92 opacity goes to the inner panel only, so what shows through is the gold
        // rectangle behind it.
        var card = Looks.Card(root, name, x, 40, 340, 310, Looks.PanelDark.WithAlpha(0.92f));
        Looks.Heading(card, "Heading", 0, -110, 300, title, 40);
        Looks.Text(card, "About", 0, -20, 290, 110, text, Looks.SmallSize, Looks.Muted);
        Looks.GoldButton(card, button, 0, 98, 240, 64, label, onClick, Looks.HeadingSize);
    }
}
