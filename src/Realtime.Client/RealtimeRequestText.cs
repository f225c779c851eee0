using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TeenPatti.Realtime.Client;

/// <summary>Writes the client's requests to the realtime service as JSON texts.</summary>
internal static class RealtimeRequestText
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Build(string op, Action<Utf8JsonWriter>? body = null)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteString("op", op);
            body?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static string WithRoom(string op, string roomId) => Build(op, w => w.WriteString("room", roomId));

    public static void WriteProperties(Utf8JsonWriter w, IReadOnlyDictionary<string, string> properties)
    {
        w.WriteStartObject("properties");
        foreach (var (k, v) in properties) w.WriteString(k, v);
        w.WriteEndObject();
    }
}
