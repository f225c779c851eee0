/*
 * Runs the tests inherited from WalletTests on PostgreSQL by supplying the store and the database
 * queries they rely on. InitializeAsync has to finish first, because CreateStore and Scalar both
 * use the connection string it sets. The row counts are read with plain SQL on a connection
 * separate from the store's.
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
    /// Blocks on the asynchronous open because the overridden method is synchronous. Repeated calls
    /// within a test open the same database.
    /// </summary>
    protected override IHouseBankStore CreateStore(TimeProvider clock) =>
        PostgresAccountStore.OpenAsync(_database, new AccountServiceOptions { PasswordIterations = 1 }, clock).GetAwaiter().GetResult();

    protected override long LedgerRows(LedgerKind? kind = null) => kind is null
        ? Scalar<long>("SELECT COUNT(*) FROM ledger;")
        : Scalar<long>("SELECT COUNT(*) FROM ledger WHERE kind = @kind;", ("kind", (int)kind));

    protected override void AssertAtLatestVersion(IHouseBankStore store)
    {
        // Opened twice, migrated once: one row per version.
        Assert.Equal(3, Scalar<int>("SELECT MAX(version) FROM schema_version;"));
        Assert.Equal(3L, Scalar<long>("SELECT COUNT(*) FROM schema_version;"));
    }

    /// <summary>
    /// The result is unboxed to T, so T must match the column type exactly: int for MAX(version),
    /// long for COUNT(*).
    /// </summary>
    private T Scalar<T>(string sql, params (string Name, object Value)[] args) => PostgresServer.Scalar<T>(_database, sql, args);
}
