using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

public sealed partial class TableGame
{
    // what reached the table while it waited for the wallet, handled in arrival order once the wallet has answered
    private readonly Queue<Action> _held = new();
    private int _transfersOpen;
    private int _readsOpen;
    private bool _releasing;
    private bool _closed;

    /// <summary>Wallet transfers this table has handed over and not yet heard back about.</summary>
    public int TransfersOpen => _transfersOpen;

    /// <summary>
    /// Handles an outside event (a request, a member change, a timer) now, or, while a wallet transfer of this table
    /// is open, once every open transfer has been answered and the events before it are handled. So the game sees
    /// each step whole, exactly as when the loop waited for the store, while the loop serves other tables meanwhile.
    /// </summary>
    private void Deliver(Action handle)
    {
        if (_closed) return;
        _held.Enqueue(handle);
        ReleaseHeld();
    }

    /// <summary>
    /// Hands one transfer of this game to the wallet; <paramref name="then"/> gets its answer. Callers make this
    /// their last step: what follows the transfer belongs in <paramref name="then"/>. A closed table drops the
    /// answer: its coins are in the ledger either way, and an open pot waits in the escrow for the refund.
    /// </summary>
    private void Move(IReadOnlyList<WalletChange> changes, LedgerKind kind, Action<bool> then)
    {
        _transfersOpen++;
        _wallet.Transfer(changes, kind, _reference, applied =>
        {
            _transfersOpen--;
            if (_closed) return;
            try
            {
                then(applied);
            }
            finally
            {
                // a step that failed is reported by the loop; what waited behind it still gets its turn
                ReleaseHeld();
            }
        });
    }

    private void ReleaseHeld()
    {
        if (_releasing) return;
        _releasing = true;
        try
        {
            while (_transfersOpen == 0 && _readsOpen == 0 && !_closed && _held.TryDequeue(out var next)) next();
        }
        finally
        {
            _releasing = false;
        }
    }

    /// <summary>
    /// Reads the accounts for a step of this game, holding what reaches the table meanwhile as a transfer does;
    /// <paramref name="then"/> gets them in the order asked (null where unreadable). A closed table drops the answer.
    /// </summary>
    private void Read(IReadOnlyList<long> accountIds, Action<AccountInfo?[]> then)
    {
        _readsOpen++;
        _wallet.Accounts(accountIds, accounts =>
        {
            _readsOpen--;
            if (_closed) return;
            try
            {
                then(accounts);
            }
            finally
            {
                ReleaseHeld();
            }
        });
    }

    /// <summary>A timer of this table: it fires through <see cref="Deliver"/>, and not at all once cancelled.</summary>
    private IScheduledCall After(TimeSpan delay, Action action)
    {
        var call = new HeldCall();
        call.Inner = _scheduler.After(delay, () => Deliver(() =>
        {
            if (!call.Cancelled) action();
        }));
        return call;
    }

    private sealed class HeldCall : IScheduledCall
    {
        public IScheduledCall? Inner { get; set; }
        public bool Cancelled { get; private set; }

        public void Cancel()
        {
            Cancelled = true;
            Inner?.Cancel();
        }
    }
}
