using MorvelTeenPatti;

/// <summary>
/// The own turn and seat as the real client shows them against the real services: sitting back in through the
/// table's button, the controls going away when the last opponent leaves.
/// </summary>
public sealed class TableTurnAndSeatTests
{
    [Fact]
    public async Task A_stood_up_player_sits_back_in_with_the_tables_button_and_plays_the_next_game()
    {
        var options = new WorldOptions();
        options.Table.TurnTimeout = TimeSpan.FromSeconds(1);
        options.Bots.JoinSpacing = TimeSpan.FromMilliseconds(300);
        options.Bots.LeaveChance = 0;
        await using var world = await TestWorld.StartAsync(options);
        var asha = world.NewGamer("asha");
        asha.SignIn("asha-sits-in");
        asha.SitAtPublicTable("ClassicButton", 50);
        Assert.True(asha.Shown("SitOutButton"));

        // asha never answers: two time-outs stand her up, and the table says so where room messages cannot reach
        world.Until(() => asha.MyStatus == PlayerStatus.StoodUp, 60, what: "asha stood up");
        world.Until(() => asha.Shown("SitBackInButton"), what: "the sit-back-in button");
        Assert.Equal(SitOutPanel.StoodUpText, asha.Text("SitOutNotice"));
        Assert.False(asha.MyTurn);

        // the bots play on, the notice stays
        var games = asha.Games();
        world.Until(() => asha.Games() > games && asha.Opponents >= 1, 30, what: "the others play on");
        Assert.Equal(SitOutPanel.StoodUpText, asha.Text("SitOutNotice"));

        asha.Press("SitBackInButton");
        world.Until(() => asha.MyStatus == PlayerStatus.Waiting || asha.Shown("SitOutButton"), 30, what: "asha seated again");
        var heard = asha.Heard().Count;
        world.Until(() =>
        {
            asha.Act(Gamer.ShowOrChaal);
            return asha.Heard().Skip(heard).Any(m => m["TAG"].Text == "PLAYER_RESPONDED" && m["PLAYER_ID"].Text == asha.Id
                && m["ACTION"].Text is "BLIND" or "CHAAL");
        }, 60, what: "asha dealt in and betting through the panel");
        Assert.False(asha.Shown("SitOutNotice"));
        Assert.Empty(world.Log.Failures);
    }

    [Fact]
    public async Task When_the_last_opponent_leaves_the_game_ends_and_the_controls_go_away()
    {
        await using var world = await TestWorld.StartAsync();
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-alone");
        ravi.SignIn("ravi-goes");
        PrivateTable.Open(asha, 10, morvel: false, ravi);

        // ravi bets blind until it is asha's turn: her panel is up and live
        world.Until(() =>
        {
            ravi.Act(_ => "ChaalButton");
            return asha.MyTurn;
        }, 30, what: "asha's turn");
        Assert.True(asha.Pressable("PackButton"));

        ravi.PopUps.ShowQuitPopUp(PopUpController.LeaveTableType);
        ravi.PopUps.YesAction();
        world.Until(() => asha.HeardEnd(), 20, what: "the game ends when ravi is gone");
        world.Until(() => !asha.MyTurn, 5, what: "the panel goes away");
        Drive.For(world.Clients, 1.5);
        Assert.False(asha.MyTurn);
        Assert.False(asha.Shown("SeeButton"));
        Assert.False(asha.Table!.TurnCue!.IsShowing);
        Assert.Empty(world.Log.Failures);
    }
}
