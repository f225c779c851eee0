using System.Net.Http.Json;
using System.Text.Json.Nodes;
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Accounts.Postgres;

namespace TeenPatti.Cluster.Tests.Accounts;

/// <summary>
/// The database restarts under a running store and a running account service: calls made while it is down fail
/// with a clear error, and once it is back the same store and service work again, with no operator action.
/// Each test has a server of its own, since it stops it.
/// </summary>
[Trait("Category", "Cluster")]
public sealed class PostgresRestartTests : IAsyncLifetime
{
    private readonly PostgresServer _server = new();
    private string _database = "";

    public async Task InitializeAsync()
    {
        await _server.InitializeAsync();
        _database = await _server.CreateDatabaseAsync();
    }

    public Task DisposeAsync() => _server.DisposeAsync();

    [Fact]
    public async Task TheStoreRecoversFromARestartMidRunAndKeepsEveryCoin()
    {
        using var store = await PostgresAccountStore.OpenAsync(_database, new AccountServiceOptions());
        var player = (await store.RegisterAsync("Asha", new PasswordHash([1], [2], 1), 100_000, 1))!.Value;
        var pot = await store.GetEscrowAccountAsync("table-1");
        var accepted = 0;
        var unknown = 0;
        var unavailable = 0;
        using var stop = new CancellationTokenSource();

        // Bets keep coming from several callers while the database goes down and comes back.
        async Task BetAsync()
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    if (await store.TransferAsync([new(player, -1), new(pot, 1)], LedgerKind.Bet, "hand"))
                        Interlocked.Increment(ref accepted);
                }
                catch (AccountStoreUnavailableException e)
                {
                    if (e.OutcomeUnknown)
                        Interlocked.Increment(ref unknown);
                    else
                        Interlocked.Increment(ref unavailable);
                    // a caller's pause before trying again, as a client's would be
                    await Task.Delay(10);
                }
            }
        }

        var bettors = Enumerable.Range(0, 4).Select(_ => Task.Run(BetAsync)).ToList();
        await Loopback.WaitUntilAsync(() => Task.FromResult(Volatile.Read(ref accepted) >= 50), TimeSpan.FromSeconds(30), "no bets went through");
        await _server.StopAsync();
        await Loopback.WaitUntilAsync(() => Task.FromResult(Volatile.Read(ref unavailable) >= 4), TimeSpan.FromSeconds(30),
            "calls to a stopped database did not fail as unavailable");
        await _server.StartAsync();
        var acceptedAtRestart = Volatile.Read(ref accepted);
        await Loopback.WaitUntilAsync(() => Task.FromResult(Volatile.Read(ref accepted) >= acceptedAtRestart + 50), TimeSpan.FromSeconds(30),
            "bets did not resume after the database came back");
        await stop.CancelAsync();
        await Task.WhenAll(bettors);

        Assert.Equal(100_000, await store.TotalCoinsAsync());
        var given = 100_000 - (await store.GetAccountAsync(player))!.Coins;
        Assert.Equal(given, (await store.GetAccountAsync(pot))!.Coins);
        // A bet whose commit was cut off may or may not have been written; every other one is counted exactly.
        Assert.InRange(given, accepted, accepted + unknown);
    }

    [Fact]
    public async Task AnIdleStoreWorksRightAfterARestart()
    {
        // Every pooled connection died with the old server; the first call finds out, drops them and connects afresh.
        using var store = await PostgresAccountStore.OpenAsync(_database, new AccountServiceOptions());
        var player = (await store.RegisterAsync("Asha", new PasswordHash([1], [2], 1), 500, 1))!.Value;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => store.GetAccountAsync(player)));

        await _server.StopAsync();
        await _server.StartAsync();

        Assert.Equal(500, (await store.GetAccountAsync(player))!.Coins);
        Assert.True(await store.TransferAsync([new(player, 10)], LedgerKind.BonusGrant, "bonus"));
        Assert.Equal(510, await store.TotalCoinsAsync());
    }

    [Fact]
    public async Task TheAccountServiceAnswersUnavailableWhileTheDatabaseIsDownAndThenServesAgain()
    {
        await using var host = await AccountServiceHost.StartAsync(
            new AccountServiceOptions { Port = 0, Database = _database, PasswordIterations = 1_000 }, TimeProvider.System);
        using var http = new HttpClient { BaseAddress = host.EndpointUrl, Timeout = TimeSpan.FromSeconds(30) };
        var login = await PostAsync(http, ("TAG", "LOGIN"), ("email", "pg-tester"), ("password", "secret-1"), ("gameVersion", "1.0"), ("device", "d"));
        Assert.True(AccountStatus.Ok == (string?)login["status"], (string?)login["message"]);
        var token = (string)login["data"]![0]!["token"]!;

        await _server.StopAsync();
        var down = await PostAsync(http, ("TAG", "USER_INFO"), ("gameVersion", "1.0"), ("device", "d"), ("token", token));
        Assert.Equal(AccountStatus.Refused, (string?)down["status"]);
        Assert.Equal("The service is unavailable. Please try again shortly.", (string?)down["message"]);

        await _server.StartAsync();
        var up = await PostAsync(http, ("TAG", "USER_INFO"), ("gameVersion", "1.0"), ("device", "d"), ("token", token));
        Assert.Equal(AccountStatus.Ok, (string?)up["status"]);
    }

    private static async Task<JsonObject> PostAsync(HttpClient http, params (string Name, string Value)[] fields)
    {
        using var response = await http.PostAsync("",
            new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))));
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<JsonObject>())!;
    }
}
