/*
 * Runs the shared HandHistoryStoreChecks against a PostgreSQL store. The checks hold the
 * assertions; this class only opens a store on a new database for each test and disposes of it
 * afterwards.
 */
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Accounts.Postgres;
using TeenPatti.Server.Tests.Accounts;

namespace TeenPatti.Cluster.Tests.Accounts;

/// <summary>The hand history on PostgreSQL behaves as on SQLite.</summary>
[Trait("Category", "Cluster")]
[Collection(PostgresCollection.Name)]
public sealed class PostgresHandHistoryTests(PostgresServer server) : IAsyncLifetime
{
    private PostgresAccountStore? _store;

    /// <summary>
    /// Valid only after InitializeAsync, which xUnit awaits before it runs a test; until then
    /// _store is null.
    /// </summary>
    private PostgresAccountStore Store => _store!;

    public async Task InitializeAsync() =>
        _store = await PostgresAccountStore.OpenAsync(await server.CreateDatabaseAsync(), new AccountServiceOptions(), new ManualClock());

    public Task DisposeAsync()
    {
        _store?.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public Task Keeps_the_newest_hands_up_to_the_bound_per_player() => HandHistoryStoreChecks.KeepsTheNewestUpToTheBoundPerPlayer(Store);

    [Fact]
    public Task A_hand_is_stored_once_per_player() => HandHistoryStoreChecks.AHandIsStoredOncePerPlayer(Store);
}
