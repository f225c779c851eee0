/*
 * Runs PostgresAccountStore under parallel load against a real PostgreSQL server and checks the
 * coins afterwards. Each test gets its own database on the shared server and opens several stores
 * on it, which have only that database in common. Work is fanned out over the stores with
 * Task.WhenAll; the balances are then read, often through a different store from the one that
 * wrote them. The first two tests end by comparing each account's ledger with its balance in plain
 * SQL, past the store's own code.
 */
using Npgsql;
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Accounts.Postgres;

namespace TeenPatti.Cluster.Tests.Accounts;

/// <summary>
/// Several account-service processes on one database, played by several store instances: balances never go below
/// zero, every coin is accounted for, and the ledger agrees with the balances.
/// </summary>
[Trait("Category", "Cluster")]
[Collection(PostgresCollection.Name)]
public sealed class PostgresConcurrencyTests(PostgresServer server) : IAsyncLifetime
{
    /// <summary>
    /// Filler: registering needs a hash, but no test here logs in.
    /// </summary>
    private static readonly PasswordHash Password = new([1], [2], 1);
    private readonly List<PostgresAccountStore> _stores = [];
    private string _database = "";

    public async Task InitializeAsync() => _database = await server.CreateDatabaseAsync();

    public Task DisposeAsync()
    {
        foreach (var store in _stores)
            store.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Records each store it opens, so that DisposeAsync closes them all, also after a failed test.
    /// </summary>
    private async Task<PostgresAccountStore> OpenAsync()
    {
        var store = await PostgresAccountStore.OpenAsync(_database, new AccountServiceOptions());
        _stores.Add(store);
        return store;
    }

    [Fact]
    public async Task ManyParallelBetsOnOneAccountThroughTwoStoresNeverOverdraw()
    {
        var stores = new[] { await OpenAsync(), await OpenAsync() };
        var player = (await stores[0].RegisterAsync("Asha", Password, 1_000, 1))!.Value;
        var pots = new[] { await stores[0].GetEscrowAccountAsync("table-1"), await stores[1].GetEscrowAccountAsync("table-2") };
        // The fixed seed gives the same amounts on each run; only the order in which the bets
        // reach the database varies.
        var random = new Random(17);
        // i % 2 picks the store and i / 2 % 2 the pot, so i = 0 to 3 covers all four pairs.
        // Amounts are 1 to 40, about 4,900 in all against a balance of 1,000, so many bets have to
        // be refused. ToList is needed: a lazy query would draw new random amounts each time it
        // was read.
        var bets = Enumerable.Range(0, 240).Select(i => (Store: stores[i % 2], Pot: pots[i / 2 % 2], Amount: random.Next(1, 41))).ToList();

        // A refused transfer returns false and does not throw. WhenAll keeps the input order, so
        // results[i] belongs to bets[i], whichever finished first.
        var results = await Task.WhenAll(bets.Select(bet => Task.Run(() =>
            bet.Store.TransferAsync([new(player, -bet.Amount), new(bet.Pot, bet.Amount)], LedgerKind.Bet, "hand"))));

        var accepted = bets.Where((_, i) => results[i]).ToList();
        var refused = bets.Where((_, i) => !results[i]).ToList();
        // Read through the second store, which must see the bets the first one made.
        var balance = (await stores[1].GetAccountAsync(player))!.Coins;
        Assert.Equal(1_000 - accepted.Sum(b => b.Amount), balance);
        Assert.True(balance >= 0);
        // The balance only falls, so every refused bet was more than what is left now.
        Assert.NotEmpty(refused);
        Assert.All(refused, bet => Assert.True(bet.Amount > balance));
        foreach (var pot in pots)
            Assert.Equal(accepted.Where(b => b.Pot == pot).Sum(b => b.Amount), (await stores[0].GetAccountAsync(pot))!.Coins);
        // Bets only move coins, so the total stays at the 1,000 granted at registration.
        Assert.Equal(1_000, await stores[0].TotalCoinsAsync());
        Assert.Equal(1_000, await stores[1].TotalGrantedAsync());
        // One row for the registration grant and two for each accepted bet, player and pot: 50
        // accepted bets would make 101 rows. A refused bet must leave none.
        Assert.Equal(1 + 2 * accepted.Count, Scalar<long>("SELECT COUNT(*) FROM ledger;"));
        await AssertLedgerMatchesBalancesAsync();
    }

    [Fact]
    public async Task CrossingTransfersBetweenManyAccountsKeepEveryCoin()
    {
        // Transfers that take the same accounts in opposite orders, from two stores at once: row locks are taken in
        // id order, and a deadlock the server still finds would be run again, so none is lost.
        var stores = new[] { await OpenAsync(), await OpenAsync() };
        var players = new List<long>();
        for (var i = 0; i < 6; i++)
            players.Add((await stores[0].RegisterAsync("P" + i, Password, 500, 1))!.Value);
        var pot = await stores[0].GetEscrowAccountAsync("table");
        var random = new Random(5);
        var transfers = Enumerable.Range(0, 300).Select(i =>
        {
            var a = players[random.Next(players.Count)];
            var b = players[random.Next(players.Count)];
            var amount = random.Next(1, 200);
            // The changes of each transfer add up to zero. With an amount of 7, b gets 3, a pays 7
            // and the pot gets 4; giving the pot the remainder keeps the odd coin. a and b can be
            // the same player, so one transfer may change an account twice.
            WalletChange[] changes = i % 3 == 0
                ? [new(pot, amount), new(a, -amount)]
                : [new(b, amount / 2), new(a, -amount), new(pot, amount - amount / 2)];
            return (Store: stores[i % 2], Changes: changes);
        }).ToList();

        // The results are not read, since a refusal for lack of coins is fine here. An exception
        // still fails the test through WhenAll.
        await Task.WhenAll(transfers.Select(t => Task.Run(() => t.Store.TransferAsync(t.Changes, LedgerKind.Bet, "mix"))));

        // Six players with 500 each; the pot started empty.
        Assert.Equal(3_000, await stores[1].TotalCoinsAsync());
        foreach (var id in players.Append(pot))
            Assert.True((await stores[0].GetAccountAsync(id))!.Coins >= 0);
        await AssertLedgerMatchesBalancesAsync();
    }

    [Fact]
    public async Task ProcessesStartingTogetherMigrateOnceAndRaceFairlyForNamesAndRefunds()
    {
        // All four stores find an empty database at the same moment. Three rows in schema_version
        // means three in total, not three per store.
        var opened = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(OpenAsync)));
        Assert.Equal(3L, Scalar<long>("SELECT COUNT(*) FROM schema_version;"));

        // One store wins the name and returns an id; the other three return null.
        var registered = await Task.WhenAll(opened.Select(store => store.RegisterAsync("Asha", Password, 1_000, 1)));
        Assert.Single(registered, id => id is not null);
        var asha = registered.Single(id => id is not null)!.Value;

        // Unlike a player's name, an escrow account is shared: every store gets the same id for
        // the table.
        var pots = await Task.WhenAll(opened.Select(store => store.GetEscrowAccountAsync("table-1")));
        Assert.Single(pots.Distinct());
        Assert.True(await opened[0].TransferAsync([new(asha, -300), new(pots[0], 300)], LedgerKind.Boot, "hand-1"));

        var refunds = await Task.WhenAll(opened.Select(store => Task.Run(() => store.RefundOpenEscrowsAsync())));
        // The 300 goes back once. If two stores both refunded it, the sum would be 600.
        Assert.Equal(300, refunds.Sum());
        Assert.Equal(1_000, (await opened[3].GetAccountAsync(asha))!.Coins);

        // Four processes seat the same bot at once: one bot, one house bank with one float, one top-up from it.
        var bots = await Task.WhenAll(opened.Select(store => Task.Run(() => store.EnsureBotAsync("Bot Riya", 5_000))));
        Assert.Single(bots.Select(b => b.AccountId).Distinct());
        // 5,000 and not 20,000: the four calls together top the bot up once.
        Assert.Equal(5_000, (await opened[0].GetAccountAsync(bots[0].AccountId))!.Coins);
        Assert.Equal(1L, Scalar<long>("SELECT COUNT(*) FROM ledger WHERE kind = @kind;", ("kind", (int)LedgerKind.HouseFloat)));
        var book = await opened[1].CoinBookAsync();
        // The 6,000 is Asha's 1,000 plus the bot's 5,000, which came out of the house float. Both
        // sides agree: 6,000 + float - 5,000 equals the 1,000 granted + float.
        Assert.Equal(new CoinBook(6_000, PostgresAccountStore.HouseFloat - 5_000, 0, 1_000, 0, PostgresAccountStore.HouseFloat), book);
        Assert.Equal(book.Sources, await opened[2].TotalCoinsAsync());
        Assert.Equal(book.Sources, await opened[3].TotalGrantedAsync());
    }

    /// <summary>Each account's ledger rows add up to its balance, and its latest row records that balance.</summary>
    private async Task AssertLedgerMatchesBalancesAsync()
    {
        await using var connection = new NpgsqlConnection(_database);
        await connection.OpenAsync();
        // The LEFT JOIN keeps accounts without ledger rows, and COALESCE makes their sums 0, so
        // such an account must hold no coins. PostgreSQL sums BIGINT values as NUMERIC, hence the
        // cast before GetInt64. The highest ledger id counts as the latest row.
        await using var command = new NpgsqlCommand("""
            SELECT a.id, a.coins, COALESCE(SUM(l.delta), 0)::BIGINT,
                   COALESCE((SELECT z.balance_after FROM ledger z WHERE z.account_id = a.id ORDER BY z.id DESC LIMIT 1), 0)
            FROM accounts a LEFT JOIN ledger l ON l.account_id = a.id GROUP BY a.id, a.coins;
            """, connection);
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            Assert.Equal(reader.GetInt64(1), reader.GetInt64(2));
            Assert.Equal(reader.GetInt64(1), reader.GetInt64(3));
        }
    }

    private T Scalar<T>(string sql, params (string Name, object Value)[] args) => PostgresServer.Scalar<T>(_database, sql, args);
}
