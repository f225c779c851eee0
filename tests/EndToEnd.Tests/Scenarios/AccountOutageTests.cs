using System.Globalization;

/// <summary>The account service goes away while a player sits at a table, and comes back.</summary>
public sealed class AccountOutageTests
{
    [Fact]
    public async Task Play_goes_on_without_the_account_service_the_lobby_refresh_fails_silently_and_works_once_it_is_back()
    {
        await using var world = await TestWorld.StartAsync();
        var asha = world.NewGamer("asha");
        asha.SignIn("asha-outage");
        var token = asha.Game.Prefs.GetString(PrefKeys.Token);
        Assert.NotEqual("", token);
        asha.SitAtPublicTable("ClassicButton", 10);

        await world.StopAccountsAsync();
        world.Until(() => { asha.Act(Gamer.ShowOrChaal); return asha.HeardEnd(); }, 90, what: "a whole game without the account service");

        Assert.True(asha.Click("LeaveButton"));
        world.Until(() => asha.Shown("QuitPopUp"), what: "quit pop-up");
        var mark = asha.Game.Log.Lines.Count;
        Assert.True(asha.Click("QuitYes"));
        world.Until(() => asha.Screen == ScreenNames.MainLobby, what: "main lobby");
        var before = asha.Session.CurrentUser;
        var shownCoins = asha.Text("Coin");
        world.Until(() => asha.Engine.Routines.Running == 0 && asha.Game.Log.Lines.Skip(mark).Contains(world.AccountUrl),
            what: "the lobby's refresh was posted and has failed");

        // nothing shown, nothing lost: same screen, no message, the token and the player's record kept
        Assert.Equal(ScreenNames.MainLobby, asha.Screen);
        Assert.False(asha.Shown("PopUp"));
        Assert.Equal(token, asha.Game.Prefs.GetString(PrefKeys.Token));
        Assert.Same(before, asha.Session.CurrentUser);
        Assert.Equal("asha-outage", asha.Session.CurrentUser.Name);
        Assert.Equal(shownCoins, asha.Text("Coin"));

        // the service is back: the next screen with the top bar refreshes it to the stored balance
        await world.StartAccountsAsync();
        asha.Press("ClassicButton");
        world.Until(() => asha.Screen == ScreenNames.BetSelection, what: "stake list");
        asha.Press("BackButton");
        var stored = world.Balance(asha.AccountId).ToString("F2", CultureInfo.InvariantCulture);
        world.Until(() => asha.Screen == ScreenNames.MainLobby && asha.Text("Coin") == stored, 20, what: "top bar shows the stored balance " + stored);
        Assert.Empty(world.Log.Failures);
    }
}
