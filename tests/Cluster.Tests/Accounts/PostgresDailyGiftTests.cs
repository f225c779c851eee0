/*
 * Checks that the daily gift is paid once per interval, only to players below the lowest boot, and
 * out of the house account. Each test gets a new database with two stores open on it, both reading
 * one manual clock, so a gift taken through one store must be seen by the other. Results are
 * checked through the store methods and also by SQL on the ledger table.
 */
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Accounts.Postgres;
using TeenPatti.Server.Tests.Accounts;

namespace TeenPatti.Cluster.Tests.Accounts;

/// <summary>The daily coin gift on PostgreSQL, with two store instances standing for two account-service processes.</summary>
[Trait("Category", "Cluster")]
[Collection(PostgresCollection.Name)]
public sealed class PostgresDailyGiftTests(PostgresServer server) : IAsyncLifetime
{
    private static readonly PasswordHash Password = new([1], [2], 1);
    /// <summary>
    /// The gift is 1,000 coins, the lowest boot 10 and the interval 24 hours.
    /// </summary>
    private static readonly DailyGiftRule Rule = new(1_000, 10, TimeSpan.FromHours(24));
    /// <summary>
    /// Time stands still unless a test advances it, which lets due times be compared exactly.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly List<PostgresAccountStore> _stores = [];
    private string _database = "";

    public async Task InitializeAsync()
    {
        _database = await server.CreateDatabaseAsync();
        for (var i = 0; i < 2; i++)
            _stores.Add(await PostgresAccountStore.OpenAsync(_database, new AccountServiceOptions(), _clock));
    }

    public Task DisposeAsync()
    {
        foreach (var store in _stores)
            store.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public Task TheTokenReadBringsTheLowestBootAndANeededLastGift() =>
        AccountStandingChecks.ReadsTheAccountTheLowestBootAndANeededLastGift(_stores[0], _clock);

    [Fact]
    public async Task ParallelCollectsThroughTwoStoresPayOnceFromTheHouse()
    {
        var player = (await _stores[0].RegisterAsync("Asha", Password, 5, 1))!.Value;

        // Twelve calls, six through each store, compete for one gift. A lock held inside one store
        // could not stop the other, so the single payment has to be enforced in the database.
        var results = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(() => _stores[i % 2].CollectGiftAsync(player, Rule))));

        var paid = Assert.Single(results, r => r.Outcome == GiftOutcome.Collected);
        // The 5 coins from registration plus the gift of 1,000.
        Assert.Equal(1_005, paid.Coins);
        Assert.Equal(_clock.GetUtcNow() + Rule.Interval, paid.NextGiftAt);
        Assert.All(results.Where(r => r != paid), r => Assert.Equal(GiftOutcome.NotYetDue, r.Outcome));
        Assert.Equal(1_005, (await _stores[1].GetAccountAsync(player))!.Coins);
        // One gift writes two rows, the player's credit and the house's debit. COUNT comes back
        // from PostgreSQL as a 64-bit integer, hence the long.
        Assert.Equal(2L, Scalar<long>("SELECT COUNT(*) FROM ledger WHERE kind = @kind;", ("kind", (int)LedgerKind.DailyGift)));
        var house = await _stores[0].GetHouseAccountAsync();
        Assert.Equal(-1_000L, Scalar<long>("SELECT delta FROM ledger WHERE kind = @kind AND account_id = @house;",
            ("kind", (int)LedgerKind.DailyGift), ("house", house)));
        // The book balances: players hold 1,005 and the house its float less 1,000, which equals
        // the 5 coins given at registration plus the float.
        Assert.Equal(new CoinBook(1_005, PostgresAccountStore.HouseFloat - 1_000, 0, 5, 0, PostgresAccountStore.HouseFloat),
            await _stores[1].CoinBookAsync());
    }

    [Fact]
    public async Task TheNextGiftIsDueADayLaterAndOnlyBelowTheLowestBoot()
    {
        var poor = (await _stores[0].RegisterAsync("Asha", Password, 0, 1))!.Value;
        // Exactly 10 coins is already enough, since the gift needs a balance below the lowest
        // boot. The refusal must not record a gift time either.
        var rich = (await _stores[0].RegisterAsync("Vik", Password, 10, 1))!.Value;
        Assert.Equal(GiftOutcome.EnoughCoins, (await _stores[0].CollectGiftAsync(rich, Rule)).Outcome);
        Assert.Null(await _stores[0].LastGiftAtAsync(rich));

        var start = _clock.GetUtcNow();
        Assert.Equal(GiftOutcome.Collected, (await _stores[0].CollectGiftAsync(poor, Rule)).Outcome);
        Assert.Equal(start, await _stores[1].LastGiftAtAsync(poor));
        var escrow = await _stores[0].GetEscrowAccountAsync("table-1");
        // Moves the whole gift into escrow, leaving 0 coins, so that from here only the time can
        // refuse the next gift.
        Assert.True(await _stores[0].TransferAsync([new(poor, -1_000), new(escrow, 1_000)], LedgerKind.Boot, "hand"));

        // One second short of the interval is refused, and the due time still counts from the
        // first gift. The next second reaches exactly 24 hours, which is enough.
        _clock.Advance(Rule.Interval - TimeSpan.FromSeconds(1));
        var early = await _stores[1].CollectGiftAsync(poor, Rule);
        Assert.Equal((GiftOutcome.NotYetDue, 0L, start + Rule.Interval), (early.Outcome, early.Coins, early.NextGiftAt));
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(GiftOutcome.Collected, (await _stores[1].CollectGiftAsync(poor, Rule)).Outcome);
        // An escrow account exists in the store but is no player, so it is answered as unknown.
        Assert.Equal(GiftOutcome.UnknownAccount, (await _stores[0].CollectGiftAsync(escrow, Rule)).Outcome);
        var book = await _stores[0].CoinBookAsync();
        Assert.Equal(book.Sources, book.Held);
    }

    private T Scalar<T>(string sql, params (string Name, object Value)[] args) => PostgresServer.Scalar<T>(_database, sql, args);
}
