using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Table;

/// <summary>A wallet store whose making of bot accounts waits until the test lets it go, as a slow database would.</summary>
internal sealed class HeldBotStore(IWalletStore inner) : IWalletStore
{
    private readonly TaskCompletionSource _let = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _asked;

    /// <summary>Completes once a bot account has been asked for.</summary>
    public TaskCompletionSource Asked { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Bot accounts asked for so far.</summary>
    public int BotsAsked => Volatile.Read(ref _asked);

    /// <summary>Lets every waiting and later bot account through.</summary>
    public void Let() => _let.TrySetResult();

    public async Task<BotLogin> EnsureBotAsync(string name, long startingCoins, CancellationToken cancel = default)
    {
        Interlocked.Increment(ref _asked);
        Asked.TrySetResult();
        await _let.Task.WaitAsync(cancel).ConfigureAwait(false);
        return await inner.EnsureBotAsync(name, startingCoins, cancel).ConfigureAwait(false);
    }

    public Task<AccountInfo?> GetAccountAsync(long accountId, CancellationToken cancel = default) => inner.GetAccountAsync(accountId, cancel);

    public Task<bool> TransferAsync(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, CancellationToken cancel = default) =>
        inner.TransferAsync(changes, kind, reference, cancel);

    public Task<long> GetEscrowAccountAsync(string tableKey, CancellationToken cancel = default) => inner.GetEscrowAccountAsync(tableKey, cancel);

    public Task<long> RefundOpenEscrowsAsync(CancellationToken cancel = default) => inner.RefundOpenEscrowsAsync(cancel);
}
