using TeenPatti.Server.Accounts;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>A table wallet whose transfers wait until the test lets them through, as commits still on their way to disk.</summary>
internal sealed class HeldTableWallet(ITableWallet inner) : ITableWallet
{
    private readonly List<(IReadOnlyList<WalletChange> Changes, LedgerKind Kind, string Reference, Action<bool> Done)> _open = [];

    public long Escrow => inner.Escrow;

    /// <summary>Transfers handed over and not yet let through.</summary>
    public int Open => _open.Count;

    /// <summary>The kinds of the open transfers, in the order they came.</summary>
    public IEnumerable<LedgerKind> OpenKinds => _open.Select(t => t.Kind);

    public AccountInfo? Account(long accountId) => inner.Account(accountId);

    public void Transfer(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, Action<bool> done) =>
        _open.Add((changes, kind, reference, done));

    /// <summary>Commits every open transfer in order, then answers each, in order (the answers may open new ones).</summary>
    public void Release()
    {
        var now = _open.ToList();
        _open.Clear();
        var answers = new List<(Action<bool> Done, bool Applied)>();
        foreach (var t in now) inner.Transfer(t.Changes, t.Kind, t.Reference, applied => answers.Add((t.Done, applied)));
        foreach (var (done, applied) in answers) done(applied);
    }
}
