using System.Text;
using System.Text.Json;

namespace TeenPatti.Server.Table;

/// <summary>
/// A request a player posted: its "TAG" and its top-level scalar values as texts. Anything that is not one small
/// JSON object with a text "TAG" is refused.
/// </summary>
public sealed class TableRequest
{
    public const int MaxLength = 1000;
    private const int MaxKeys = 16;

    private readonly Dictionary<string, string> _values;

    private TableRequest(string tag, Dictionary<string, string> values)
    {
        Tag = tag;
        _values = values;
    }

    public string Tag { get; }

    public string? this[string key] => _values.TryGetValue(key, out var v) ? v : null;

    public static TableRequest? Read(string text)
    {
        if (text.Length == 0 || text.Length > MaxLength) return null;
        // read straight off the text's bytes on the stack: no document, no pooled tree per request
        Span<byte> utf8 = stackalloc byte[MaxLength * 3];
        var length = Encoding.UTF8.GetBytes(text, utf8);
        try
        {
            var reader = new Utf8JsonReader(utf8[..length], new JsonReaderOptions { MaxDepth = 4 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (values.Count >= MaxKeys) return null;
                var name = reader.GetString()!;
                reader.Read();
                switch (reader.TokenType)
                {
                    case JsonTokenType.String: values[name] = reader.GetString()!; break;
                    case JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False: values[name] = Encoding.UTF8.GetString(reader.ValueSpan); break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray: reader.Skip(); break;
                }
            }
            // the object is closed and nothing follows it
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return null;
            return values.TryGetValue("TAG", out var tag) ? new TableRequest(tag, values) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>"True" or "False" as the client writes them (any letter case); null for anything else.</summary>
    public bool? Flag(string key) => this[key] switch
    {
        { } v when v.Equals("True", StringComparison.OrdinalIgnoreCase) => true,
        { } v when v.Equals("False", StringComparison.OrdinalIgnoreCase) => false,
        _ => null,
    };
}
