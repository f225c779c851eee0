using TeenPatti.Server.Accounts;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>
/// A table wallet whose transfers, and with <paramref name="holdReads"/> its account reads, wait until the test lets
/// them through, as commits still on their way to disk and reads still on their way back from the database.
/// </summary>
internal sealed class HeldTableWallet(ITableWallet inner, bool holdTransfers = true, bool holdReads = false) : ITableWallet
{
    private readonly List<(IReadOnlyList<WalletChange> Changes, LedgerKind Kind, string Reference, Action<bool> Done)> _open = [];
    private readonly List<(IReadOnlyList<long> Ids, Action<AccountInfo?[]> Done)> _reads = [];

    public long Escrow => inner.Escrow;

    /// <summary>Transfers handed over and not yet let through.</summary>
    public int Open => _open.Count;

    /// <summary>The kinds of the open transfers, in the order they came.</summary>
    public IEnumerable<LedgerKind> OpenKinds => _open.Select(t => t.Kind);

    /// <summary>The accounts of each read asked for and not yet answered, in the order they came.</summary>
    public IEnumerable<IReadOnlyList<long>> OpenReads => _reads.Select(r => r.Ids);

    public AccountInfo? Account(long accountId) => inner.Account(accountId);

    public void Accounts(IReadOnlyList<long> accountIds, Action<AccountInfo?[]> done)
    {
        if (holdReads) _reads.Add((accountIds, done));
        else inner.Accounts(accountIds, done);
    }

    public void Transfer(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, Action<bool> done)
    {
        if (holdTransfers) _open.Add((changes, kind, reference, done));
        else inner.Transfer(changes, kind, reference, done);
    }

    /// <summary>Commits every open transfer in order, then answers each, in order (the answers may open new ones).</summary>
    public void Release()
    {
        var now = _open.ToList();
        _open.Clear();
        var answers = new List<(Action<bool> Done, bool Applied)>();
        foreach (var t in now) inner.Transfer(t.Changes, t.Kind, t.Reference, applied => answers.Add((t.Done, applied)));
        foreach (var (done, applied) in answers) done(applied);
    }

    /// <summary>Reads every open read from the store as it is now, then answers each, in order (the answers may open new ones).</summary>
    public void ReleaseReads()
    {
        var now = _reads.ToList();
        _reads.Clear();
        var answers = new List<(Action<AccountInfo?[]> Done, AccountInfo?[] Accounts)>();
        foreach (var r in now) inner.Accounts(r.Ids, accounts => answers.Add((r.Done, accounts)));
        foreach (var (done, accounts) in answers) done(accounts);
    }
}
