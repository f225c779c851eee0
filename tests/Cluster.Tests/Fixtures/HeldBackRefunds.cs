using TeenPatti.Server.Accounts;

namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>
/// A wallet whose escrow refunds wait until the test lets them go: a table server taking a room refunds the room's
/// escrow before it opens the table, so this holds a room in the state between "heard" and "driven".
/// </summary>
internal sealed class HeldBackRefunds(SqliteAccountStore store) : IWalletStore, IEscrowRefunds
{
    private readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _waiting;

    /// <summary>Refunds asked for and not yet let go.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    public void LetGo() => _gate.TrySetResult();

    public async Task<long> RefundEscrowAsync(string tableKey, CancellationToken cancel = default)
    {
        Interlocked.Increment(ref _waiting);
        await _gate.Task.WaitAsync(cancel);
        Interlocked.Decrement(ref _waiting);
        return await store.RefundEscrowAsync(tableKey, cancel);
    }

    public Task<AccountInfo?> GetAccountAsync(long accountId, CancellationToken cancel = default) => store.GetAccountAsync(accountId, cancel);

    public Task<bool> TransferAsync(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, CancellationToken cancel = default) =>
        store.TransferAsync(changes, kind, reference, cancel);

    public Task<long> GetEscrowAccountAsync(string tableKey, CancellationToken cancel = default) => store.GetEscrowAccountAsync(tableKey, cancel);

    public Task<long> RefundOpenEscrowsAsync(CancellationToken cancel = default) => store.RefundOpenEscrowsAsync(cancel);

    public Task<BotLogin> EnsureBotAsync(string name, long startingCoins, CancellationToken cancel = default) =>
        store.EnsureBotAsync(name, startingCoins, cancel);
}
