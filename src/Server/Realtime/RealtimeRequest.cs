using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace TeenPatti.Server.Realtime;

/// <summary>Reads request fields with their size limits; a missing or oversized field reads as absent.</summary>
internal static class RealtimeRequest
{
    /// <summary>
    /// True even for a null or mistyped value, so a caller can tell an absent field from a bad one.
    /// </summary>
    public static bool Has(JsonElement o, string name) => o.TryGetProperty(name, out _);

    public static bool Text(JsonElement o, string name, int max, out string value)
    {
        value = "";
        if (!o.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.String) return false;
        var s = e.GetString()!;
        // Too long a text is refused, not cut; exactly max UTF-16 units still pass.
        if (s.Length > max) return false;
        value = s;
        return true;
    }

    /// <summary>
    /// A text field's UTF-8 bytes as they stand in the request, when they hold no escape (the bytes are then the text
    /// itself) and at most <paramref name="max"/> characters. False otherwise: the caller reads it with <see cref="Text"/>.
    /// The bytes live as long as the request's document.
    /// </summary>
    public static bool PlainUtf8Text(JsonElement o, string name, int max, out ReadOnlySpan<byte> value)
    {
        value = default;
        if (!o.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.String) return false;
        var raw = JsonMarshal.GetRawUtf8Value(e)[1..^1];
        // characters as a string counts them (UTF-16 units); never more than the bytes
        if (raw.Contains((byte)'\\') || (raw.Length > max && Encoding.UTF8.GetCharCount(raw) > max)) return false;
        value = raw;
        return true;
    }

    public static bool Int(JsonElement o, string name, out int value)
    {
        value = 0;
        // The kind is tested first because TryGetInt32 throws on a non-number. 1.5 and 3000000000
        // are numbers but no Int32, so they give false.
        return o.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>A flat object of text values, at most <paramref name="maxCount"/> entries, keys non-empty.</summary>
    public static bool Map(JsonElement o, string name, int maxCount, int maxKey, int maxValue,
        out List<KeyValuePair<string, string>> map)
    {
        map = [];
        if (!o.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Object) return false;
        // EnumerateObject yields repeated keys, so {"a":"1","a":"2"} is caught here and refused.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (map.Count == maxCount || p.Name.Length == 0 || p.Name.Length > maxKey) return false;
            if (p.Value.ValueKind != JsonValueKind.String) return false;
            var v = p.Value.GetString()!;
            if (v.Length > maxValue || !seen.Add(p.Name)) return false;
            map.Add(new(p.Name, v));
        }
        return true;
    }

    /// <summary>An array of non-empty names, at most <paramref name="maxCount"/> of them.</summary>
    public static bool Names(JsonElement o, string name, int maxCount, int maxLength, out HashSet<string> names)
    {
        names = new HashSet<string>(StringComparer.Ordinal);
        // The limit counts array items before duplicates merge: with a maxCount of 2,
        // ["a","a","b"] is refused.
        if (!o.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Array || e.GetArrayLength() > maxCount) return false;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) return false;
            var s = item.GetString()!;
            if (s.Length == 0 || s.Length > maxLength) return false;
            names.Add(s);
        }
        return true;
    }
}
