/*
 * Keeps one token per account id in a concurrent dictionary and answers the token and account
 * lookups from it. A test calls Add first and hands the returned token to a client. Members that
 * would move coins or create accounts throw, while the totals and the refund answer zero.
 */
using System.Collections.Concurrent;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Realtime;

/// <summary>Just enough of an account store for the realtime service: accounts with one live token each.</summary>
internal sealed class InMemoryAccountStore : IAccountStore
{
    private readonly ConcurrentDictionary<long, string> _tokens = new();

    /// <summary>
    /// Adding the same id again replaces its token: after two calls for account 7, just the second
    /// token passes IsTokenOfAsync.
    /// </summary>
    public string Add(long accountId)
    {
        var token = "token-" + accountId + "-" + Guid.NewGuid().ToString("N");
        _tokens[accountId] = token;
        return token;
    }

    /// <summary>
    /// An unknown account gives false rather than an exception, and the comparison is exact and
    /// case-sensitive.
    /// </summary>
    public Task<bool> IsTokenOfAsync(long accountId, string token, CancellationToken cancel = default) =>
        Task.FromResult(_tokens.TryGetValue(accountId, out var t) && t == token);

    /// <summary>
    /// Builds the record on demand from the id, so account 7 is named p7; an id that was not added
    /// gives null.
    /// </summary>
    public Task<AccountInfo?> GetAccountAsync(long accountId, CancellationToken cancel = default) =>
        Task.FromResult<AccountInfo?>(_tokens.ContainsKey(accountId) ? new AccountInfo(accountId, "p" + accountId, 1000, 1, false) : null);

    /// <summary>
    /// Throws at the call itself, not through a faulted task.
    /// </summary>
    public Task<bool> TransferAsync(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, CancellationToken cancel = default) =>
        throw new NotSupportedException();

    public Task<long> GetEscrowAccountAsync(string tableKey, CancellationToken cancel = default) => throw new NotSupportedException();

    public Task<long> RefundOpenEscrowsAsync(CancellationToken cancel = default) => Task.FromResult(0L);

    public Task<BotLogin> EnsureBotAsync(string name, long startingCoins, CancellationToken cancel = default) => throw new NotSupportedException();

    public Task<long> TotalCoinsAsync(CancellationToken cancel = default) => Task.FromResult(0L);

    public Task<long> TotalGrantedAsync(CancellationToken cancel = default) => Task.FromResult(0L);
}
