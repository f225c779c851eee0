using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Table;

/// <summary>
/// An in-memory store that commits groups of transfers as a database does, where a test can hold the commit of a
/// group holding a game's transfer until it lets it go, or make it fail; it records the order transfers land in.
/// </summary>
internal sealed class GatedWalletStore : IWalletStore, IWalletBatchStore, IAccountBatchReads
{
    private readonly object _gate = new();
    private readonly Dictionary<string, TaskCompletionSource> _held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TaskCompletionSource> _reached = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);
    private readonly List<WalletTransfer> _applied = [];

    public MemoryAccountStore Inner { get; } = new();

    /// <summary>The transfers applied so far, in the order they landed.</summary>
    public IReadOnlyList<WalletTransfer> Applied
    {
        get { lock (_gate) return [.. _applied]; }
    }

    /// <summary>The next commit holding a transfer of <paramref name="reference"/> waits until <see cref="Let"/>.</summary>
    public void Hold(string reference)
    {
        lock (_gate) _held[reference] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Lets the held commit go on; with <paramref name="fail"/> it then fails as a whole, nothing applied.</summary>
    public void Let(string reference, bool fail = false)
    {
        TaskCompletionSource held;
        lock (_gate)
        {
            held = _held[reference];
            _held.Remove(reference);
            if (fail) _failing.Add(reference);
        }
        held.SetResult();
    }

    /// <summary>Completes once a commit holding a transfer of <paramref name="reference"/> has reached the store.</summary>
    public Task Reached(string reference)
    {
        lock (_gate) return Reaching(reference).Task;
    }

    private TaskCompletionSource Reaching(string reference)
    {
        if (!_reached.TryGetValue(reference, out var reached))
            _reached[reference] = reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return reached;
    }

    public async Task<bool[]> TransferEachAsync(IReadOnlyList<WalletTransfer> transfers, CancellationToken cancel = default)
    {
        var references = transfers.Select(t => t.Reference).Distinct().ToList();
        Task[] waits;
        lock (_gate)
        {
            foreach (var reference in references) Reaching(reference).TrySetResult();
            waits = [.. references.Where(_held.ContainsKey).Select(r => _held[r].Task)];
        }
        await Task.WhenAll(waits).ConfigureAwait(false);
        lock (_gate)
        {
            if (references.FirstOrDefault(_failing.Contains) is { } failing)
            {
                _failing.Remove(failing);
                throw new InvalidOperationException("the commit of " + failing + " failed");
            }
            var applied = new bool[transfers.Count];
            for (var i = 0; i < transfers.Count; i++)
            {
                applied[i] = Inner.TransferAsync(transfers[i].Changes, transfers[i].Kind, transfers[i].Reference, cancel).Result;
                if (applied[i]) _applied.Add(transfers[i]);
            }
            return applied;
        }
    }

    public Task<bool> TransferAsync(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, CancellationToken cancel = default) =>
        throw new InvalidOperationException("transfers are committed in groups here");

    public async Task<IReadOnlyList<AccountInfo>> GetAccountsAsync(IReadOnlyList<long> accountIds, CancellationToken cancel = default)
    {
        var found = new List<AccountInfo>();
        foreach (var id in accountIds)
            if (await Inner.GetAccountAsync(id, cancel).ConfigureAwait(false) is { } account) found.Add(account);
        return found;
    }

    public Task<AccountInfo?> GetAccountAsync(long accountId, CancellationToken cancel = default) => Inner.GetAccountAsync(accountId, cancel);

    public Task<long> GetEscrowAccountAsync(string tableKey, CancellationToken cancel = default) => Inner.GetEscrowAccountAsync(tableKey, cancel);

    public Task<long> RefundOpenEscrowsAsync(CancellationToken cancel = default) => Inner.RefundOpenEscrowsAsync(cancel);

    public Task<BotLogin> EnsureBotAsync(string name, long startingCoins, CancellationToken cancel = default) =>
        Inner.EnsureBotAsync(name, startingCoins, cancel);
}
