using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

/// <summary>One table's view of the account store: accounts, and wallet transfers into and out of its escrow.</summary>
public interface ITableWallet
{
    /// <summary>The account holding the table's pot.</summary>
    long Escrow { get; }

    AccountInfo? Account(long accountId);

    /// <summary>
    /// Reads the accounts without holding up the loop: <paramref name="done"/> runs on the table's loop with each one,
    /// in the order asked (null where there is none or the store cannot be reached); it may run before this returns.
    /// </summary>
    void Accounts(IReadOnlyList<long> accountIds, Action<AccountInfo?[]> done) => done([.. accountIds.Select(Account)]);

    /// <summary>
    /// One wallet transaction. <paramref name="done"/> runs on the table's loop once it is committed (true) or
    /// refused, nothing changed, because a balance would go below zero (false); it may run before this returns.
    /// </summary>
    void Transfer(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, Action<bool> done);
}
