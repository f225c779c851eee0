using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

/// <summary>One table's view of the account store: accounts, and wallet transfers into and out of its escrow.</summary>
public interface ITableWallet
{
    /// <summary>The account holding the table's pot.</summary>
    long Escrow { get; }

    AccountInfo? Account(long accountId);

    /// <summary>One wallet transaction; false (nothing changed) when a balance would go below zero.</summary>
    bool Transfer(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference);
}
