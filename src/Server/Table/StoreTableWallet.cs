using Microsoft.Extensions.Logging;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

/// <summary>
/// The table wallet over the account store. With a <see cref="WalletWriter"/> a transfer is committed away from the
/// loop and answered on it later; without one the loop waits for the store. Either way a transfer is done before
/// the table announces it. While the store is unreachable (a database restart) a transfer is refused like one the
/// balances do not allow, so the game takes its refusal path (the bet is not taken, the boot not collected, the pot
/// stays in the escrow for a refund) instead of stopping half way through a step with an exception.
/// </summary>
public sealed class StoreTableWallet : ITableWallet
{
    private readonly IWalletStore _store;
    private readonly ILogger? _log;

    private readonly Task<long> _escrow;

    public StoreTableWallet(IWalletStore store, string tableKey, ILogger? log = null)
    {
        _store = store;
        _log = log;
        // a new room's escrow is a write: it is made off the loop, long before the first boot needs it
        _escrow = Task.Run(() => store.GetEscrowAccountAsync(tableKey));
    }

    /// <inheritdoc />
    /// <remarks>Waits for the escrow's look-up only when it is needed before it is done.</remarks>
    public long Escrow => _escrow.GetAwaiter().GetResult();

    /// <summary>Where transfers are committed off the loop; null when the loop waits for each one.</summary>
    public WalletWriter? Writer { get; init; }

    public AccountInfo? Account(long accountId)
    {
        try
        {
            return _store.GetAccountAsync(accountId).GetAwaiter().GetResult();
        }
        catch (AccountStoreUnavailableException e)
        {
            _log?.LogWarning("the account store is unreachable; account {Account} not read: {Message}", accountId, e.Message);
            return null;
        }
    }

    /// <inheritdoc />
    /// <remarks>With a writer the store is read off the loop and the answer posted back to it.</remarks>
    public void Accounts(IReadOnlyList<long> accountIds, Action<AccountInfo?[]> done)
    {
        if (Writer is { } writer) writer.Read(accountIds, done);
        else done([.. accountIds.Select(Account)]);
    }

    public void Transfer(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, Action<bool> done)
    {
        if (Writer is { } writer)
        {
            writer.Submit(changes, kind, reference, done);
            return;
        }
        done(TransferOrRefuseAsync(_store, changes, kind, reference, _log).GetAwaiter().GetResult());
    }

    /// <summary>One transfer on its own; false when the balances refuse it or the store cannot be reached.</summary>
    internal static async Task<bool> TransferOrRefuseAsync(IWalletStore store, IReadOnlyList<WalletChange> changes, LedgerKind kind,
        string reference, ILogger? log)
    {
        try
        {
            return await store.TransferAsync(changes, kind, reference).ConfigureAwait(false);
        }
        catch (AccountStoreUnavailableException e)
        {
            // When the commit itself was cut off the coins may have moved after all; they then sit in the escrow,
            // which holds them until the room's next refund, so no coin is lost or made either way.
            log?.LogWarning("the account store is unreachable; {Kind} of {Reference} refused{Unknown}: {Message}",
                kind, reference, e.OutcomeUnknown ? " (its outcome is unknown)" : "", e.Message);
            return false;
        }
    }
}
