using System.Text;
using System.Text.Json;

namespace TeenPatti.Realtime.Client;

/// <summary>Writes the client's requests to the realtime service as JSON texts (frames as <see cref="RealtimeFrame"/> writes them).</summary>
internal static class RealtimeRequestText
{
    public static string Build(string op, Action<Utf8JsonWriter>? body = null) => Encoding.UTF8.GetString(RealtimeFrame.Write(op, body));

    public static string WithRoom(string op, string roomId) => Build(op, w => w.WriteString("room", roomId));

    public static void WriteProperties(Utf8JsonWriter w, IReadOnlyDictionary<string, string> properties) =>
        RealtimeFrame.WriteProperties(w, properties);
}
