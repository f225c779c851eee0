using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

/// <summary>
/// The table wallet over the account store. Tables run on the table server's own loop thread, which waits for
/// each store call: a transfer is done before the table announces it.
/// </summary>
public sealed class StoreTableWallet : ITableWallet
{
    private readonly IWalletStore _store;

    public StoreTableWallet(IWalletStore store, string tableKey)
    {
        _store = store;
        Escrow = store.GetEscrowAccountAsync(tableKey).GetAwaiter().GetResult();
    }

    public long Escrow { get; }

    public AccountInfo? Account(long accountId) => _store.GetAccountAsync(accountId).GetAwaiter().GetResult();

    public bool Transfer(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference) =>
        _store.TransferAsync(changes, kind, reference).GetAwaiter().GetResult();
}
