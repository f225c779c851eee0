/// <summary>Connections that drop at the table: recovered within the allowance, or lost past it.</summary>
public sealed class DropTests
{
    [Fact]
    public async Task A_connection_dropped_in_the_players_turn_recovers_the_seat_and_the_game_goes_on()
    {
        await using var world = await TestWorld.StartAsync();
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-drop");
        ravi.SignIn("ravi-drop");
        asha.SitAtPublicTable("ClassicButton", 100);
        ravi.SitAtPublicTable("ClassicButton", 100);
        world.Until(() => asha.SeesOpponent(ravi.Id) && ravi.SeesOpponent(asha.Id), what: "both at one table");

        world.Until(() => { ravi.Act(Gamer.ShowOrChaal); return asha.MyTurn; }, 60, what: "asha's turn");
        var linesBefore = asha.Game.Log.Lines.Count;
        var heardBefore = ravi.Heard().Count;
        Assert.True(world.Realtime.DropConnectionOf(asha.Id));

        world.Until(() => ResultsSince(asha, linesBefore).Contains("8"), 30, what: "asha's session recovered");
        var results = ResultsSince(asha, linesBefore);
        Assert.Equal(["9", "8"], results.Take(2));
        Assert.True(asha.Link!.IsConnected);
        Assert.True(asha.Seated);

        // the seat was kept for the others, and the game goes on with asha in it
        Assert.DoesNotContain(ravi.Heard().Skip(heardBefore), m => m["TAG"].Text == "PLAYER_STATUS_CHANGE" && m["PLAYER_ID"].Text == asha.Id && m["PLAYER_STATUS"].Text == "5");
        Assert.True(ravi.SeesOpponent(asha.Id));
        var ashaHeard = asha.Heard().Count;
        world.Until(() =>
        {
            asha.Act(Gamer.ShowOrChaal);
            ravi.Act(Gamer.ShowOrChaal);
            return asha.Heard().Count > ashaHeard && asha.Ends() > 0 && asha.Games() > 1;
        }, 90, what: "the game goes on past the drop and the next one starts");
        Assert.True(asha.Seated);
        Assert.Empty(world.Log.Failures);
    }

    [Fact]
    public async Task A_drop_past_the_allowance_makes_the_player_left_for_the_others_and_takes_the_own_client_back_to_the_lobby()
    {
        await using var world = await TestWorld.StartAsync(new WorldOptions { Realtime = r => r.RecoveryCapSeconds = 2 });
        var (asha, _) = LoseSession(world);
        world.Until(() => asha.Screen == ScreenNames.MainLobby, 30, what: "asha back in the lobby");
        Assert.Equal(["0", "9", "4"], ResultsSince(asha, 0).Take(3));
        Assert.True(asha.Game.Log.Contains("Tablink session lost"));
        Assert.Empty(world.Log.Failures);
    }

    /// <summary>
    /// Two players at one table; the first one's device goes quiet (no frames) while its connection drops, until the
    /// allowance has run out and the other sees it "LEFT"; then the device wakes up again.
    /// </summary>
    private static (Gamer Lost, Gamer Other) LoseSession(TestWorld world)
    {
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-lost");
        ravi.SignIn("ravi-lost");
        asha.SitAtPublicTable("ClassicButton", 100);
        ravi.SitAtPublicTable("ClassicButton", 100);
        world.Until(() => asha.SeesOpponent(ravi.Id) && ravi.SeesOpponent(asha.Id), what: "both at one table");

        Assert.True(world.Realtime.DropConnectionOf(asha.Id));
        world.Until(() =>
        {
            ravi.Act(Gamer.ShowOrChaal);
            return ravi.Heard("PLAYER_STATUS_CHANGE").Any(m => m["PLAYER_ID"].Text == asha.Id && m["PLAYER_STATUS"].Text == "5");
        }, 30, what: "asha is LEFT for ravi", frozen: asha.Game);
        world.Until(() => !ravi.SeesOpponent(asha.Id), what: "ravi's table lets asha's seat go");
        return (asha, ravi);
    }

    /// <summary>The connection results the table link logged since a point of the client's log.</summary>
    private static List<string> ResultsSince(Gamer g, int line) =>
        g.Game.Log.Lines.Skip(line).Where(l => l.Length == 1 && char.IsAsciiDigit(l[0])).ToList();
}
