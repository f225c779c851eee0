/*
 * Runs the shared HandHistoryStoreChecks on a SqliteAccountStore; xUnit creates a new instance per
 * test, so each check gets its own folder and store.
 */
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>The hand history on the SQLite store.</summary>
public sealed class SqliteHandHistoryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SqliteAccountStore _store;

    public SqliteHandHistoryTests() => _store = new SqliteAccountStore(new AccountServiceOptions { DataDirectory = _folder.Path });

    [Fact]
    public Task Keeps_the_newest_hands_up_to_the_bound_per_player() => HandHistoryStoreChecks.KeepsTheNewestUpToTheBoundPerPlayer(_store);

    [Fact]
    public Task A_hand_is_stored_once_per_player() => HandHistoryStoreChecks.AHandIsStoredOncePerPlayer(_store);

    public void Dispose()
    {
        // The store goes first, so it has let go of its files when the folder is disposed.
        _store.Dispose();
        _folder.Dispose();
    }
}
