using System.Globalization;
using System.Security.Cryptography;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// Six-digit decimal room codes a friend can type, drawn from the system's secure generator, so a code says
/// nothing of the codes before or after it.
/// </summary>
internal static class RoomCodes
{
    public static string Next() =>
        RandomNumberGenerator.GetInt32(100_000, 1_000_000).ToString(CultureInfo.InvariantCulture);

    /// <summary>The properties as one text: equal texts mean equal maps, whatever order they came in.</summary>
    public static string MatchKey(IReadOnlyList<KeyValuePair<string, string>> properties) =>
        PairsText([.. properties.OrderBy(p => p.Key, StringComparer.Ordinal)]);

    /// <summary>Key-value pairs as one JSON array of texts, k1, v1, k2, v2, ..., in the order given.</summary>
    public static string PairsText(IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        using var buffer = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var (k, v) in pairs) { w.WriteStringValue(k); w.WriteStringValue(v); }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
