using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

/// <summary>One table's view of the account store: accounts, and wallet transfers into and out of its escrow.</summary>
public interface ITableWallet
{
    /// <summary>The account holding the table's pot.</summary>
    long Escrow { get; }

    AccountInfo? Account(long accountId);

    /// <summary>
    /// One wallet transaction. <paramref name="done"/> runs on the table's loop once it is committed (true) or
    /// refused, nothing changed, because a balance would go below zero (false); it may run before this returns.
    /// </summary>
    void Transfer(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, Action<bool> done);
}
