/// <summary>
/// Checks the public and private price lists: which catalogue rows appear, whether the player can
/// afford them, and what a click writes to the session. The constructor puts a six-row catalogue
/// straight into the session and holds USER_INFO unanswered, so no refresh can replace it. Open
/// sets the session's list kind and variation and then loads the matching screen; Boots reads the
/// rows back by their boot amounts. The table itself is a bare canvas, enough to see that a click
/// led there.
/// </summary>
public class PriceListTests : IDisposable
{
    /// <summary>
    /// Writes all numbers as JSON strings, like the canned catalogue. The public flag comes before
    /// the private one in the parameters, though the JSON has them the other way round.
    /// </summary>
    private static string Row(string type, string boot, string pub, string priv, string maxBet = "80") =>
        $$"""{"game_type":"{{type}}","boot":"{{boot}}","pot_limit":"1000","max_blind":"4","max_bet":"{{maxBet}}","max_blind_bet":"40","private_list":"{{priv}}","public_list":"{{pub}}"}""";

    /// <summary>
    /// Each boot amount is unique and so names its row. Type 1: 10 is public, 30 private, 100 both
    /// and 40 neither. Type 7: 20 is public and 50 both. The public list for type 1 is therefore
    /// 10,100 and the private one 30,100; for type 7 they are 20,50 and 50.
    /// </summary>
    private static readonly string Catalogue = "[" + string.Join(",",
        Row("1", "10", "1", "0"), Row("7", "20", "1", "0"), Row("1", "30", "0", "1"), Row("1", "40", "0", "0"),
        Row("7", "50", "1", "1"), Row("1", "100", "1", "1")) + "]";

    private readonly LobbyHarness _h = new();

    public PriceListTests()
    {
        _h.Engine.Screens.Register("TeenPattiTable", e => Ui.Canvas(e, "TableStandIn"));
        _h.SetAnswer("USER_INFO", null); // the top bar's refresh stays unanswered, so the rows shown are the ones set here
        SetCatalogue(Catalogue);
    }

    public void Dispose() => _h.Dispose();

    private void SetCatalogue(string array) => _h.Session.TableBet = JReader.ReadOrAbsent(array);

    /// <summary>
    /// Keeps the order of the children, so comparing the result also checks the order of the rows.
    /// </summary>
    private List<string> Boots() => _h.Game.Object("Container").Children.Select(r => r.Get<PriceCell>()!.Boot.Text).ToList();

    private void Open(bool privateGame, int variation)
    {
        // The session is set before the load, because the screen takes its list and variation from
        // there when it opens.
        _h.Session.PrivateGame = privateGame;
        _h.Session.GameVariation = variation;
        _h.Load(privateGame ? "Privatebetselection" : "betselection");
    }

    [Theory]
    [InlineData(false, 1, false, "10,100")]
    [InlineData(false, 7, false, "20,50")]
    [InlineData(false, 1, true, "20,50")]
    [InlineData(true, 7, false, "30,100")]
    [InlineData(true, 1, true, "50")]
    public void RowsFollowVariationAndListFlag(bool privateGame, int variation, bool pressMorvel, string boots)
    {
        Open(privateGame, variation);
        if (pressMorvel) Assert.True(_h.Game.Click("Morvel"));
        Assert.Equal(boots, string.Join(",", Boots()));
        // Pressing Morvel always ends at 7. Without it the private list falls back to 1 even when
        // opened with 7, while the public list keeps the variation it was given.
        Assert.Equal(pressMorvel ? 7 : privateGame ? 1 : variation, _h.Session.GameVariation);
    }

    [Fact]
    public void PrivateListOpensOnTheClassicTab()
    {
        Open(true, 7);
        Assert.Equal(1, _h.Session.GameVariation);
        Assert.Equal(("Tab/Selected", "Tab/Unselected"), (_h.Game.Object("Classic").Get<ImageView>()!.Sprite, _h.Game.Object("Morvel").Get<ImageView>()!.Sprite));
    }

    [Fact]
    public void TabSwitchesNeverDuplicateRows()
    {
        Open(false, 1);
        Assert.True(_h.Game.Click("Morvel"));
        Assert.True(_h.Game.Click("Classic"));
        // The second click hits the tab that is already selected; it must rebuild or keep the two
        // rows, not add them again.
        Assert.True(_h.Game.Click("Classic"));
        Assert.Equal(["10", "100"], Boots());
        Assert.Equal(("Tab/Selected", "Tab/Unselected"), (_h.Game.Object("Classic").Get<ImageView>()!.Sprite, _h.Game.Object("Morvel").Get<ImageView>()!.Sprite));
        var rows = _h.Game.Object("Container").Children;
        Assert.True(rows[1].Position.Y > rows[0].Position.Y);
    }

    [Fact]
    public void NoCatalogueMeansNoRows()
    {
        _h.Session.TableBet = null;
        Open(false, 1);
        Assert.Empty(Boots());
    }

    [Fact]
    public void ACatalogueArrivingAfterTheListOpenedFillsItIn()
    {
        _h.Session.TableBet = null;
        Open(false, 1);
        Assert.Empty(Boots());
        SetCatalogue(Catalogue);
        // One frame is enough for the open list to notice the catalogue. The second Pump shows
        // that it is filled once and not on each frame.
        _h.Game.Pump();
        Assert.Equal(["10", "100"], Boots());
        _h.Game.Pump();
        Assert.Equal(["10", "100"], Boots());
    }

    /// <summary>
    /// The bad rows have a fractional boot, a game type that is no number, and no private_list at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("""{"game_type":"1","boot":"12.5","pot_limit":"1","max_blind":"1","max_bet":"1","max_blind_bet":"1","public_list":"1"}""")]
    [InlineData("""{"game_type":"x","boot":"12","pot_limit":"1","max_blind":"1","max_bet":"1","max_blind_bet":"1","public_list":"1"}""")]
    [InlineData("""{"game_type":"1","boot":"12","pot_limit":"1","max_blind":"1","max_bet":"1","max_blind_bet":"1"}""")]
    public void ANonIntegerValueEndsTheListThere(string bad)
    {
        // The good row with boot 100 after the bad one would pass the filter, so its absence shows
        // that reading stops at the bad row and does not skip it. Rows before it stay.
        SetCatalogue("[" + Row("1", "10", "1", "0") + "," + bad + "," + Row("1", "100", "1", "1") + "]");
        Open(false, 1);
        Assert.Equal(["10"], Boots());
    }

    /// <summary>
    /// The boot is 100, so 100 and 100.00 are enough and 99.99 is not. "1,000.5" is read with its
    /// thousands separator as 1000.5. Text that is no number counts as too little.
    /// </summary>
    [Theory]
    [InlineData("100", true)]
    [InlineData("99", false)]
    [InlineData("100.00", true)]
    [InlineData("99.99", false)]
    [InlineData("1,000.5", true)]
    [InlineData("plenty", false)]
    public void CoinsAreComparedWithTheBootAsNumbers(string coins, bool opens)
    {
        _h.Session.CurrentUser.Coins = coins;
        Open(false, 1);
        var row = _h.Game.Object("Container").Children[1];
        var cell = row.Get<PriceCell>()!;
        Assert.Equal("100", cell.Boot.Text);
        Assert.Equal((opens, opens ? "Play" : "Need 100"), (cell.Affordable, cell.PlayText!.Text));
        // A marker value: a refused click must leave it at 7, while an accepted one overwrites it
        // with 100.
        _h.Session.BootAmount = 7;
        Assert.True(_h.Engine.Input.Click(row.Get<Button>()!));
        _h.Game.Pump();
        var s = _h.Session;
        if (opens)
        {
            Assert.Equal("TeenPattiTable", _h.Engine.CurrentScreen);
            Assert.Equal((1, 100, 1000, 80, 4, 40), (s.GameType, s.BootAmount, s.PotLimit, s.MaxBetAmount, s.MaxBlind, s.MaxBlindBet));
            Assert.False(_h.PopUps.PopUp.IsShown);
        }
        else
        {
            Assert.Equal("betselection", _h.Engine.CurrentScreen);
            Assert.Equal((0, 7), (s.GameType, s.BootAmount));
            var p = _h.PopUps;
            Assert.Equal((true, "Alert", "You need 100 coins for this table", 102), (p.PopUp.IsShown, p.Title.Text, p.Message.Text, p.PopType));
        }
    }

    [Fact]
    public void ARowOutOfReachIsDimmedUntilTheCoinsArrive()
    {
        _h.Session.CurrentUser.Coins = "50";
        Open(false, 1);
        var cell = _h.Game.Object("Container").Children[1].Get<PriceCell>()!;
        var dimmed = cell.Play!.Color;
        Assert.Equal("Need 100", cell.PlayText!.Text);
        // Only the user's coins change and the list is not reopened, so the row has to pick up the
        // new amount by itself on the next frame.
        _h.Session.CurrentUser.Coins = "5000";
        _h.Game.Pump();
        Assert.Equal("Play", cell.PlayText.Text);
        Assert.NotEqual(dimmed, cell.Play.Color);
    }

    [Theory]
    [InlineData(1000, "1,000")]
    [InlineData(999, "999")]
    [InlineData(2500000, "2,500,000")]
    public void CoinAmountsUseTheSameSeparatorOnEveryMachine(int amount, string text)
    {
        var was = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting would give "1.000", so the expected comma proves that the machine's
        // culture is not used. The finally block restores the old culture, which later tests on
        // this thread would otherwise inherit.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try { Assert.Equal(text, PriceCell.Coins(amount)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
    }

    [Fact]
    public void RowsOfBothListsReadTheirOwnLabels()
    {
        Open(true, 1);
        var rows = _h.Game.Object("Container").Children.Select(r => r.Get<PriceCell>()!).ToList();
        Assert.All(rows, r => Assert.True(r.PrivateList));
        // The five values all differ, so a label bound to the wrong field shows up here.
        Assert.Equal(["30", "1000", "80", "4", "40"], new[] { rows[0].Boot, rows[0].PotLimit, rows[0].MaxBet, rows[0].MaxBlind, rows[0].MaxBlindBet }.Select(l => l.Text));
        // One handler per button; a second would make a single click choose the table twice.
        Assert.All(rows, r => Assert.Equal(1, r.Owner.Get<Button>()!.HandlerCount));

        // The second private row is the one with boot 100, which the placeholder user's 10000
        // coins cover.
        Assert.True(_h.Engine.Input.Click(rows[1].Owner.Get<Button>()!));
        _h.Game.Pump();
        var s = _h.Session;
        Assert.Equal("TeenPattiTable", _h.Engine.CurrentScreen);
        Assert.Equal((1, 100, 1000, 80, 4, 40, true, 1), (s.GameType, s.BootAmount, s.PotLimit, s.MaxBetAmount, s.MaxBlind, s.MaxBlindBet, s.PrivateGame, s.GameVariation));
    }
}
