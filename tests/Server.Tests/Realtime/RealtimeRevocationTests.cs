using TeenPatti.Server.Accounts;
using TeenPatti.Server.Tests.Accounts;

namespace TeenPatti.Server.Tests.Realtime;

/// <summary>The realtime service asks the account store about the token at every connect and recovery.</summary>
public sealed class RealtimeRevocationTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new();
    private readonly SqliteAccountStore _store;

    public RealtimeRevocationTests() =>
        _store = new SqliteAccountStore(new AccountServiceOptions { DataDirectory = _folder.Path, PasswordIterations = 1 }, _clock);

    [Fact]
    public async Task A_token_revoked_at_the_store_is_refused_at_the_next_recovery_and_connect()
    {
        var (victimId, victimToken) = await AccountAsync("victim");
        var (otherId, otherToken) = await AccountAsync("other");
        await using var f = await RealtimeFixture.StartAsync(_store, _clock);
        using var victim = f.Client(victimId.ToString(System.Globalization.CultureInfo.InvariantCulture), victimToken);
        using var other = f.Client(otherId.ToString(System.Globalization.CultureInfo.InvariantCulture), otherToken);
        victim.ConnectOk();
        other.ConnectOk();

        // the token checked good a moment ago; revoking it now must count at the very next check
        Assert.True(await _store.RevokeTokenAsync(victimToken));
        Assert.True(f.Host.DropConnectionOf(victim.User));
        Assert.True(f.Host.DropConnectionOf(other.User));
        victim.WaitFor("connect 9");
        other.WaitFor("connect 9");

        victim.Client.RecoverConnection();
        victim.WaitFor("connect 4");
        other.Client.RecoverConnection();
        other.WaitFor("connect 8");

        using var fresh = f.Client(victim.User, victimToken);
        fresh.Connect();
        fresh.WaitFor("connect 4");
        Assert.False(fresh.Client.IsConnected);
    }

    private async Task<(long Id, string Token)> AccountAsync(string name)
    {
        var id = (await _store.RegisterAsync(name, new PasswordHash([1], [2], 1), 1000, 1))!.Value;
        return (id, await _store.IssueTokenAsync(id, TimeSpan.FromDays(30), "test", "1"));
    }

    /// <summary>What revoking a token leaves in the store: no live token row for the account.</summary>
    public void Dispose()
    {
        _store.Dispose();
        _folder.Dispose();
    }
}
