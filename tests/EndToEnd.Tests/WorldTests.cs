/// <summary>The harness itself: a client signs in at the real account service and opens a realtime session with the token.</summary>
public sealed class WorldTests
{
    /// <summary>
    /// Keeps results in arrival order instead of only the last one, so the test can tell a single
    /// success from a success mixed with other results.
    /// </summary>
    private sealed class ConnectResults : IRealtimeConnectionListener
    {
        public List<byte> Results { get; } = [];
        public void OnConnectDone(byte result) => Results.Add(result);
    }

    [Fact]
    public async Task A_signed_in_client_opens_a_realtime_session_with_its_token()
    {
        await using var world = await TestWorld.StartAsync();
        var game = world.NewClient();
        LongLivedObjects.Create(game.Engine);
        game.Pump();

        string? answer = null;
        var api = game.Engine.GetInstance<AccountApi>()!;
        // Both outcomes land in one variable, so null means only that no answer has come yet and a
        // failed request also ends the wait.
        api.StartRoutine(api.FetchData(new AccountForm("LOGIN").Add("email", "harness").Add("password", "secret-1"), (t, ok) => answer = ok ? t : "failed"));
        Drive.Until(game, () => answer is not null, what: "login answer");
        var token = JReader.ReadOrAbsent(answer!)["data"][0]["token"].Text;
        Assert.False(string.IsNullOrEmpty(token));

        // Asks the store directly, which ties the token the client received to a saved account and
        // its 10,000 coins.
        var info = await world.Store.FindByTokenAsync(token);
        Assert.NotNull(info);
        Assert.Equal(10_000, info!.Coins);

        var factory = game.Engine.GetService<IRealtimeClientFactory>()!;
        using var client = factory.Create();
        var listener = new ConnectResults();
        client.AddConnectionListener(listener);
        var settings = game.Services.Settings;
        Assert.Equal(0, client.Initialise(settings.RealtimeAppKey, settings.RealtimeAddress, settings.RealtimePort));
        client.Connect(info.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), token);
        // The test made this client itself, so the wait's condition also delivers its pending
        // events; the listener's count is read after each delivery.
        Drive.Until(game, () => { client.DeliverPending(); return listener.Results.Count > 0; }, what: "connectDone");
        Assert.Equal([RealtimeResult.Success], listener.Results);

        // the account service comes back on the same endpoint after a stop
        var url = world.AccountUrl;
        await world.StopAccountsAsync();
        await world.StartAccountsAsync();
        Assert.Equal(url, world.AccountUrl);
        // Without this reset the next wait would end at once on the old login answer.
        answer = null;
        // The USER_INFO form is given no token here, so the token is put in the preferences before
        // the request is made.
        game.Prefs.SetString(PrefKeys.Token, token);
        api.StartRoutine(api.FetchData(new AccountForm("USER_INFO"), (t, ok) => answer = ok ? t : "failed"));
        Drive.Until(game, () => answer is not null, what: "user info after restart");
        Assert.Equal("OK", JReader.ReadOrAbsent(answer!)["status"].Text);
        Assert.Empty(world.Log.Failures);
    }
}
