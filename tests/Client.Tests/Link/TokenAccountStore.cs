/*
 * Keeps one token per account id in memory, so that the realtime service can check logins without
 * a database. Add hands out the token and IsTokenOfAsync compares against it; the concurrent map
 * lets test and service threads use both at once. The other calls give fixed answers (no account,
 * transfer refused, zero totals), and EnsureBotAsync throws.
 */
using System.Collections.Concurrent;
using TeenPatti.Server.Accounts;

/// <summary>Accounts with one live token each: what the realtime service asks of the account store.</summary>
internal sealed class TokenAccountStore : IAccountStore
{
    private readonly ConcurrentDictionary<long, string> _tokens = new();

    /// <summary>
    /// Adding the same id again returns the token it already has, so a token handed out earlier
    /// stays valid.
    /// </summary>
    public string Add(long id) => _tokens.GetOrAdd(id, _ => "token-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// An unknown id gives false before any comparison; a known one needs the exact text, case
    /// included.
    /// </summary>
    public Task<bool> IsTokenOfAsync(long accountId, string token, CancellationToken cancel = default) =>
        Task.FromResult(_tokens.TryGetValue(accountId, out var t) && t == token);

    public Task<AccountInfo?> GetAccountAsync(long accountId, CancellationToken cancel = default) => Task.FromResult<AccountInfo?>(null);
    public Task<bool> TransferAsync(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, CancellationToken cancel = default) => Task.FromResult(false);
    public Task<long> GetEscrowAccountAsync(string tableKey, CancellationToken cancel = default) => Task.FromResult(0L);
    public Task<long> RefundOpenEscrowsAsync(CancellationToken cancel = default) => Task.FromResult(0L);
    public Task<BotLogin> EnsureBotAsync(string name, long startingCoins, CancellationToken cancel = default) => throw new NotSupportedException();
    public Task<long> TotalCoinsAsync(CancellationToken cancel = default) => Task.FromResult(0L);
    public Task<long> TotalGrantedAsync(CancellationToken cancel = default) => Task.FromResult(0L);
}
