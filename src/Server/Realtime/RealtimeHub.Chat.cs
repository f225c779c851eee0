using System.Text.Json;

namespace TeenPatti.Server.Realtime;

internal sealed partial class RealtimeHub
{
    private const int MaxTargets = 16;
    private const int MaxUpdateBytes = 2048;

    // the same few bytes answer every chat that went out: written once, shared by every queue
    private static readonly byte[] ChatSentFrame = RealtimeWire.Result(RealtimeOperation.ChatSent, RealtimeResult.Success);

    /// <summary>
    /// Room chat. A player's chat goes to the room it sits in; the table server names the room and may name the
    /// members it is for. The sender is always the session's own user. Runs without the hub's lock.
    /// </summary>
    private void Chat(RealtimeSession s, RealtimeConnection c, JsonElement req)
    {
        const string answer = RealtimeOperation.ChatSent;
        var room = TargetRoom(s, req);
        var text = "";
        ReadOnlySpan<byte> utf8 = default;
        // most chats carry no escape: their bytes are written on as they came, with no string made of them
        var plain = room is not null && RealtimeRequest.PlainUtf8Text(req, "text", Options.ChatLimitCharacters, out utf8);
        if (room is null || (!plain && !RealtimeRequest.Text(req, "text", Options.ChatLimitCharacters, out text)))
        {
            Answer(s, RealtimeWire.Result(answer, room is null && s.IsServer ? RealtimeResult.NotFound : RealtimeResult.BadRequest));
            return;
        }
        HashSet<string>? targets = null;
        if (RealtimeRequest.Has(req, "to"))
        {
            if (!s.IsServer || !RealtimeRequest.Names(req, "to", MaxTargets, MaxNameLength, out targets))
            {
                Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest));
                return;
            }
        }
        // checked before the fan-out, against buckets of the account and the address that outlive this connection
        if (!s.IsServer && !SpendChatToken(s, c))
        {
            Answer(s, RealtimeWire.Refusal(answer, "too many chats: slow down"));
            return;
        }
        var frame = plain ? RealtimeWire.Chat(room.Id, s.User, utf8) : RealtimeWire.Chat(room.Id, s.User, text);
        if (targets is null)
            Broadcast(room, frame);
        else
            lock (room.FanOut)
                foreach (var sub in room.Hearers)
                    if (targets.Contains(sub.User)) Deliver(sub, frame);
        Answer(s, ChatSentFrame);
    }

    /// <summary>Takes a token of the account's and of the address's chat bucket; false (nothing taken) when either is empty.</summary>
    private bool SpendChatToken(RealtimeSession s, RealtimeConnection c) => _chatLimit.TrySpend(s.User, SourceOf(c));

    private void Update(RealtimeSession s, JsonElement req)
    {
        const string answer = RealtimeOperation.UpdateSent;
        var room = TargetRoom(s, req);
        if (room is null || UpdateData(req) is not { } data)
        {
            Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest));
            return;
        }
        Broadcast(room, RealtimeWire.Update(room.Id, s.User, data), s);
        Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success));
    }

    /// <summary>The bytes of an update: base64 text of at most <see cref="MaxUpdateBytes"/> bytes, or null.</summary>
    private static byte[]? UpdateData(JsonElement req) =>
        req.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.String && d.GetString()!.Length <= MaxUpdateBytes * 2
        && d.TryGetBytesFromBase64(out var data) && data.Length <= MaxUpdateBytes ? data : null;

    /// <summary>
    /// The room a chat or update goes to, or null when it may not be sent: a "sender" field naming anybody else is
    /// refused, a player must sit in the room, the table server must name an existing room. A player's room is read
    /// as it stands, with no lock; the table server's is looked up under the hub's lock.
    /// </summary>
    private RealtimeRoom? TargetRoom(RealtimeSession s, JsonElement req)
    {
        if (RealtimeRequest.Has(req, "sender")
            && (!RealtimeRequest.Text(req, "sender", MaxNameLength, out var sender) || sender != s.User))
            return null;
        var named = RealtimeRequest.Text(req, "room", 16, out var id);
        if (s.IsServer)
        {
            if (!named) return null;
            lock (_gate) return _rooms.GetValueOrDefault(id);
        }
        if (s.Joined is not { } joined) return null;
        if (RealtimeRequest.Has(req, "room") && (!named || id != joined.Id)) return null;
        return joined;
    }
}
