using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

/// <summary>
/// Commits the tables' wallet transfers away from the table loop. A table hands a transfer over and goes on; the
/// writer takes every transfer waiting at that moment and commits them together (one transaction, one flush, when
/// the store can group them), each still checked on its own, then hands each answer back onto the loop in the
/// order the transfers came. While the store is unreachable, or the transaction as a whole fails, the transfers
/// are answered as refused, so each table takes its refusal path.
/// </summary>
public sealed class WalletWriter : IAsyncDisposable
{
    /// <summary>Most transfers committed together.</summary>
    public const int MaxGroup = 512;

    private readonly IWalletStore _store;
    private readonly TableLoop _loop;
    private readonly ILogger _log;
    // one queue per lane; a game's transfers (one reference) always take the same lane, so they keep their order
    private readonly Channel<Pending>[] _lanes;
    private readonly Channel<PendingRead> _reads = Channel.CreateUnbounded<PendingRead>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task[] _writing;
    private readonly Task _reading;
    private long _transfers;
    private long _commits;
    private long _taken;
    private volatile bool _abandoned;

    /// <summary>
    /// A writer over <paramref name="store"/>. With more than one of <paramref name="lanes"/> the groups of different
    /// games are committed side by side, each on a connection of its own: for a database server, where one
    /// connection's commits run one after another while the server has cores to spare. A file database takes one
    /// writer at a time, so it gets one lane.
    /// </summary>
    public WalletWriter(IWalletStore store, TableLoop loop, ILogger? log = null, int lanes = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lanes, 1);
        _store = store;
        _loop = loop;
        _log = log ?? NullLogger.Instance;
        _lanes = [.. Enumerable.Range(0, lanes).Select(_ => Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true }))];
        _writing = [.. _lanes.Select(lane => Task.Run(() => WriteAllAsync(lane)))];
        _reading = Task.Run(ReadAllAsync);
    }

    /// <summary>Transfers answered so far.</summary>
    public long Transfers => Interlocked.Read(ref _transfers);

    /// <summary>Commits made for them (fewer than the transfers when they were grouped).</summary>
    public long Commits => Interlocked.Read(ref _commits);

    /// <summary>Transfers taken from the queue so far, answered or still being committed.</summary>
    public long Taken => Interlocked.Read(ref _taken);

    /// <summary>
    /// Queues one transfer; <paramref name="done"/> runs later on the loop with whether it was applied. A caller's
    /// mistake (see <see cref="IWalletStore.TransferAsync"/>) throws here, before anything is queued.
    /// </summary>
    public void Submit(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, Action<bool> done)
    {
        TransferRules.Check(changes, kind, reference);
        var lane = _lanes.Length == 1 ? _lanes[0] : _lanes[(int)((uint)StringComparer.Ordinal.GetHashCode(reference) % (uint)_lanes.Length)];
        if (!lane.Writer.TryWrite(new Pending(new WalletTransfer(changes, kind, reference), done)))
            _loop.Post(() => done(false)); // stopped: nothing more is committed
    }

    /// <summary>
    /// Reads accounts off the loop, beside the commits (a read waits for no transfer); <paramref name="done"/> runs
    /// later on the loop with each account in the order asked, null where there is none or the store is unreachable.
    /// The reads waiting at one moment go to the store together (one query where it can), so a burst of games
    /// starting at once takes one database connection, not one per seat.
    /// </summary>
    public void Read(IReadOnlyList<long> accountIds, Action<AccountInfo?[]> done)
    {
        if (!_reads.Writer.TryWrite(new PendingRead(accountIds, done)))
            _loop.Post(() => done(new AccountInfo?[accountIds.Count])); // stopped: nothing more is read
    }

    private async Task ReadAllAsync()
    {
        var group = new List<PendingRead>(MaxGroup);
        while (await _reads.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            group.Clear();
            while (group.Count < MaxGroup && _reads.Reader.TryRead(out var pending)) group.Add(pending);
            var found = await ReadGroupAsync(group.SelectMany(r => r.Ids).Distinct().ToList()).ConfigureAwait(false);
            var answers = new Action[group.Count];
            for (var i = 0; i < group.Count; i++)
            {
                var (ids, done) = (group[i].Ids, group[i].Done);
                answers[i] = () => done([.. ids.Select(id => found.GetValueOrDefault(id))]);
            }
            try { _loop.PostAll(answers); }
            catch (ObjectDisposedException) { return; } // stopped: nobody waits for the answers
        }
    }

    private async Task<Dictionary<long, AccountInfo>> ReadGroupAsync(List<long> ids)
    {
        try
        {
            if (_store is IAccountBatchReads batch)
                return (await batch.GetAccountsAsync(ids).ConfigureAwait(false)).ToDictionary(a => a.Id);
            // a store without one query for all reads them one after another, on one connection at a time
            var found = new Dictionary<long, AccountInfo>();
            foreach (var id in ids)
                if (await _store.GetAccountAsync(id).ConfigureAwait(false) is { } account) found[account.Id] = account;
            return found;
        }
        catch (Exception e)
        {
            // whatever went wrong, the tables hear back: each waits for its answer before it goes on
            var level = e is AccountStoreUnavailableException ? LogLevel.Warning : LogLevel.Error;
            _log.Log(level, "wallet: {Count} accounts not read ({Error}): {Message}", ids.Count, e.GetType().Name, e.Message);
            return [];
        }
    }

    private async Task WriteAllAsync(Channel<Pending> lane)
    {
        var group = new List<Pending>(MaxGroup);
        var transfers = new List<WalletTransfer>(MaxGroup);
        while (await lane.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            group.Clear();
            transfers.Clear();
            while (group.Count < MaxGroup && lane.Reader.TryRead(out var pending))
            {
                group.Add(pending);
                transfers.Add(pending.Transfer);
            }
            Interlocked.Add(ref _taken, group.Count);
            if (_abandoned) continue;
            var applied = await CommitAsync(transfers).ConfigureAwait(false);
            Interlocked.Add(ref _transfers, group.Count);
            var answers = new Action[group.Count];
            for (var i = 0; i < group.Count; i++)
            {
                var (done, ok) = (group[i].Done, applied[i]);
                answers[i] = () => done(ok);
            }
            _loop.PostAll(answers);
        }
    }

    private async Task<bool[]> CommitAsync(List<WalletTransfer> transfers)
    {
        try
        {
            if (_store is IWalletBatchStore batch)
            {
                Interlocked.Increment(ref _commits);
                return await batch.TransferEachAsync(transfers).ConfigureAwait(false);
            }
            var applied = new bool[transfers.Count];
            for (var i = 0; i < transfers.Count; i++)
            {
                Interlocked.Increment(ref _commits);
                applied[i] = await StoreTableWallet.TransferOrRefuseAsync(_store, transfers[i].Changes, transfers[i].Kind, transfers[i].Reference, _log)
                    .ConfigureAwait(false);
            }
            return applied;
        }
        catch (Exception e)
        {
            // nothing of the group was applied: each table refuses its step, and its pot stays where it was
            var level = e is AccountStoreUnavailableException ? LogLevel.Warning : LogLevel.Error;
            _log.Log(level, "wallet: {Count} transfers refused, their commit failed: {Message}", transfers.Count, e.Message);
            return new bool[transfers.Count];
        }
    }

    /// <summary>Commits what is queued (waiting at most a few seconds), then stops; later transfers are refused.</summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var lane in _lanes) lane.Writer.TryComplete();
        _reads.Writer.TryComplete();
        try
        {
            await Task.WhenAll([.. _writing, _reading]).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            _log.LogWarning("wallet: the last transfers were not committed in time");
        }
    }

    /// <summary>
    /// Stops at once, as a process that died: the transfers still queued are neither committed nor answered (one
    /// being committed right now may still land, its coins then waiting in the escrow for the refund).
    /// </summary>
    public void Abandon()
    {
        _abandoned = true;
        foreach (var lane in _lanes) lane.Writer.TryComplete();
        _reads.Writer.TryComplete();
    }

    private readonly record struct Pending(WalletTransfer Transfer, Action<bool> Done);

    private readonly record struct PendingRead(IReadOnlyList<long> Ids, Action<AccountInfo?[]> Done);
}
