/// <summary>Several humans meeting at tables: public stakes, private tables by code.</summary>
public sealed class TableTests
{
    /// <summary>
    /// Both ask for the same game and the same boot of 50, one after the other, so the second
    /// request has to find the room that the first one is in.
    /// </summary>
    [Fact]
    public async Task Two_humans_at_one_public_stake_land_at_the_same_table()
    {
        await using var world = await TestWorld.StartAsync();
        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-pub");
        ravi.SignIn("ravi-pub");
        asha.SitAtPublicTable("ClassicButton", 50);
        ravi.SitAtPublicTable("ClassicButton", 50);

        // Checked first because two empty room ids would also be equal and let the next line pass.
        Assert.NotEqual("", asha.Link!.RoomID);
        Assert.Equal(asha.Link!.RoomID, ravi.Link!.RoomID);
        // Sharing a room id does not yet mean that each client has the other in its seats, so that
        // is waited for separately.
        world.Until(() => asha.SeesOpponent(ravi.Id) && ravi.SeesOpponent(asha.Id), what: "each sees the other at the table");
        Assert.Empty(world.Log.Failures);
    }

    /// <summary>
    /// Walks the private-table screens step by step, unlike the tests that go through
    /// PrivateTable.Open, because the pop-ups and the code are themselves under test. The stranger
    /// comes last, so the wrong code is tried while a real private room exists.
    /// </summary>
    [Fact]
    public async Task A_private_table_is_joined_by_its_code_and_played_and_a_wrong_code_gets_the_notice()
    {
        await using var world = await TestWorld.StartAsync();
        var host = world.NewGamer("host");
        var friend = world.NewGamer("friend");
        var stranger = world.NewGamer("stranger");
        host.SignIn("host-priv");
        friend.SignIn("friend-priv");
        stranger.SignIn("stranger-priv");

        host.Press("PrivateButton");
        host.Press("CreateTableButton");
        world.Until(() => host.Screen == ScreenNames.PrivateBetSelection && host.HasStake(10), what: "private stake list");
        Assert.True(host.ClickStake(10));
        world.Until(() => host.Shown("SharePopUp") && host.Text("ShareTextCode").Length == 6, what: "share pop-up with the code");
        var code = host.Text("ShareTextCode");
        // The shared code is the room id itself, which is why the friend's room id can be compared
        // with it after joining.
        Assert.Equal(host.Link!.RoomID, code);

        friend.Press("PrivateButton");
        friend.Press("JoinTableButton");
        world.Until(() => friend.Shown("JoinPopUp"), what: "join pop-up");
        friend.Type("RoomCode", code);
        Assert.True(friend.Click("JoinButton"));
        world.Until(() => friend.Seated && friend.SeesOpponent(host.Id) && host.SeesOpponent(friend.Id), 30, what: "both seated at the private table");
        Assert.Equal(code, friend.Link!.RoomID);
        Assert.False(host.Shown("SharePopUp")); // the newcomer closed the share pop-up
        Assert.Equal(10, friend.Session.BootAmount); // the settings came from the room

        // Both players act on every pass because either may hold the turn, and the wait ends only
        // when each client has heard the end for itself.
        world.Until(() =>
        {
            host.Act(Gamer.ShowOrChaal);
            friend.Act(Gamer.ShowOrChaal);
            return host.HeardEnd() && friend.HeardEnd();
        }, 90, what: "a whole game at the private table");
        Assert.Equal(0, world.Bots!.Count); // nobody else sat down

        stranger.Press("PrivateButton");
        stranger.Press("JoinTableButton");
        world.Until(() => stranger.Shown("JoinPopUp"), what: "stranger's join pop-up");
        // The guess must differ from the real code: it is 100000 unless that is the host's code,
        // in which case it is 100001. Both have six digits, so the length is that of a real code.
        stranger.Type("RoomCode", code == "100000" ? "100001" : "100000");
        Assert.True(stranger.Click("JoinButton"));
        world.Until(() => stranger.Shown("WorngTable"), what: "wrong-table notice");
        // The notice leaves the join pop-up open, and the stranger has no seat.
        Assert.True(stranger.Shown("JoinPopUp"));
        Assert.False(stranger.Seated);
        Assert.Empty(world.Log.Failures);
    }
}
