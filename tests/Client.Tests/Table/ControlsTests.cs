using MorvelTeenPatti;

/// <summary>The betting panel with boot 10, largest stake 640, blind limit 80, as the turn data brings each turn.</summary>
public class ControlsTests : IDisposable
{
    private readonly ClientTableHarness _t = new();

    public ControlsTests() => _t.SeatFullTable();

    public void Dispose() => _t.Dispose();

    private GameControls C => _t.Controls;

    public sealed record Turn(
        int Mine, int Previous, string Stake, int Players, string Coins,
        float Min, float Max, string Label, string Bet, bool See, bool Show, bool ShowTappable, bool SideShow,
        string AfterPlus, string AfterMinus, bool ShowSends)
    {
        public override string ToString() => $"mine {Mine} after {Previous}, stake {Stake}, {Players} players, {Coins} coins";
    }

    public static TheoryData<Turn> Turns => new()
    {
        // seen after blind pays double; bounds 40 and 80
        new Turn(2, 1, "20", 3, "500", 40, 80, "Chaal", "40", false, true, false, false, "80", "40", true),
        // seen after seen: side show replaces show
        new Turn(2, 2, "20", 3, "500", 20, 40, "Chaal", "20", false, false, false, true, "40", "20", true),
        // blind after seen pays half, kept at the boot
        new Turn(1, 2, "20", 3, "500", 10, 20, "Blind", "10", true, true, false, false, "20", "10", true),
        // blind after blind, 60: Plus does nothing as 120 is over the blind limit
        new Turn(1, 1, "60", 3, "500", 60, 120, "Blind", "60", true, true, false, false, "60", "60", true),
        // blind after blind, 100: both bounds at the blind limit
        new Turn(1, 1, "100", 3, "500", 80, 80, "Blind", "80", true, true, false, false, "80", "80", true),
        // 800 reaches the largest stake: both bounds 640, more than the coins
        new Turn(2, 1, "400", 3, "500", 640, 640, "Chaal", "640", false, true, false, false, "500.00", "500.00", false),
        // two players: show offered and tappable whatever the statuses
        new Turn(2, 2, "20", 2, "500", 20, 40, "Chaal", "20", false, true, true, false, "40", "20", true),
        // 30 coins cannot cover 40: Plus and Minus both bet all the coins
        new Turn(2, 1, "20", 3, "30", 40, 80, "Chaal", "40", false, true, false, false, "30.00", "30.00", false),
        // equal statuses above 2 take the stake as it comes
        new Turn(3, 3, "20", 3, "500", 20, 40, "Chaal", "20", false, true, false, false, "40", "20", true),
    };

    private void GiveTurn(Turn turn)
    {
        C.MyStatus = (PlayerStatus)turn.Mine;
        _t.Feed($$"""{"TAG":"ROOM_BETTING","PLAYER_ID":"57","ROOM_MESSAGE":"your turn","TOTAL_BET_AMOUNT":"100","TOTAL_COINS":"{{turn.Coins}}","PREVIOUS_PLAYER_STATUS":"{{turn.Previous}}","BET_AMOUNT":"{{turn.Stake}}","TOTAL_ACTIVE_PLAYERS":"{{turn.Players}}"}""");
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void TurnWorksOutStakeBoundsAndButtons(Turn turn)
    {
        GiveTurn(turn);
        Assert.True(C.Owner.IsShown);
        Assert.Equal(turn.Min, C.MinimumBet);
        Assert.Equal(turn.Max, C.MaximumBet);
        Assert.Equal(turn.Label, C.ChaalText!.Text);
        Assert.Equal(turn.Bet, C.BetCoins!.Text);
        Assert.Equal(turn.See, C.SeeButton!.ShownSelf);
        Assert.Equal(turn.Show, C.ShowButton!.ShownSelf);
        Assert.Equal(turn.ShowTappable, C.ShowButton.Get<Button>()!.Interactable);
        Assert.Equal(turn.SideShow, C.SideShowButton!.ShownSelf);

        C.PlusAction();
        Assert.Equal(turn.AfterPlus, C.BetCoins.Text);
        C.MinusAction();
        Assert.Equal(turn.AfterMinus, C.BetCoins.Text);
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void ChaalBetsTheStakeShownAndShowOnlyWhatTheCoinsCover(Turn turn)
    {
        GiveTurn(turn);
        C.PlusAction();
        var chaal = C.CurrentAmount;
        Assert.True(_t.Game.Click("ChaalButton"));
        Assert.Equal(TableRequests.ChaalAmount("57", chaal), _t.Link.Sent[^1]);

        _t.Link.Sent.Clear();
        C.ShowAction();
        Assert.Equal(turn.Min, _t.Session.BetAmount);
        Assert.Equal(turn.ShowSends ? [TableRequests.ShowRequest("57", turn.Min)] : [], _t.Link.Sent);
    }

    [Fact]
    public void PackAndSeeSendTheirRequests()
    {
        Assert.False(_t.Game.Click("PackButton")); // the panel is hidden until the turn
        Assert.Empty(_t.Link.Sent);
        GiveTurn(new Turn(1, 1, "20", 3, "500", 20, 40, "Blind", "20", true, true, false, false, "40", "20", true));
        Assert.True(_t.Game.Click("PackButton"));
        Assert.True(_t.Game.Click("SeeButton"));
        Assert.Equal(
            [
                """{"TAG":"BET_ACCEPTANCE", "ACCEPTANCE":"False", "PLAYER_ID":"57", "BET_AMOUNT":"0", "SIDE_SHOW_REQUEST":"False"}""",
                """{"TAG":"CARD_SHOW_REQUEST", "PLAYER_ID":"57"}""",
            ],
            _t.Link.Sent);
    }
}
