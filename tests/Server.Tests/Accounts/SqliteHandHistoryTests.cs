using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>The hand history on the SQLite store.</summary>
public sealed class SqliteHandHistoryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SqliteAccountStore _store;

    public SqliteHandHistoryTests() => _store = new SqliteAccountStore(new AccountServiceOptions { DataDirectory = _folder.Path });

    private async Task<(long, long)> TwoPlayersAsync()
    {
        var password = new PasswordHash([1], [2], 1);
        return ((await _store.RegisterAsync("Asha", password, 100, 1))!.Value, (await _store.RegisterAsync("Ravi", password, 100, 1))!.Value);
    }

    [Fact]
    public async Task Keeps_the_newest_hands_up_to_the_bound_per_player()
    {
        var (asha, ravi) = await TwoPlayersAsync();
        await HandHistoryStoreChecks.KeepsTheNewestUpToTheBoundPerPlayer(_store, asha, ravi);
    }

    [Fact]
    public async Task A_hand_is_stored_once_per_player()
    {
        var (asha, ravi) = await TwoPlayersAsync();
        await HandHistoryStoreChecks.AHandIsStoredOncePerPlayer(_store, asha, ravi);
    }

    public void Dispose()
    {
        _store.Dispose();
        _folder.Dispose();
    }
}
