/// <summary>
/// The layout of the two stake-list screens: top bar with back, the "Classic" and "Morvel" tabs, column headings,
/// the row container "Container" whose rows "Cell" carry labels "Boot", "MaxBet", "PotLimit",
/// "MaxBlind", "MaxBlindBet".
/// </summary>
public static class PriceListScreen
{
    /// <summary>
    /// Column centres shared by the headings and the row labels, which keeps them aligned. The step
    /// of 140 leaves 10 between labels 130 wide, and the last column ends at 210 + 65 = 275, before
    /// the Play pill at 365 - 65 = 300. A sixth heading or label would need a sixth entry.
    /// </summary>
    private static readonly float[] Columns = [-350, -210, -70, 70, 210];

    /// <summary>"betselection": public tables; back goes to the main lobby.</summary>
    public static PriceList BuildPublic(GameEngine engine) => Build(engine, privateList: false);

    /// <summary>"Privatebetselection": stakes for creating a private table; back goes to "privatetable".</summary>
    public static PriceList BuildPrivate(GameEngine engine) => Build(engine, privateList: true);

    private static PriceList Build(GameEngine engine, bool privateList)
    {
        var root = Ui.Canvas(engine, "PriceListCanvas");
        Looks.Background(root);
        var list = root.Add<PriceList>();
        TopBarLayout.Build(root, back: privateList ? list.BackActionToPrivate : list.BackAction);

        Ui.Label(root, "ScreenTitle", 0, -226, 600, 44, privateList ? "Create Private Table" : "Public Tables", 32, Looks.GoldLight, bold: true);
        // Matters for the public list, whose OnShown builds the rows without touching the tab
        // pictures, so they must match the session's variation from the start. The private list
        // switches to Classic when shown. With no session yet the comparison is false and Classic
        // is marked.
        var morvelChosen = !privateList && engine.GetInstance<SessionManager>()?.GameVariation == TableVariation.Morvel;
        var classic = Tab(root, "Classic", -125, "Classic", !morvelChosen, list.ClickOnClassic);
        var morvel = Tab(root, "Morvel", 125, "Morvel", morvelChosen, list.ClickOnMorvel);

        string[] headings = ["Boot", "Max Bet", "Pot Limit", "Max Blind", "Blind Bet"];
        var header = Ui.Group(root, "Header", 0, -120, 900, 36);
        for (var i = 0; i < headings.Length; i++)
            Ui.Label(header, "Heading" + i, Columns[i], 0, 130, 32, headings[i], Looks.SmallSize, Looks.Muted, bold: true);

        var container = Ui.Group(root, "Container", 0, -78, 900, 420);
        // Rows are all created at the same spot; PriceList arranges them through this layout after
        // each rebuild.
        container.Add<ListLayout>(l => l.Spacing = 60);


        list.Container = container;
        list.NewRow = parent => BuildRow(parent, privateList);
        list.Classic = classic;
        list.Morvel = morvel;
        return list;
    }

    /// <summary>One stake row under <paramref name="parent"/>: the five limits and the Play pill.</summary>
    private static PriceCell BuildRow(ScreenObject parent, bool privateList)
    {
        var cell = Ui.Panel(parent, "Cell", 0, 0, 900, 52, Looks.RowDark, 12);
        // The whole row is the button, and the Play pill lets presses through to it. PriceCell
        // looks for this Button on its own object and attaches no handler without one.
        cell.Add<Button>();
        var labels = new TextLabel[5];
        string[] names = ["Boot", "MaxBet", "PotLimit", "MaxBlind", "MaxBlindBet"];
        // The order of names must match the indexes used below. The "0" texts stand only until
        // PriceCell.Init writes the stakes.
        for (var i = 0; i < names.Length; i++)
            labels[i] = Ui.Label(cell, names[i], Columns[i], 0, 130, 44, "0", Looks.BodySize, i == 0 ? Looks.GoldLight : Looks.Cream, bold: i == 0).Get<TextLabel>()!;
        var play = Ui.Panel(cell, "Play", 365, 0, 130, 40, Looks.Gold, 20, blocks: false);
        var playText = Ui.Label(play, "Text", 0, 0, 122, 36, "Play", Looks.BodySize, Looks.Ink, bold: true);
        return cell.Add<PriceCell>(c =>
        {
            c.Play = play.Get<ImageView>();
            c.PlayText = playText.Get<TextLabel>();
            c.Boot = labels[0];
            c.MaxBet = labels[1];
            c.PotLimit = labels[2];
            c.MaxBlind = labels[3];
            c.MaxBlindBet = labels[4];
            // Set in this callback because PriceCell.OnCreate reads it when choosing the press
            // handler.
            c.PrivateList = privateList;
        });
    }

    /// <summary>
    /// Returns the picture so PriceList can swap its sprite when the other tab is chosen.
    /// </summary>
    private static ImageView Tab(ScreenObject root, string name, float x, string text, bool selected, Action onClick)
    {
        var tab = Ui.Image(root, name, x, -172, 230, 52, selected ? LobbySprites.TabSelected : LobbySprites.TabUnselected);
        tab.Add<Button>(b => b.AddHandler(onClick));
        Ui.Label(tab, "Text", 0, 0, 220, 46, text, 26, Looks.Cream, bold: true);
        return tab.Get<ImageView>()!;
    }
}
