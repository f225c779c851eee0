using System.Buffers;
using System.Text.Json;

namespace TeenPatti.Server.Realtime;

/// <summary>Writes the service's answers and notices: one JSON object per WebSocket text message.</summary>
internal static class RealtimeWire
{
    /// <summary>
    /// The callback writes named properties, so it needs the writer to be inside an open JSON
    /// object when it runs.
    /// </summary>
    public static byte[] Frame(string op, Action<Utf8JsonWriter>? body = null) => RealtimeFrame.Write(op, body);

    public static byte[] Result(string op, byte result) => Frame(op, w => w.WriteNumber("result", result));

    public static byte[] Result(string op, byte result, string room) => Frame(op, w =>
    {
        w.WriteNumber("result", result);
        w.WriteString("room", room);
    });

    /// <summary>A refusal by a limit: result 4 with a text saying why (and the room asked for, when there is one).</summary>
    public static byte[] Refusal(string op, string reason, string? room = null) => Frame(op, w =>
    {
        w.WriteNumber("result", RealtimeResult.BadRequest);
        // Without a room the property is left out altogether, not written as null.
        if (room is not null) w.WriteString("room", room);
        w.WriteString("reason", reason);
    });

    public static byte[] Error(string reason) => Frame(RealtimeOperation.Error, w =>
    {
        w.WriteNumber("result", RealtimeResult.BadRequest);
        w.WriteString("reason", reason);
    });

    public static byte[] Chat(string room, string sender, string text) => Frame(RealtimeOperation.Chat, w =>
    {
        w.WriteString("room", room);
        w.WriteString("sender", sender);
        w.WriteString("text", text);
    });

    /// <summary>
    /// The same chat from the text's UTF-8 bytes, with no string made of them: a room's chats are most of what the
    /// service writes. The bytes pass through a pooled buffer; the frame is escaped as from the string.
    /// </summary>
    public static byte[] Chat(string room, string sender, ReadOnlySpan<byte> text)
    {
        var pooled = ArrayPool<byte>.Shared.Rent(Math.Max(1, text.Length));
        try
        {
            text.CopyTo(pooled);
            var length = text.Length;
            return Frame(RealtimeOperation.Chat, w =>
            {
                w.WriteString("room", room);
                w.WriteString("sender", sender);
                w.WriteString("text", pooled.AsSpan(0, length));
            });
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(pooled);
        }
    }

    public static byte[] Update(string room, string sender, byte[] data) => Frame(RealtimeOperation.Update, w =>
    {
        w.WriteString("room", room);
        w.WriteString("sender", sender);
        // Raw bytes cannot stand in JSON, so they go as Base64, which grows them by a third: 300
        // bytes become 400 characters.
        w.WriteBase64String("data", data);
    });

    public static byte[] UserEvent(string op, string room, string user, string? reason = null) => Frame(op, w =>
    {
        w.WriteString("room", room);
        w.WriteString("user", user);
        if (reason is not null) w.WriteString("reason", reason);
    });

    /// <summary>
    /// A room's record. Who sits in it is told only to its members and the table server; anybody else learns
    /// that it exists, whether it is full, and its settings.
    /// </summary>
    public static void WriteRoom(Utf8JsonWriter w, RealtimeRoom room, bool withMembers = true) =>
        WriteRoom(w, Record(room), withMembers);

    /// <summary>
    /// The empty creator does not reach the wire, because WriteRoom leaves that field out. Member
    /// names are read out here, so someone sitting down later does not alter the record.
    /// </summary>
    private static RoomRecord Record(RealtimeRoom room) =>
        new(room.Id, room.Name, room.Owner, room.MaxUsers, room.Properties, room.IsPrivate, "", room.Order,
            [.. room.Members.Select(m => m.User)]);

    public static void WriteRoom(Utf8JsonWriter w, RoomRecord room, bool withMembers = true)
    {
        w.WriteString("room", room.Id);
        w.WriteString("name", room.Name);
        w.WriteString("owner", room.Owner);
        w.WriteNumber("maxUsers", room.MaxUsers);
        w.WriteBoolean("full", room.IsFull);
        // A hidden member list has no "members" property, while a room with nobody in it shows an
        // empty array, so a reader can tell the two apart.
        if (withMembers)
        {
            w.WriteStartArray("members");
            foreach (var m in room.Members) w.WriteStringValue(m);
            w.WriteEndArray();
        }
        RealtimeFrame.WriteProperties(w, room.Properties);
    }

    public static byte[] RoomInfo(RealtimeRoom room, bool withMembers) => RoomInfo(Record(room), withMembers);

    public static byte[] RoomAdded(RealtimeRoom room) => RoomAdded(Record(room));

    public static byte[] RoomInfo(RoomRecord room, bool withMembers) => Frame(RealtimeOperation.RoomInfo, w =>
    {
        w.WriteNumber("result", RealtimeResult.Success);
        WriteRoom(w, room, withMembers);
    });

    /// <summary>
    /// Leaves withMembers at its default of true, so the frame names everyone seated; send it only
    /// to receivers who may see them.
    /// </summary>
    public static byte[] RoomAdded(RoomRecord room) => Frame(RealtimeOperation.RoomAdded, w => WriteRoom(w, room));

    public static byte[] RoomRemoved(string room) => Frame(RealtimeOperation.RoomRemoved, w => w.WriteString("room", room));
}
