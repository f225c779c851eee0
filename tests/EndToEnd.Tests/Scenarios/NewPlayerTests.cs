/*
 * Drives one client through its screens from sign-up to a finished public game and back to the
 * lobby, comparing the coins on screen with the stored balance on the way. A second client then
 * starts on the same device folder, which is the only thing the two share, and must reach the
 * lobby with the same balance and no login screen. Each step polls through Drive.Until, since
 * screens and messages arrive while the game is being driven.
 */
using System.Globalization;

/// <summary>A new player from the first start to a whole game and back to the lobby; the next start signs in by itself.</summary>
public sealed class NewPlayerTests
{
    [Fact]
    public async Task A_new_player_signs_up_plays_a_whole_game_and_the_next_start_goes_straight_to_the_lobby()
    {
        await using var world = await TestWorld.StartAsync();
        using var device = new TempFolder();
        var asha = world.NewGamer("asha", device.Path);
        asha.Start();
        Drive.Until(asha.Game, () => asha.Screen == ScreenNames.Login, what: "login screen on a device with no token");

        asha.Type("username", "asha-e2e");
        asha.Type("password", "secret-1");
        Assert.True(asha.Click("LoginButton"));
        Drive.Until(asha.Game, () => asha.Screen == ScreenNames.MainLobby && asha.Text("Coin") == "10000.00", what: "main lobby with 10000.00 coins");
        Assert.Equal(10_000, world.Balance(asha.AccountId));

        // Both actions are repeated on each pass: the avatar panel may come up at any moment here,
        // and the wait ends only on the pass in which the button takes the click.
        Drive.Until(asha.Game, () => { asha.DismissAvatarPanel(); return asha.Click("ClassicButton"); }, what: "Classic pressed");
        Drive.Until(asha.Game, () => asha.Screen == ScreenNames.BetSelection && asha.HasStake(10), what: "stake list with a boot of 10");
        Assert.True(asha.ClickStake(10));
        Drive.Until(asha.Game, () => asha.Seated && asha.Opponents >= 1, 30, what: "seated with bots");
        Assert.Equal(ScreenNames.Table, asha.Screen);

        Drive.Until(asha.Game, () => { asha.Act(Gamer.ShowOrChaal); return asha.HeardEnd(); }, 90, what: "a whole game to its end");
        // The game may be over before asha gets a turn, so a status change heard at the table also
        // counts as proof of play.
        Assert.True(asha.Turns() > 0 || asha.Heard("PLAYER_STATUS_CHANGE").Count > 0);

        Assert.True(asha.Click("LeaveButton"));
        Drive.Until(asha.Game, () => asha.Shown("QuitPopUp"), what: "quit pop-up");
        Assert.True(asha.Click("QuitYes"));
        Drive.Until(asha.Game, () => asha.Screen == ScreenNames.MainLobby, what: "back in the main lobby");
        Drive.Until(asha.Game, () => asha.Text("Coin") == Coins(world.Balance(asha.AccountId)), 20, what: "top bar shows the stored balance");
        // Read only once the top bar agrees with the store, because this figure is what the second
        // start is compared with.
        var balance = world.Balance(asha.AccountId);
        // the boot and every bet went through the wallet: more ledger rows than the registration grant
        Assert.True(world.Query("SELECT COUNT(*) FROM ledger WHERE account_id = $id;", ("$id", asha.AccountId)) > 1);
        world.Retire(asha.Game);

        // the same device again: the stored token signs in and the lobby comes straight up
        var again = world.NewGamer("asha", device.Path);
        again.Start();
        var screens = new List<string>();
        again.Engine.ScreenLoaded += screens.Add;
        Drive.Until(again.Game, () => again.Screen == ScreenNames.MainLobby, what: "main lobby from the stored token");
        Assert.DoesNotContain(ScreenNames.Login, screens);
        Drive.Until(again.Game, () => again.Text("Coin") == Coins(balance), what: "the same balance");
        Assert.Empty(world.Log.Failures);
    }

    /// <summary>
    /// Two decimals, no group separator and a point in every culture, so 10000 gives "10000.00",
    /// the form the top bar shows.
    /// </summary>
    private static string Coins(long coins) => coins.ToString("F2", CultureInfo.InvariantCulture);
}
