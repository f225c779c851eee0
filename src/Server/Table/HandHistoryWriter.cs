using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

/// <summary>
/// Writes finished games to the hand history away from the table loop: <see cref="Add"/> only queues the game; one
/// background task builds the players' hands and writes everything queued since its last write in one transaction.
/// The queue is bounded: when the database cannot keep up for a long while, the oldest waiting game is dropped
/// (and counted) rather than the loop made to wait.
/// </summary>
public sealed class HandHistoryWriter : IHandHistorySink, IAsyncDisposable
{
    /// <summary>Games that may wait for the database.</summary>
    public const int QueueLength = 1024;

    private readonly IHandHistoryStore _store;
    private readonly int _keepPerPlayer;
    private readonly ILogger _log;
    private readonly Channel<FinishedGame> _queue;
    private readonly Task _writing;
    private long _dropped;
    private long _written;

    public HandHistoryWriter(IHandHistoryStore store, int keepPerPlayer, ILogger? log = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(keepPerPlayer);
        _store = store;
        _keepPerPlayer = keepPerPlayer;
        _log = log ?? NullLogger.Instance;
        _queue = Channel.CreateBounded<FinishedGame>(
            new BoundedChannelOptions(QueueLength) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true },
            _ => Interlocked.Increment(ref _dropped));
        _writing = Task.Run(WriteAllAsync);
    }

    /// <summary>The writer for <paramref name="store"/>, or null when that store keeps no hand history.</summary>
    public static HandHistoryWriter? For(IWalletStore store, int keepPerPlayer, ILoggerFactory? logs = null) =>
        store is IHandHistoryStore hands ? new HandHistoryWriter(hands, keepPerPlayer, logs?.CreateLogger("TeenPatti.Server.HandHistory")) : null;

    /// <summary>Games dropped because the queue was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Player hands written so far.</summary>
    public long Written => Interlocked.Read(ref _written);

    public void Add(FinishedGame game) => _queue.Writer.TryWrite(game);

    private async Task WriteAllAsync()
    {
        var batch = new List<PlayerHand>();
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < 500 && _queue.Reader.TryRead(out var game))
                batch.AddRange(HandRecordBuilder.Build(game));
            try
            {
                await _store.SaveHandsAsync(batch, _keepPerPlayer).ConfigureAwait(false);
                Interlocked.Add(ref _written, batch.Count);
            }
            catch (Exception e)
            {
                // the game is settled in the ledger already; only its history is lost
                _log.LogWarning("hand history: {Count} hands not written: {Reason}", batch.Count, e.GetType().Name);
            }
        }
    }

    /// <summary>Writes what is queued (waiting at most a few seconds), then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        try
        {
            await _writing.WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            _log.LogWarning("hand history: the last hands were not written in time");
        }
    }
}
