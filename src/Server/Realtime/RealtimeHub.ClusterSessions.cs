using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// Sessions of a cluster node. A player's session is named in Redis while it lives, so its user has one session in
/// the whole cluster; when its link drops it moves to Redis with its allowance, and the frames its room sends
/// meanwhile are kept there, so any node can recover it. Each node beats a heart in Redis: when one stops, the
/// first node to notice turns that node's sessions into dropped ones, and the nodes end dropped sessions whose
/// allowance has passed.
/// </summary>
internal sealed partial class RealtimeHub
{
    private int _upkeepRunning;

    private async Task ClusterConnectAsync(RealtimeConnection c, string user, int allowance, int? recoverId)
    {
        try
        {
            if (recoverId is { } id) await ClusterRecoverAsync(c, user, id).ConfigureAwait(false);
            else await ClusterOpenAsync(c, user, allowance).ConfigureAwait(false);
        }
        catch (Exception e) when (IsRedisFailure(e))
        {
            log.LogWarning("Redis failed during a connect: {Error}", e.GetType().Name);
            Refuse(c, "cluster store unavailable");
        }
    }

    private async Task ClusterOpenAsync(RealtimeConnection c, string user, int allowance)
    {
        var isServer = string.Equals(user, Options.TableServerName, StringComparison.Ordinal);
        int id;
        lock (_gate) id = NewSessionId();
        // a table server is one per node and holds nothing in Redis; a player's name is taken cluster-wide
        if (!isServer && !await Cluster!.Sessions.OpenAsync(id, user, allowance, Cluster.Node).ConfigureAwait(false))
        {
            c.Send(RealtimeWire.Result(ConnectAnswer, RealtimeResult.AuthenticationError));
            return;
        }
        RealtimeSession s;
        lock (_gate)
        {
            if (c.Session is not null || _stopping || _byUser.ContainsKey(user))
            {
                c.Send(RealtimeWire.Result(ConnectAnswer, isServer ? RealtimeResult.AuthenticationError : RealtimeResult.BadRequest));
                if (!isServer) _ = Cluster!.Sessions.EndAsync(id, user);
                return;
            }
            s = new RealtimeSession(id, user, isServer, allowance);
            _byUser.Add(user, s);
            _byId.Add(id, s);
            s.Connection = c;
            c.Session = s;
            c.EverAuthenticated = true;
            log.LogDebug("session {Session} opened for {User} on node {Node}", s.Id, s.User, Cluster!.Node);
            c.Send(RealtimeWire.Frame(ConnectAnswer, w =>
            {
                w.WriteNumber("result", RealtimeResult.Success);
                w.WriteNumber("session", s.Id);
            }));
        }
        if (!isServer) return;
        // hear every room first, then list them, so no room created meanwhile is missed (one seen twice counts once)
        await Cluster.Bus.ListenToAllAsync(OnRoomMessage).ConfigureAwait(false);
        foreach (var room in await Cluster.Rooms.AllAsync().ConfigureAwait(false))
            lock (_gate)
            {
                if (s.Ended || !s.HeardIds.Add(room.Id)) continue;
                if (!_heard.TryGetValue(room.Id, out var set)) _heard[room.Id] = set = [];
                set.Add(s);
                Deliver(s, RealtimeWire.RoomAdded(room));
            }
    }

    private async Task ClusterRecoverAsync(RealtimeConnection c, string user, int id)
    {
        var kept = await Cluster!.Sessions.KeptAsync(id, user).ConfigureAwait(false);
        if (kept is null) { Refuse(c, "no such session"); return; }
        var s = new RealtimeSession(id, user, false, kept.Value.Allowance) { HeardWhileRecovering = [] };
        // hear the room before taking the session, so nothing sent between the two is lost; what was kept for it and
        // also heard is told apart by the room's message numbers
        if (kept.Value.Room is { } room)
        {
            s.JoinedId = room;
            await HearAsync(s, room).ConfigureAwait(false);
        }
        var taken = await Cluster.Sessions.TakeAsync(id, user, Cluster.Node).ConfigureAwait(false);
        lock (_gate)
        {
            if (taken is null || c.Session is not null || _stopping || _byUser.ContainsKey(user))
            {
                foreach (var r in s.HeardIds.ToList()) Unhear(s, r);
                if (taken is not null) _ = ClusterEndAsync(s, "disconnected");
                Refuse(c, "no such session");
                return;
            }
            _byUser.Add(user, s);
            _byId.Add(id, s);
            s.Connection = c;
            c.Session = s;
            c.EverAuthenticated = true;
            log.LogDebug("session {Session} of {User} recovered on node {Node}", s.Id, s.User, Cluster.Node);
            c.Send(RealtimeWire.Frame(ConnectAnswer, w =>
            {
                w.WriteNumber("result", RealtimeResult.Recovered);
                w.WriteNumber("session", s.Id);
                if (taken.Lost > 0) w.WriteNumber("lost", taken.Lost);
            }));
            foreach (var (_, frame) in taken.Frames) c.Send(frame);
            foreach (var m in s.HeardWhileRecovering!)
                if (m.Sequence > taken.RoomSequence) c.Send(m.Frame);
            s.HeardWhileRecovering = null;
        }
        if (s.JoinedId is { } joined)
            await Publish(new RoomBroadcast(joined, RealtimeWire.UserEvent(RealtimeOperation.UserResumed, joined, user), user, null)).ConfigureAwait(false);
    }

    private void ClusterConnectionClosed(RealtimeConnection c)
    {
        RealtimeSession? s;
        lock (_gate)
        {
            s = c.Session;
            c.Session = null;
            if (s is null || s.Connection != c) return;
            lock (s.Gate) s.Connection = null;
        }
        _ = ClusterDroppedAsync(s);
    }

    private async Task ClusterDroppedAsync(RealtimeSession s)
    {
        try
        {
            if (_abandoned) return;
            if (s.IsServer || s.AllowanceSeconds == 0 || _stopping)
            {
                await ClusterEndAsync(s, "disconnected").ConfigureAwait(false);
                return;
            }
            lock (_gate) Forget(s);
            // kept in Redis from here on: the room's frames are buffered there for it, whichever node publishes them
            await Cluster!.Sessions.DropAsync(s.Id, s.User, s.AllowanceSeconds, Cluster.Node, Time.GetUtcNow()).ConfigureAwait(false);
            log.LogDebug("session {Session} of {User} dropped; recoverable for {Seconds} s", s.Id, s.User, s.AllowanceSeconds);
            if (s.JoinedId is { } room)
                await Publish(new RoomBroadcast(room, RealtimeWire.UserEvent(RealtimeOperation.UserPaused, room, s.User), s.User, null)).ConfigureAwait(false);
        }
        catch (Exception e) when (IsRedisFailure(e))
        {
            log.LogWarning("Redis failed while a session dropped: {Error}", e.GetType().Name);
        }
    }

    /// <summary>Ends a session of this node for good: it leaves its room, and the rooms it made that nobody joined go.</summary>
    private async Task ClusterEndAsync(RealtimeSession s, string reason)
    {
        string? room;
        lock (_gate)
        {
            if (s.Ended) return;
            room = s.JoinedId;
            Forget(s);
            s.Ended = true;
            s.JoinedId = null;
        }
        if (_abandoned) return;
        if (!s.IsServer) await Cluster!.Sessions.EndAsync(s.Id, s.User).ConfigureAwait(false);
        log.LogDebug("session {Session} of {User} ended ({Reason})", s.Id, s.User, reason);
        if (room is not null) await ClusterUserLeftAsync(s.User, room, reason).ConfigureAwait(false);
        if (!s.IsServer) await ClusterRemoveEmptyRoomsOfAsync(s.User).ConfigureAwait(false);
    }

    /// <summary>Under the lock: the session is no longer one of this node's.</summary>
    private void Forget(RealtimeSession s)
    {
        if (_byId.TryGetValue(s.Id, out var mine) && mine == s)
        {
            _byId.Remove(s.Id);
            _byUser.Remove(s.User);
        }
        foreach (var r in s.HeardIds.ToList()) Unhear(s, r);
        if (s.Connection is { } c) c.Session = null;
        lock (s.Gate) s.Connection = null;
    }

    /// <summary>
    /// The node's share of the cluster's upkeep, on every sweep: its heartbeat, the sessions of nodes whose heart
    /// stopped (they become dropped sessions, and their rooms hear "userPaused"), and the dropped sessions whose
    /// allowance has passed (they leave their rooms, "expired").
    /// </summary>
    public async Task ClusterSweepAsync()
    {
        if (Cluster is null || _abandoned) return;
        _chatLimit.Prune();
        lock (_gate) _lookupLimit.Prune();
        try
        {
            // the heartbeat on its own first: upkeep that takes long (many sessions ending at once) must not let it
            // lapse, or the other nodes take this node for dead and turn its players' live sessions into dropped ones
            await Cluster.Sessions.HeartbeatAsync(Cluster.Node).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            log.LogDebug("heartbeat skipped: {Error}", e.GetType().Name);
            return;
        }
        // the rest runs on while the next sweeps beat; one upkeep at a time
        if (Interlocked.Exchange(ref _upkeepRunning, 1) == 1) return;
        _ = ClusterUpkeepAsync();
    }

    private async Task ClusterUpkeepAsync()
    {
        try
        {
            var now = Time.GetUtcNow();
            var cluster = Cluster!;
            foreach (var (id, user, room, allowance) in await cluster.Sessions.BeatAsync(cluster.Node, now).ConfigureAwait(false))
            {
                log.LogDebug("session {Session} of {User} lost its node; recoverable for {Seconds} s", id, user, allowance);
                if (room is not null && allowance > 0)
                    await Publish(new RoomBroadcast(room, RealtimeWire.UserEvent(RealtimeOperation.UserPaused, room, user), user, null)).ConfigureAwait(false);
            }
            foreach (var (id, user, room) in await cluster.Sessions.DueAsync(now, cluster.Node).ConfigureAwait(false))
            {
                log.LogDebug("session {Session} of {User} expired", id, user);
                await cluster.Sessions.EndAsync(id, user).ConfigureAwait(false);
                if (room is not null) await ClusterUserLeftAsync(user, room, "expired").ConfigureAwait(false);
                await ClusterRemoveEmptyRoomsOfAsync(user).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            log.LogDebug("cluster upkeep skipped: {Error}", e.GetType().Name);
        }
        finally
        {
            Volatile.Write(ref _upkeepRunning, 0);
        }
    }

    /// <summary>A clean stop: every session of this node ends, as in one process, before the link to Redis closes.</summary>
    public async Task ClusterEndAllAsync()
    {
        if (Cluster is null) return;
        List<RealtimeSession> all;
        lock (_gate) all = [.. _byId.Values];
        foreach (var s in all)
            try { await ClusterEndAsync(s, "disconnected").ConfigureAwait(false); }
            catch (RedisException) { /* Redis is away: the sessions lapse with this node's heartbeat */ }
    }

    /// <summary>Stops writing to Redis at once, as a node that died would (fault injection).</summary>
    public void Abandon()
    {
        lock (_gate) _abandoned = true;
    }

    public bool Abandoned { get { lock (_gate) return _abandoned; } }
}
