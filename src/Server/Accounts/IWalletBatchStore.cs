namespace TeenPatti.Server.Accounts;

/// <summary>A wallet store that can commit many transfers at once, paying for one durable commit instead of one each.</summary>
public interface IWalletBatchStore
{
    /// <summary>
    /// Applies <paramref name="transfers"/> in order inside one transaction, each checked on its own as
    /// <see cref="IWalletStore.TransferAsync"/> checks it (a later one sees the balances the earlier ones left). The
    /// answer holds, per transfer, whether it was applied; a refused transfer writes nothing and undoes none of the
    /// others. Throws when the transaction as a whole fails: then none of them was applied.
    /// </summary>
    Task<bool[]> TransferEachAsync(IReadOnlyList<WalletTransfer> transfers, CancellationToken cancel = default);

    /// <summary>How many such batches it commits well side by side (a file with one writer: one).</summary>
    int ConcurrentBatches => 1;
}
