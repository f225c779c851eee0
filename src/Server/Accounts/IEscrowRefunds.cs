namespace TeenPatti.Server.Accounts;

/// <summary>
/// The refund of one table's open pot, for a table server that takes a room over from one that died while the
/// other tables of the store play on.
/// </summary>
public interface IEscrowRefunds
{
    /// <summary>Gives back what the escrow of <paramref name="tableKey"/> holds to those who put it in; the coins refunded.</summary>
    Task<long> RefundEscrowAsync(string tableKey, CancellationToken cancel = default);
}
