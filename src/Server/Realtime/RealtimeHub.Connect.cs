using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace TeenPatti.Server.Realtime;

internal sealed partial class RealtimeHub
{
    private const string ConnectAnswer = RealtimeOperation.ConnectDone;

    private async Task ConnectAsync(RealtimeConnection c, JsonElement req, bool recover)
    {
        var recoverId = 0;
        if (!RealtimeRequest.Text(req, "user", MaxNameLength, out var user) || user.Length == 0
            || !RealtimeRequest.Text(req, "auth", MaxAuthLength, out var auth)
            || !RealtimeRequest.Text(req, "key", 128, out var key)
            || (recover && !RealtimeRequest.Int(req, "session", out recoverId)))
        {
            Refuse(c, "malformed connect");
            return;
        }
        RealtimeRequest.Int(req, "recovery", out var asked);
        var allowance = Math.Clamp(asked, 0, Options.RecoveryCapSeconds);

        lock (_gate)
        {
            if (c.Session is not null) { c.Send(RealtimeWire.Result(ConnectAnswer, RealtimeResult.BadRequest)); return; }
        }
        if (!await IsIdentityAsync(user, auth, key).ConfigureAwait(false))
        {
            Refuse(c, "identity refused");
            return;
        }
        if (Cluster is not null)
        {
            await ClusterConnectAsync(c, user, allowance, recover ? recoverId : null).ConfigureAwait(false);
            return;
        }

        lock (_gate)
        {
            if (c.Session is not null || _stopping) { c.Send(RealtimeWire.Result(ConnectAnswer, RealtimeResult.BadRequest)); return; }
            if (recover)
            {
                if (!_byId.TryGetValue(recoverId, out var old) || old.Ended || !string.Equals(old.User, user, StringComparison.Ordinal))
                {
                    Refuse(c, "no such session");
                    return;
                }
                Attach(old, c);
                return;
            }
            if (_byUser.ContainsKey(user))
            {
                // the user still has a live or recoverable session: the client recovers it by id
                c.Send(RealtimeWire.Result(ConnectAnswer, RealtimeResult.AuthenticationError));
                return;
            }
            var isServer = string.Equals(user, Options.TableServerName, StringComparison.Ordinal);
            var s = new RealtimeSession(NewSessionId(), user, isServer, allowance);
            _byUser.Add(user, s);
            _byId.Add(s.Id, s);
            s.Connection = c;
            c.Session = s;
            c.EverAuthenticated = true;
            log.LogDebug("session {Session} opened for {User}", s.Id, s.User);
            c.Send(RealtimeWire.Frame(ConnectAnswer, w =>
            {
                w.WriteNumber("result", RealtimeResult.Success);
                w.WriteNumber("session", s.Id);
            }));
            if (isServer)
                foreach (var room in _rooms.Values.OrderBy(r => r.Order))
                {
                    // the table server hears of the room before any chat of it
                    lock (room.FanOut)
                    {
                        room.AddSubscriber(s);
                        Deliver(s, RealtimeWire.RoomAdded(room));
                    }
                    s.Subscribed.Add(room);
                }
        }
    }

    /// <summary>Puts a recovered session on this connection, replacing any older connection it still had.</summary>
    private void Attach(RealtimeSession s, RealtimeConnection c)
    {
        if (s.Connection is { } old && old != c)
        {
            // chats no longer wait for the hub's lock: from here until the new connection is in place they are kept
            // with the session (and sent on it below) instead of being refused by the closing one
            lock (s.Gate) s.Connection = null;
            old.Session = null;
            old.Send(RealtimeWire.Frame(RealtimeOperation.Replaced));
            old.CloseAfterFlush();
        }
        var wasDropped = s.DroppedAt is not null;
        s.DroppedAt = null;
        c.Session = s;
        c.EverAuthenticated = true;
        log.LogDebug("session {Session} of {User} recovered", s.Id, s.User);
        // a chat that comes meanwhile waits for this lock and then finds the new connection: it goes after the kept ones
        lock (s.Gate)
        {
            c.Send(RealtimeWire.Frame(ConnectAnswer, w =>
            {
                w.WriteNumber("result", RealtimeResult.Recovered);
                w.WriteNumber("session", s.Id);
                if (s.BufferedDropped > 0) w.WriteNumber("lost", s.BufferedDropped);
            }));
            while (s.Buffered.TryDequeue(out var frame)) c.Send(frame);
            s.BufferedDropped = 0;
            s.Connection = c;
        }
        if (wasDropped) NotifyRoomsOf(s, RealtimeOperation.UserResumed);
    }

    /// <summary>
    /// Closes after the flush so that the client still receives the answer.
    /// </summary>
    private void Refuse(RealtimeConnection c, string why)
    {
        log.LogDebug("connection refused: {Reason}", why);
        c.Send(RealtimeWire.Result(ConnectAnswer, RealtimeResult.BadRequest));
        c.CloseAfterFlush();
    }

    /// <summary>
    /// The application key must match; the table server's name needs the server key; any other name must be the
    /// canonical decimal id of an account whose live token is <paramref name="auth"/>.
    /// </summary>
    private async Task<bool> IsIdentityAsync(string user, string auth, string key)
    {
        if (!SecretEquals(key, Options.ApplicationKey)) return false;
        if (string.Equals(user, Options.TableServerName, StringComparison.Ordinal))
            return serverKey.Length > 0 && SecretEquals(auth, serverKey);
        if (auth.Length == 0) return false;
        // The round trip back to text refuses aliases: "007" parses to 7 but prints as "7", so one
        // account cannot hold sessions under two names.
        if (!long.TryParse(user, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0
            || id.ToString(CultureInfo.InvariantCulture) != user)
            return false;
        try
        {
            // Awaited inside the try so that a store failure is caught here and counts as a
            // refused identity.
            return await accounts.IsTokenOfAsync(id, auth).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.LogWarning("account store failed while checking a token: {Error}", e.GetType().Name);
            return false;
        }
    }

    private static bool SecretEquals(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    private void Disconnect(RealtimeSession s, RealtimeConnection c)
    {
        EndSession(s, "disconnected");
        c.Session = null;
        c.Send(RealtimeWire.Result(RealtimeOperation.DisconnectDone, RealtimeResult.Success));
        c.CloseAfterFlush();
    }

    /// <summary>Ends a session: it leaves its room, loses its subscriptions, and its empty rooms go.</summary>
    private void EndSession(RealtimeSession s, string reason)
    {
        if (s.Ended) return;
        lock (s.Gate)
        {
            s.Ended = true;
            s.Buffered.Clear();
        }
        _byUser.Remove(s.User);
        _byId.Remove(s.Id);
        if (s.Joined is { } room) LeaveRoom(s, room, reason);
        foreach (var r in s.Subscribed) r.RemoveSubscriber(s);
        s.Subscribed.Clear();
        foreach (var r in _rooms.Values.Where(r => r.Creator == s && r.Members.Count == 0).ToList())
            RemoveRoom(r);
        if (s.Connection is { } c) c.Session = null;
        lock (s.Gate) s.Connection = null;
        log.LogDebug("session {Session} of {User} ended ({Reason})", s.Id, s.User, reason);
    }
}
