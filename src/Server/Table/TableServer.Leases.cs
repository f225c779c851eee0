using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Realtime;

namespace TeenPatti.Server.Table;

/// <summary>
/// Several table servers of a cluster share the rooms out: each beats a heart in Redis, and of the servers alive each
/// room is the share of one (<see cref="RoomShares"/>). A server takes the lease of the rooms of its share, hears
/// their chat, and asks the realtime service not to send it the chat of the other rooms. When a server dies its
/// heartbeat and its leases lapse together, its rooms fall to the shares of the others, and they take them over
/// within about one lease time: the new holder gives the open pot back from the room's escrow and opens a fresh
/// table, whose next game starts as usual. One round trip a tick beats the heart and renews every lease held, and a
/// tick starts only once the one before it is done. The ticks run beside the table loop, not on it: a loop held up
/// by the wallet's database calls must not let the leases lapse. What a tick learns (rooms lost, servers alive) is
/// handed to the loop, once, however many ticks pass before the loop gets to it. A holder that cannot renew in time
/// stops acting on the room, and one that finds its lease gone closes the table, so no room is ever driven by two.
/// </summary>
public sealed partial class TableServer : IRealtimeRoomListener
{
    // seat requests kept per room for a table not yet open; a room holds few players, so this is generous
    private const int MaxEarlyRequests = 32;

    // escrow refunds of rooms just taken that run at once (each holds a database connection while it runs)
    private const int ParallelRefunds = 8;

    private readonly Dictionary<string, RealtimeRoomInfo> _heardRooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _heardMembers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unheard = new(StringComparer.Ordinal);
    private readonly HashSet<string> _taking = new(StringComparer.Ordinal);
    private readonly HashSet<string> _opening = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<(string Sender, string Text)>> _earlyRequests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _inShare = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _lostLeases = new();
    private readonly CancellationTokenSource _tendStop = new();
    private IReadOnlyList<string> _liveOwners = [];
    private IReadOnlyList<string>? _roundOwners;
    private int _reviewPending;
    private Task _tending = Task.CompletedTask;
    private ConnectionMultiplexer? _redis;
    private RedisRoomLease? _leases;

    /// <summary>This server's name in the room leases; null when it drives every room alone.</summary>
    public string? LeaseOwner => _leases?.Owner;

    /// <summary>The table servers alive at the last lease round, by lease owner (read on the loop).</summary>
    public IReadOnlyList<string> LiveTableServers => _liveOwners;

    /// <summary>Rooms whose chat this server asked not to hear, as another server's share (read on the loop).</summary>
    internal IReadOnlyCollection<string> UnheardRooms => _unheard;

    /// <summary>Seat requests kept for tables not yet open (read on the loop).</summary>
    internal int EarlyRequestCount => _earlyRequests.Values.Sum(r => r.Count);

    private async Task OpenLeasesAsync()
    {
        if (string.IsNullOrWhiteSpace(_options.Redis)) return;
        _redis = await RedisConnection.OpenAsync(_options.Redis, _log).ConfigureAwait(false);
        _leases = new RedisRoomLease(_redis.GetDatabase(), Name + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)),
            _options.LeaseDuration, _loop.Scheduler.Clock);
        // alive before the first room is heard, so the shares count this server from the start
        var first = await _leases.TendAsync().ConfigureAwait(false);
        await _loop.InvokeAsync(() => SetLiveOwners(first.LiveOwners)).ConfigureAwait(false);
        _tending = TendLeasesAsync(_tendStop.Token);
    }

    /// <summary>On the loop, after a (re)connect: the realtime service lists every room again.</summary>
    private void ForgetHeardRooms()
    {
        if (_leases is null) return;
        foreach (var room in _heardRooms.Keys.Where(r => !_tables.ContainsKey(r) && !_taking.Contains(r)).ToList()) _heardRooms.Remove(room);
        _unheard.Clear();
    }

    /// <summary>On the loop: a room of the cluster, heard in full until it proves to be another server's share.</summary>
    private void RoomHeard(RealtimeRoomInfo room)
    {
        _heardRooms[room.Id] = room;
        _heardMembers[room.Id] = [.. room.Members];
        _unheard.Remove(room.Id);
        if (_opening.Remove(room.Id))
        {
            // taken, and heard again with its members (the link to the realtime service came back meanwhile)
            _taking.Remove(room.Id);
            if (_leases?.Holds(room.Id) == true && !_stopping) OpenTable(room, room.Members);
            else _ = ReleaseQuietlyAsync(room.Id);
            return;
        }
        if (TableSettings.FromRoomProperties(room.Properties, out _) is null) { Unhear(room.Id); return; }
        if (InShare(room.Id)) StartTaking([room.Id]);
        else Unhear(room.Id);
    }

    private void RoomGone(string roomId)
    {
        if (_leases is null) return;
        _heardRooms.Remove(roomId);
        _heardMembers.Remove(roomId);
        _unheard.Remove(roomId);
        _earlyRequests.Remove(roomId);
        _inShare.Remove(roomId);
        // a take still under way lets the room go when it finds the room gone; one waiting to hear it, here
        if (_opening.Remove(roomId)) _taking.Remove(roomId);
        else if (!_tables.ContainsKey(roomId)) return;
        _ = ReleaseQuietlyAsync(roomId);
    }

    private void MemberHeard(string roomId, string user, bool joined)
    {
        if (_leases is null || user == Name) return;
        if (!joined && _earlyRequests.TryGetValue(roomId, out var early)) early.RemoveAll(r => r.Sender == user);
        if (!_heardMembers.TryGetValue(roomId, out var members)) return;
        members.Remove(user);
        if (joined) members.Add(user);
    }

    /// <summary>
    /// A room chat for a room without a table here. A seat request for a room this server is about to drive is kept,
    /// and answered when the table opens: a player asks once, perhaps before any table server has taken the room.
    /// </summary>
    private void EarlyChat(string sender, string roomId, string text)
    {
        if (_leases is null || !_heardRooms.ContainsKey(roomId) || _unheard.Contains(roomId)) return;
        if (TableRequest.Read(text)?.Tag != TableTag.GameRequest) return;
        if (!_earlyRequests.TryGetValue(roomId, out var early)) _earlyRequests[roomId] = early = [];
        early.RemoveAll(r => r.Sender == sender);
        if (early.Count < MaxEarlyRequests) early.Add((sender, text));
    }

    /// <summary>On opening a table: the seat requests heard before, in the order they came, from those still there.</summary>
    private void AnswerEarlyRequests(TableGame table)
    {
        if (!_earlyRequests.Remove(table.RoomId, out var early)) return;
        foreach (var (sender, text) in early)
            if (table.Members.Contains(sender)) table.ChatReceived(sender, text);
    }

    private bool InShare(string roomId)
    {
        if (_leases is null) return true;
        if (!_inShare.TryGetValue(roomId, out var mine))
            _inShare[roomId] = mine = RoomShares.OwnerOf(roomId, _liveOwners) == _leases.Owner;
        return mine;
    }

    private void SetLiveOwners(IReadOnlyList<string> owners)
    {
        if (_leases is null) return;
        // this server counts itself alive while it beats, whatever the last answer said
        if (!owners.Contains(_leases.Owner)) owners = [.. owners, _leases.Owner];
        if (owners.Order(StringComparer.Ordinal).SequenceEqual(_liveOwners.Order(StringComparer.Ordinal))) return;
        _log.LogInformation("table servers alive: {Count}", owners.Count);
        _liveOwners = owners;
        _inShare.Clear();
    }

    /// <summary>On the loop: the realtime service stops sending this server a room it does not drive.</summary>
    private void Unhear(string roomId)
    {
        if (_tables.ContainsKey(roomId) || _taking.Contains(roomId) || !_unheard.Add(roomId)) return;
        _heardMembers.Remove(roomId);
        _earlyRequests.Remove(roomId);
        _client?.UnsubscribeRoom(roomId);
    }

    /// <summary>On the loop: tries to take the rooms not already driven or being taken here, in one round trip.</summary>
    private void StartTaking(IEnumerable<string> rooms)
    {
        if (_leases is null || _stopping) return;
        var batch = rooms.Where(r => !_tables.ContainsKey(r) && _taking.Add(r)).ToList();
        if (batch.Count > 0) _ = TakeAsync(batch);
    }

    /// <summary>
    /// Takes what it can of the rooms; each one taken has a pot its former holder left refunded, then opens. The
    /// refunds (a database round trip each, even for a new room's empty escrow) run a few at a time, so a burst of
    /// new rooms opens in a fraction of the time one after another would take.
    /// </summary>
    private async Task TakeAsync(IReadOnlyList<string> rooms)
    {
        IReadOnlyList<long?> fences;
        try
        {
            fences = await _leases!.TryAcquireAsync(rooms).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            _log.LogDebug("{Count} rooms not taken: {Error}", rooms.Count, e.GetType().Name);
            await _loop.InvokeAsync(() => { foreach (var r in rooms) _taking.Remove(r); }).ConfigureAwait(false);
            return;
        }
        // another server holds these (it took them first, or held them before this one counted): not heard here
        var others = rooms.Where((_, i) => fences[i] is null).ToList();
        if (others.Count > 0)
            await _loop.InvokeAsync(() =>
            {
                foreach (var room in others)
                {
                    _taking.Remove(room);
                    if (_heardRooms.ContainsKey(room)) Unhear(room);
                }
            }).ConfigureAwait(false);
        var taken = rooms.Select((room, i) => (Room: room, Fence: fences[i])).Where(t => t.Fence is not null).ToList();
        await Parallel.ForEachAsync(taken, new ParallelOptions { MaxDegreeOfParallelism = ParallelRefunds },
            async (t, _) => await OpenTakenAsync(t.Room, t.Fence!.Value).ConfigureAwait(false)).ConfigureAwait(false);
    }

    private async Task OpenTakenAsync(string room, long fence)
    {
        try
        {
            // nobody else drives the room now: a game left open by its former driver (or by this server, when
            // Redis lost the lease) is void and its pot goes back; a new room's escrow is empty and costs one look-up
            var refunded = _store is IEscrowRefunds refunds ? await refunds.RefundEscrowAsync("table:" + room).ConfigureAwait(false) : 0;
            if (refunded > 0 || fence > 1)
                _log.LogInformation("table server took room {Room} over; {Coins} coins of its open game refunded", room, refunded);
        }
        catch (Exception e)
        {
            // no table without the refund: the room goes back, to be taken again on a later round
            _log.LogWarning("room {Room} not taken: its escrow could not be refunded ({Error})", room, e.GetType().Name);
            await ReleaseQuietlyAsync(room).ConfigureAwait(false);
            await _loop.InvokeAsync(() => _taking.Remove(room)).ConfigureAwait(false);
            return;
        }
        await _loop.InvokeAsync(() => Opening(room)).ConfigureAwait(false);
    }

    /// <summary>On the loop, the lease held: opens the table, first hearing the room again if it was another's.</summary>
    private void Opening(string roomId)
    {
        if (_stopping || _tables.ContainsKey(roomId) || !_heardRooms.TryGetValue(roomId, out var room))
        {
            _taking.Remove(roomId);
            if (!_tables.ContainsKey(roomId)) _ = ReleaseQuietlyAsync(roomId);
            return;
        }
        if (_unheard.Contains(roomId))
        {
            // the members are read once the room's chat reaches this server again: see OnRoomSubscribed
            _opening.Add(roomId);
            _client?.SubscribeRoom(roomId);
            return;
        }
        _taking.Remove(roomId);
        OpenTable(room, _heardMembers.GetValueOrDefault(roomId) ?? []);
    }

    public void OnRoomSubscribed(byte result, string roomId)
    {
        if (!_opening.Contains(roomId)) return;
        if (result != RealtimeResult.Success)
        {
            _opening.Remove(roomId);
            GiveBack(roomId);
            return;
        }
        _unheard.Remove(roomId);
        _heardMembers[roomId] = [];
        _client?.RequestLiveRoomInfo(roomId);
    }

    public void OnLiveRoomInfo(byte result, RealtimeRoomInfo room)
    {
        if (!_opening.Remove(room.Id)) return;
        if (result != RealtimeResult.Success || _leases?.Holds(room.Id) != true || _stopping)
        {
            GiveBack(room.Id);
            return;
        }
        _taking.Remove(room.Id);
        _heardRooms[room.Id] = room;
        OpenTable(room, room.Members.Concat(_heardMembers.GetValueOrDefault(room.Id) ?? []).Distinct(StringComparer.Ordinal));
    }

    private void GiveBack(string roomId)
    {
        _taking.Remove(roomId);
        _ = ReleaseQuietlyAsync(roomId);
    }

    /// <summary>
    /// The lease rounds, one every third of a lease, each started once the one before it is done: the heartbeat and
    /// every renewal in one round trip. When Redis cannot answer, the rooms whose last renewal is getting old are
    /// given up. Then the loop is asked to review the rooms, unless it has not yet got to the last request.
    /// </summary>
    private async Task TendLeasesAsync(CancellationToken stop)
    {
        var every = _options.LeaseDuration / 3;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(every, _loop.Scheduler.Clock, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            try
            {
                var round = await _leases!.TendAsync().ConfigureAwait(false);
                foreach (var room in round.Lost) _lostLeases.Enqueue(room);
                Volatile.Write(ref _roundOwners, round.LiveOwners);
            }
            catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
            {
                // Redis cannot say: a lease not renewed in time may be another's already, so stop acting on the room
                foreach (var room in _leases!.GiveUpOverdue()) _lostLeases.Enqueue(room);
                Volatile.Write(ref _roundOwners, null);
                _log.LogDebug("lease round failed: {Error}", e.GetType().Name);
            }
            if (Interlocked.Exchange(ref _reviewPending, 1) == 1) continue;
            try { _loop.Post(ReviewRooms); }
            catch (ObjectDisposedException) { return; }
        }
    }

    /// <summary>
    /// On the loop, after a lease round: the rooms lost are closed; then, if the round reached Redis, the rooms of
    /// this server's share that nobody drives are tried and the others are no longer heard.
    /// </summary>
    private void ReviewRooms()
    {
        Volatile.Write(ref _reviewPending, 0);
        while (_lostLeases.TryDequeue(out var room)) LeaseLost(room);
        if (_stopping || Volatile.Read(ref _roundOwners) is not { } owners) return;
        SetLiveOwners(owners);
        var share = new List<string>();
        foreach (var (room, info) in _heardRooms)
        {
            if (_tables.ContainsKey(room) || _taking.Contains(room)) continue;
            if (InShare(room) && TableSettings.FromRoomProperties(info.Properties, out _) is not null) share.Add(room);
            else if (!_unheard.Contains(room)) Unhear(room);
        }
        StartTaking(share);
    }

    private void LeaseLost(string roomId)
    {
        if (!_tables.Remove(roomId, out var table)) return;
        _log.LogWarning("table server lost the lease of room {Room}; it stops driving it", roomId);
        table.Close();
        TableClosed?.Invoke(table);
    }

    private async Task ReleaseQuietlyAsync(string roomId)
    {
        try { await _leases!.ReleaseAsync(roomId).ConfigureAwait(false); }
        catch (Exception e) when (e is RedisException or TimeoutException) { /* it lapses by itself */ }
    }

    private async Task ReleaseLeasesAsync()
    {
        if (_leases is null) return;
        await _tendStop.CancelAsync().ConfigureAwait(false);
        await _tending.ConfigureAwait(false);
        await Task.WhenAll(_leases.Held().Select(ReleaseQuietlyAsync)).ConfigureAwait(false);
        try { await _leases.TendAsync(beating: false).ConfigureAwait(false); }
        catch (Exception e) when (e is RedisException or TimeoutException) { /* the heartbeat lapses by itself */ }
        if (_redis is not null) await _redis.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Stops renewing and writing leases, as a table server whose process died (fault injection).</summary>
    internal async Task AbandonLeasesAsync()
    {
        await _tendStop.CancelAsync().ConfigureAwait(false);
        if (_redis is not null) await _redis.CloseAsync(allowCommandsToComplete: false).ConfigureAwait(false);
    }
}
