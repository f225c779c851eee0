namespace TeenPatti.Server.Accounts;

/// <summary>
/// The coins as the table server and its bots see them: balances, transfers with their ledger rows, table escrows
/// and bot accounts. Balances are whole coins and never go below zero.
/// </summary>
public interface IWalletStore
{
    /// <summary>The account's public record, or null when there is no such account.</summary>
    Task<AccountInfo?> GetAccountAsync(long accountId, CancellationToken cancel = default);

    /// <summary>
    /// Applies every change in one transaction, writing one ledger row per change of the given kind and reference.
    /// Refuses the whole transfer (returns false, writes nothing) when any balance would drop below zero or an
    /// account is unknown. Changes must sum to zero unless <paramref name="kind"/> is a grant kind.
    /// </summary>
    Task<bool> TransferAsync(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, CancellationToken cancel = default);

    /// <summary>The escrow account that holds a table's pot, created on first use.</summary>
    Task<long> GetEscrowAccountAsync(string tableKey, CancellationToken cancel = default);

    /// <summary>
    /// Gives back, for every escrow account with coins in it, what each account moved into it since the escrow was
    /// last empty. Returns the number of coins refunded. Called when the table server starts (cut-off games are void).
    /// </summary>
    Task<long> RefundOpenEscrowsAsync(CancellationToken cancel = default);

    /// <summary>
    /// Creates (or finds) the bot account of this name, brings its balance to <paramref name="startingCoins"/> against
    /// the house bank (a top-up from the house, or winnings back to it), and issues it a fresh token. When the house
    /// cannot pay the top-up the balance stays as it is: the caller reads it before seating the bot.
    /// </summary>
    Task<BotLogin> EnsureBotAsync(string name, long startingCoins, CancellationToken cancel = default);
}
