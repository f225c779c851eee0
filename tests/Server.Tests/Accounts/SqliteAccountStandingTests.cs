/*
 * Runs the shared account-standing checks on a SQLite store in a temp folder. Store and checks
 * share one manual clock, so gift times can be compared exactly.
 */
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>The token-and-gift read on the SQLite store.</summary>
public sealed class SqliteAccountStandingTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new();
    private readonly SqliteAccountStore _store;

    public SqliteAccountStandingTests() => _store = new SqliteAccountStore(new AccountServiceOptions { DataDirectory = _folder.Path }, _clock);

    [Fact]
    public Task Reads_the_account_the_lowest_boot_and_a_needed_last_gift() =>
        AccountStandingChecks.ReadsTheAccountTheLowestBootAndANeededLastGift(_store, _clock);

    public void Dispose()
    {
        // The store goes first, because its database lives in the folder.
        _store.Dispose();
        _folder.Dispose();
    }
}
