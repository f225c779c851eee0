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

    /// <summary>The UTF-8 bytes of the message <paramref name="op"/> with the fields <paramref name="body"/> writes.</summary>
    public static byte[] Write(string op, Action<Utf8JsonWriter>? body = null)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteString("op", op);
            body?.Invoke(w);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A room's properties as the "properties" object.</summary>
    public static void WriteProperties(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, string>> properties)
    {
        w.WriteStartObject("properties");
        foreach (var (k, v) in properties) w.WriteString(k, v);
        w.WriteEndObject();
    }
}
