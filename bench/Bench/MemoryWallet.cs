/*
 * Keeps coin balances in memory for tables. A transfer is settled before the call returns:
 * Transfer hands the changes to Apply and passes its verdict straight to the callback.
 */
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Table;

/// <summary>Balances in a dictionary for in-process tables; account 1 is the escrow.</summary>
internal sealed class MemoryWallet : ITableWallet
{
    private readonly Dictionary<long, long> _coins = new() { [1] = 0 };

    public long Escrow => 1;

    public void Add(long id, long coins) => _coins[id] = coins;

    public AccountInfo? Account(long accountId) =>
        _coins.TryGetValue(accountId, out var c) ? new AccountInfo(accountId, "bot", c, 1, true) : null;

    public void Transfer(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, Action<bool> done) =>
        done(Apply(changes));

    private bool Apply(IReadOnlyList<WalletChange> changes)
    {
        // This pass only checks: an unknown account or a balance that would go below zero refuses
        // the transfer before one coin has moved.
        foreach (var c in changes)
            if (!_coins.TryGetValue(c.AccountId, out var have) || have + c.Delta < 0) return false;
        foreach (var c in changes) _coins[c.AccountId] += c.Delta;
        return true;
    }
}
