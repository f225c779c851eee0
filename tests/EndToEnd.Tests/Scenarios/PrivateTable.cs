/// <summary>Opens a private table through the screens and brings friends in by its code.</summary>
public static class PrivateTable
{
    /// <summary>The host creates a table at the boot (on the Morvel tab when asked); the friends join by the shared code.</summary>
    public static string Open(Gamer host, int boot, bool morvel, params Gamer[] friends)
    {
        var world = host.World;
        host.Press("PrivateButton");
        host.Press("CreateTableButton");
        world.Until(() => host.Screen == ScreenNames.PrivateBetSelection && host.HasStake(boot), what: "private stake list");
        if (morvel)
        {
            Assert.True(host.Click("Morvel"));
            world.Until(() => host.Session.GameVariation == 7 && host.HasStake(boot), what: "Morvel rows");
        }
        Assert.True(host.ClickStake(boot));
        world.Until(() => host.Shown("SharePopUp") && host.Text("ShareTextCode").Length == 6, what: "share pop-up with the code");
        var code = host.Text("ShareTextCode");
        foreach (var friend in friends)
        {
            friend.Press("PrivateButton");
            friend.Press("JoinTableButton");
            world.Until(() => friend.Shown("JoinPopUp"), what: friend.Name + ": join pop-up");
            friend.Type("RoomCode", code);
            Assert.True(friend.Click("JoinButton"));
            world.Until(() => friend.Seated && host.SeesOpponent(friend.Id), 30, what: friend.Name + ": seated at the private table");
        }
        return code;
    }
}
