using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Realtime;

namespace TeenPatti.Server.Table;

/// <summary>
/// Several table servers of a cluster hear every room; each room is driven by the one holding its lease in Redis.
/// The others keep the room's members in mind and try to take the lease whenever it is free, so when the holder
/// dies its rooms are taken over within about one lease time: the new holder gives the open pot back from the
/// room's escrow and opens a fresh table, whose next game starts as usual. A holder whose renewal fails checks
/// Redis before it acts again and closes the table at once when the lease is no longer its own, so no room is
/// ever driven by two.
/// </summary>
public sealed partial class TableServer
{
    private readonly Dictionary<string, RealtimeRoomInfo> _heardRooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _heardMembers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _taking = new(StringComparer.Ordinal);
    private ConnectionMultiplexer? _redis;
    private RedisRoomLease? _leases;

    /// <summary>This server's name in the room leases; null when it drives every room alone.</summary>
    public string? LeaseOwner => _leases?.Owner;

    private async Task OpenLeasesAsync()
    {
        if (string.IsNullOrWhiteSpace(_options.Redis)) return;
        _redis = await RedisConnection.OpenAsync(_options.Redis, _log).ConfigureAwait(false);
        _leases = new RedisRoomLease(_redis.GetDatabase(), Name + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)),
            _options.LeaseDuration);
        await _loop.InvokeAsync(ScheduleLeaseTick).ConfigureAwait(false);
    }

    private void ScheduleLeaseTick() => _loop.Scheduler.After(_options.LeaseDuration / 3, () =>
    {
        if (_stopping) return;
        _ = TendLeasesAsync();
        ScheduleLeaseTick();
    });

    /// <summary>On the loop: a room this server may drive, once it holds the room's lease.</summary>
    private void RoomHeard(RealtimeRoomInfo room)
    {
        _heardRooms[room.Id] = room;
        if (!_heardMembers.ContainsKey(room.Id)) _heardMembers[room.Id] = [.. room.Members];
        _ = TakeAsync(room.Id);
    }

    private void RoomGone(string roomId)
    {
        if (_leases is null) return;
        _heardRooms.Remove(roomId);
        _heardMembers.Remove(roomId);
        if (_tables.ContainsKey(roomId)) _ = _leases.ReleaseAsync(roomId);
    }

    private void MemberHeard(string roomId, string user, bool joined)
    {
        if (_leases is null || user == Name || !_heardMembers.TryGetValue(roomId, out var members)) return;
        members.Remove(user);
        if (joined) members.Add(user);
    }

    /// <summary>Tries to take a room; on success, refunds a pot a former holder left and opens the table on the loop.</summary>
    private async Task TakeAsync(string roomId)
    {
        if (_leases is null || _stopping || !_taking.Add(roomId)) return;
        try
        {
            var fence = await _leases.TryAcquireAsync(roomId).ConfigureAwait(false);
            if (fence is null) return;
            // nobody else drives the room now: a game left open by its former driver (or by this server, when Redis
            // lost the lease) is void and its pot goes back; a new room's escrow is empty and costs one look-up
            var refunded = _store is IEscrowRefunds refunds ? await refunds.RefundEscrowAsync("table:" + roomId).ConfigureAwait(false) : 0;
            if (refunded > 0 || fence > 1)
                _log.LogInformation("table server took room {Room} over; {Coins} coins of its open game refunded", roomId, refunded);
            await _loop.InvokeAsync(() =>
            {
                if (_stopping || _tables.ContainsKey(roomId) || !_heardRooms.TryGetValue(roomId, out var room))
                {
                    if (!_tables.ContainsKey(roomId)) _ = _leases.ReleaseAsync(roomId);
                    return;
                }
                OpenTable(room, _heardMembers.GetValueOrDefault(roomId) ?? []);
            }).ConfigureAwait(false);
        }
        catch (RedisException e)
        {
            _log.LogDebug("room {Room} not taken: {Error}", roomId, e.GetType().Name);
        }
        finally
        {
            await _loop.InvokeAsync(() => _taking.Remove(roomId)).ConfigureAwait(false);
        }
    }

    /// <summary>Renews the rooms held, gives up those lost, and tries the rooms nobody holds.</summary>
    private async Task TendLeasesAsync()
    {
        if (_leases is null) return;
        foreach (var room in _leases.Held())
        {
            bool mine;
            try
            {
                mine = await _leases.RenewAsync(room).ConfigureAwait(false) || await _leases.StillHoldsAsync(room).ConfigureAwait(false);
            }
            catch (RedisException)
            {
                // Redis cannot say: a lease not renewed in time may be another's already, so stop acting on the room
                mine = false;
            }
            if (!mine) await _loop.InvokeAsync(() => LeaseLost(room)).ConfigureAwait(false);
        }
        var free = await _loop.InvokeAsync(() => _heardRooms.Keys.Where(r => !_tables.ContainsKey(r)).ToList()).ConfigureAwait(false);
        foreach (var room in free) await TakeAsync(room).ConfigureAwait(false);
    }

    private void LeaseLost(string roomId)
    {
        if (!_tables.Remove(roomId, out var table)) return;
        _log.LogWarning("table server lost the lease of room {Room}; it stops driving it", roomId);
        table.Close();
        TableClosed?.Invoke(table);
    }

    private async Task ReleaseLeasesAsync()
    {
        if (_leases is null) return;
        foreach (var room in _leases.Held())
            try { await _leases.ReleaseAsync(room).ConfigureAwait(false); }
            catch (RedisException) { /* it lapses by itself */ }
        if (_redis is not null) await _redis.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Stops renewing and writing leases, as a table server whose process died (fault injection).</summary>
    internal async Task AbandonLeasesAsync()
    {
        if (_redis is not null) await _redis.CloseAsync(allowCommandsToComplete: false).ConfigureAwait(false);
    }
}
