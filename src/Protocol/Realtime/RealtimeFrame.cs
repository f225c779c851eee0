using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TeenPatti.Protocol;

/// <summary>
/// One realtime message as both sides write it: a JSON object whose "op" names the operation, then the operation's
/// own fields. Client requests and service answers alike are one such object per WebSocket text message.
/// </summary>
public static class RealtimeFrame
{
    // Chat texts carry the table messages' own JSON: escaping quotes and angle brackets as \u0022 would only make them longer.
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [ThreadStatic]
    private static (ArrayBufferWriter<byte> Buffer, Utf8JsonWriter Writer)? _scratch;

    /// <summary>The UTF-8 bytes of the message <paramref name="op"/> with the fields <paramref name="body"/> writes.</summary>
    public static byte[] Write(string op, Action<Utf8JsonWriter>? body = null)
    {
        // written into this thread's one buffer and copied out once: a chat's copy is what every member's queue shares
        var (buffer, w) = _scratch ?? NewScratch();
        _scratch = null; // a message written inside another's body gets a buffer of its own
        try
        {
            w.WriteStartObject();
            w.WriteString("op", op);
            body?.Invoke(w);
            w.WriteEndObject();
            w.Flush();
            return buffer.WrittenSpan.ToArray();
        }
        finally
        {
            buffer.ResetWrittenCount();
            w.Reset(buffer);
            _scratch = (buffer, w);
        }
    }

    private static (ArrayBufferWriter<byte> Buffer, Utf8JsonWriter Writer) NewScratch()
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        return (buffer, new Utf8JsonWriter(buffer, Options));
    }

    /// <summary>A room's properties as the "properties" object.</summary>
    public static void WriteProperties(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, string>> properties)
    {
        w.WriteStartObject("properties");
        foreach (var (k, v) in properties) w.WriteString(k, v);
        w.WriteEndObject();
    }
}
