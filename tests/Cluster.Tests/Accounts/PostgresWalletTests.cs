/*
 * Runs the wallet tests inherited from WalletTests against PostgreSQL and adds tests for batched
 * transfers and for reading many accounts. InitializeAsync creates the database before a test body
 * runs, and the overrides then give the inherited tests a store, ledger counts and a schema check
 * on it. Row counts and balances are read over connections separate from the store's, so they show
 * what was really committed.
 */
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Accounts.Postgres;
using TeenPatti.Server.Tests.Accounts;

namespace TeenPatti.Cluster.Tests.Accounts;

/// <summary>The wallet's behaviour on a real PostgreSQL database, one fresh database per test.</summary>
[Trait("Category", "Cluster")]
[Collection(PostgresCollection.Name)]
public sealed class PostgresWalletTests(PostgresServer server) : WalletTests, IAsyncLifetime
{
    private string _database = "";

    public async Task InitializeAsync() => _database = await server.CreateDatabaseAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// The inherited signature is synchronous, so opening the store blocks here until it is done.
    /// Every call opens the same database, which lets a test open a store again and find its
    /// earlier data.
    /// </summary>
    protected override IHouseBankStore CreateStore(TimeProvider clock) =>
        PostgresAccountStore.OpenAsync(_database, new AccountServiceOptions { PasswordIterations = 1 }, clock).GetAwaiter().GetResult();

    /// <summary>
    /// A null kind counts the whole ledger. Otherwise the enum is compared by its integer value,
    /// which is how the column stores it.
    /// </summary>
    protected override long LedgerRows(LedgerKind? kind = null) => kind is null
        ? Scalar<long>("SELECT COUNT(*) FROM ledger;")
        : Scalar<long>("SELECT COUNT(*) FROM ledger WHERE kind = @kind;", ("kind", (int)kind));

    protected override void AssertAtLatestVersion(IHouseBankStore store)
    {
        // Opened twice, migrated once: one row per version.
        Assert.Equal(3, Scalar<int>("SELECT MAX(version) FROM schema_version;"));
        // With a highest version of 3, exactly three rows means that no migration was recorded
        // twice.
        Assert.Equal(3L, Scalar<long>("SELECT COUNT(*) FROM schema_version;"));
    }

    [Fact]
    public async Task TransfersCommittedTogetherAreEachCheckedInOrderAndARefusedOneUndoesNoOther()
    {
        using var store = await PostgresAccountStore.OpenAsync(_database, new AccountServiceOptions { PasswordIterations = 1 });
        var asha = (await store.RegisterAsync("Asha", new PasswordHash([1], [2], 1), 100, 1))!.Value;
        var ravi = (await store.RegisterAsync("Ravi", new PasswordHash([1], [2], 1), 50, 1))!.Value;
        var pot = await store.GetEscrowAccountAsync("table:1");
        // A bet has two legs that sum to zero: the player's debit and the pot's credit.
        WalletTransfer Bet(long who, long coins) => new([new(who, -coins), new(pot, coins)], LedgerKind.Bet, "1:1");
        // A baseline, so the later checks count only the rows these transfers add.
        var rows = LedgerRows(LedgerKind.Bet);

        // Each transfer sees the balances left by those before it. Asha goes from 100 to 30,
        // cannot pay 40, and later pays her last 30; Ravi pays all of his 50. The last transfer
        // names an account that does not exist and is refused too.
        var applied = await store.TransferEachAsync(
            [Bet(asha, 70), Bet(asha, 40), Bet(ravi, 50), Bet(asha, 30), new([new(asha, -1), new(999_999, 1)], LedgerKind.Bet, "1:1")]);

        Assert.Equal([true, false, true, true, false], applied);
        Assert.Equal(0, (await store.GetAccountAsync(asha))!.Coins);
        Assert.Equal(0, (await store.GetAccountAsync(ravi))!.Coins);
        Assert.Equal(150, (await store.GetAccountAsync(pot))!.Coins);
        // Three accepted transfers with two legs each; the refused ones leave no rows.
        Assert.Equal(rows + 6, LedgerRows(LedgerKind.Bet));
        // each ledger row carries its account's balance after its own transfer, in the order the transfers came
        Assert.Equal([30L, 0L], BetBalances(asha));
        // The pot after 70, then 50, then 30 coins.
        Assert.Equal([70L, 120L, 150L], BetBalances(pot));
        // A bet whose legs do not sum to zero is a caller's mistake, so it throws instead of
        // returning false, and nothing from its batch is written.
        await Assert.ThrowsAsync<ArgumentException>(() => store.TransferEachAsync([Bet(asha, 10), new([new(pot, 5)], LedgerKind.Bet, "1:1")]));
        Assert.Equal(rows + 6, LedgerRows(LedgerKind.Bet));
    }

    [Fact]
    public async Task ManyAccountsAreReadInOneQueryAndUnknownOnesAreLeftOut()
    {
        using var store = await PostgresAccountStore.OpenAsync(_database, new AccountServiceOptions { PasswordIterations = 1 });
        var asha = (await store.RegisterAsync("Asha", new PasswordHash([1], [2], 1), 100, 3))!.Value;
        var ravi = (await store.RegisterAsync("Ravi", new PasswordHash([1], [2], 1), 50, 4))!.Value;

        // Ravi is asked for twice and must come back once; the unknown id is dropped without an
        // error.
        var found = await store.GetAccountsAsync([ravi, 999_999, asha, ravi]);

        // Sorted by id before comparing, so the test does not depend on the order in which the
        // store returns accounts.
        Assert.Equal([(asha, "Asha", 100L, 3), (ravi, "Ravi", 50L, 4)],
            found.OrderBy(a => a.Id).Select(a => (a.Id, a.Name, a.Coins, a.Image)));
        Assert.Empty(await store.GetAccountsAsync([]));
    }

    /// <summary>The balance after each bet row of the account, in ledger order.</summary>
    private List<long> BetBalances(long account)
    {
        using var connection = new Npgsql.NpgsqlConnection(_database);
        connection.Open();
        // Row ids give the order of writing, so the balances can be compared step by step.
        using var command = new Npgsql.NpgsqlCommand("SELECT balance_after FROM ledger WHERE account_id = @a AND kind = @kind ORDER BY id;", connection);
        command.Parameters.AddWithValue("a", account);
        command.Parameters.AddWithValue("kind", (int)LedgerKind.Bet);
        using var reader = command.ExecuteReader();
        var values = new List<long>();
        while (reader.Read()) values.Add(reader.GetInt64(0));
        return values;
    }

    private T Scalar<T>(string sql, params (string Name, object Value)[] args) => PostgresServer.Scalar<T>(_database, sql, args);
}
