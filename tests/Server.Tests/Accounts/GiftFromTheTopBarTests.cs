/*
 * Drives the client's top bar in a headless game against a real account service, from the offer of
 * the gift to its return a day later. The constructor starts the service first because the game's
 * settings need its address. The test then alternates between changing the server side, asking the
 * session to refresh and letting the client settle before it reads the bar.
 */
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>The lobby's top bar collecting the daily coin gift from the real service, whose clock the test moves.</summary>
[Collection(ClientEngineCollection.Name)]
public sealed class GiftFromTheTopBarTests : IDisposable
{
    private readonly TestAccountService _service;
    private readonly HeadlessGame _game;

    public GiftFromTheTopBarTests()
    {
        _service = TestAccountService.StartAsync(options => options.StartingCoins = 5).GetAwaiter().GetResult();
        _game = new HeadlessGame(new GameSettings { AccountUrl = _service.Host.EndpointUrl.ToString(), HttpTimeoutSeconds = 20 });
        GameScreens.RegisterAll(_game.Engine);
        LongLivedObjects.Create(_game.Engine);
        _game.Pump();
    }

    public void Dispose()
    {
        // The game goes first, so the client is not left calling a service that has stopped.
        _game.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private TopBar Bar => _game.Engine.FindAll<TopBar>().Single();

    /// <summary>
    /// Runs the game until no routine is left, so requests started by a click or a refresh have
    /// finished before the test looks at the result.
    /// </summary>
    private void Settle() => _game.RunUntil(() => _game.Engine.Routines.Running == 0, 20);

    [Fact]
    public async Task CollectIsOfferedOnceADayAndTheBarShowsTheServicesBalance()
    {
        var token = await _service.TokenAsync("Anika");
        _game.Prefs.SetString("TOKEN", token);
        _game.Prefs.SetInt("ISAVTARCHANGED", 1);
        _game.Engine.LoadScreen("mainlobby");
        _game.Pump();
        Settle();
        Assert.Equal("5.00", Bar.Coin.Text);
        Assert.True(_game.Object("CollectButton").IsShown);

        Assert.True(_game.Click("CollectButton"));
        Settle();
        // 5 coins plus the gift of 1,000 show as 1005.00, and the button hides because the gift is
        // no longer due.
        Assert.Equal(("1005.00", false), (Bar.Coin.Text, _game.Object("CollectButton").IsShown));
        var id = _game.Engine.GetInstance<SessionManager>()!.CurrentUser.Id;
        var store = _service.Host.Store;
        Assert.Equal(1_005, (await store.GetAccountAsync(id))!.Coins);

        // Lose it all at a table; the gift is offered again only a day after the last one.
        var escrow = await store.GetEscrowAccountAsync("table-1");
        // Empties the account, so the balance no longer stands in the way and the remaining wait
        // decides alone.
        Assert.True(await store.TransferAsync([new(id, -1_005), new(escrow, 1_005)], LedgerKind.Boot, "hand"));
        _service.Clock.Advance(TimeSpan.FromHours(23));
        Bar.Context.Session.Refresh();
        Settle();
        Assert.Equal(("0.00", false), (Bar.Coin.Text, _game.Object("CollectButton").IsShown));
        // 23 hours plus this one make the full day, and the button returns at exactly that point.
        _service.Clock.Advance(TimeSpan.FromHours(1));
        Bar.Context.Session.Refresh();
        Settle();
        Assert.True(_game.Object("CollectButton").IsShown);
    }
}
