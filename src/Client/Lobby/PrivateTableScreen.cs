/// <summary>The layout of "privatetable": top bar with back, "CreateTableButton" and "JoinTableButton".</summary>
public static class PrivateTableScreen
{
    /// <summary>
    /// The lobby component goes onto the root before the bar and the cards, because their callbacks
    /// are methods of that one instance, which is also what the caller gets back.
    /// </summary>
    public static PrivateTableLobby Build(GameEngine engine)
    {
        var root = Ui.Canvas(engine, "PrivateTableCanvas");
        Looks.Background(root);
        var lobby = root.Add<PrivateTableLobby>();
        TopBarLayout.Build(root, back: lobby.BackAction);

        Ui.Label(root, "Logo", 0, -195, 900, 64, "Private Table", 52, Looks.GoldLight, bold: true);
        Ui.Label(root, "Subtitle", 0, -145, 900, 36, "Play with your friends only", Looks.BodySize, Looks.Cream);

        // Positions are centres, so at 420 wide the cards span -450 to -30 and 30 to 450: a gap of
        // 60, flush with the 900-wide labels above.
        Choice(root, "CreateCard", -240, "Create Table", "Pick the stakes, then share the table code with your friends.", "CreateTableButton", "Create", lobby.CreateGame);
        Choice(root, "JoinCard", 240, "Join Table", "Got a code from a friend? Type it in to join their table.", "JoinTableButton", "Join", lobby.JoinGame);
        return lobby;
    }

    /// <summary>
    /// Here button is the object's name and label its visible caption; child positions are relative
    /// to the card, so x moves the whole choice.
    /// </summary>
    private static void Choice(ScreenObject root, string name, float x, string title, string text, string button, string label, Action onClick)
    {
        var card = Looks.Card(root, name, x, 60, 420, 300, Looks.PanelDark.WithAlpha(0.92f));
        Looks.Heading(card, "Heading", 0, -105, 380, title, 38);
        Looks.Text(card, "About", 0, -20, 360, 100, text, Looks.SmallSize, Looks.Muted);
        Looks.GoldButton(card, button, 0, 95, 260, 64, label, onClick, Looks.HeadingSize);
    }
}
