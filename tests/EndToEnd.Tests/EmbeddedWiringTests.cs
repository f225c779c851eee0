using MorvelTeenPatti;
using TeenPatti.Server.Hosting;

/// <summary>
/// The embedded services exactly as the executable and the desktop app start them: a client signs up through the
/// screens and is seated at a public table that the bots fill.
/// </summary>
public sealed class EmbeddedWiringTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as the desktop app starts: the sign-in is made before the services are up
    public async Task The_embedded_services_seat_a_new_player_at_a_table_with_bots(bool signInWhileStarting)
    {
        using var data = new TempFolder();
        var options = EmbeddedServicesOptions.ForTests(data.Path);
        options.Bots.JoinAfter = TimeSpan.FromMilliseconds(300);
        options.Bots.MinDelay = TimeSpan.FromMilliseconds(50);
        options.Bots.MaxDelay = TimeSpan.FromMilliseconds(100);
        options.Table.StartDelay = TimeSpan.FromMilliseconds(300);
        static GameSettings SettingsOf(EmbeddedServices s) => new()
        {
            AccountUrl = s.AccountUrl.ToString(),
            RealtimeAddress = s.RealtimeAddress,
            RealtimePort = s.RealtimePort,
            RealtimeAppKey = s.ApplicationKey,
            TableServerName = s.TableServerName,
        };
        var start = signInWhileStarting ? Task.Run(() => EmbeddedServices.StartAsync(options)) : null;
        await using var services = start is null ? await EmbeddedServices.StartAsync(options) : null;
        using var game = services is null
            ? new HeadlessGame(new GameSettings { AccountUrl = "http://127.0.0.1:1/morvelteenpatti/index.php" }, servicesStarting: true)
            : new HeadlessGame(SettingsOf(services));
        GameScreens.RegisterAll(game.Engine);
        GameScreens.Start(game.Engine);
        Drive.Until(game, () => game.Engine.CurrentScreen == ScreenNames.Login, what: "login");
        game.Type("username", "embedded-player");
        game.Type("password", "secret-1");
        Assert.True(game.Click("LoginButton"));
        await using var started = start is null ? null : await start;
        if (started is not null) game.Services.ServicesStarted(SettingsOf(started));
        var running = services ?? started!;
        Drive.Until(game, () => game.Engine.CurrentScreen == ScreenNames.MainLobby && game.Engine.GetInstance<SessionManager>()!.TableBet is not null,
            what: "main lobby with the catalogue");
        Drive.Until(game, () =>
        {
            if (game.Engine.FindObject("AvtarPanel") is { IsShown: true }) game.Click("AvtarPanelX");
            return game.Click("ClassicButton");
        }, what: "Classic");
        Drive.Until(game, () => game.Engine.CurrentScreen == ScreenNames.BetSelection
            && game.Engine.FindObject("Container")?.Children.Count > 0, what: "stake list");
        var row = game.Object("Container").Children.First(r => r.Get<PriceCell>()!.Boot.Text == "10");
        Assert.True(game.Engine.Input.Click(row.Get<Button>()!));
        Drive.Until(game, () => game.Engine.FindAll<TableController>().FirstOrDefault() is { } m
            && m.CurrentPlayer is { IsSeated: true } && m.PlayerList.Count(p => p is { IsSeated: true }) >= 1, 30, what: "seated with bots");

        var me = await running.Store.GetAccountAsync(game.Engine.GetInstance<SessionManager>()!.CurrentUser.Id);
        Assert.Equal("embedded-player", me!.Name);
        Assert.True(await running.Loop.InvokeAsync(() => running.Bots.Count) >= 1);
    }
}
