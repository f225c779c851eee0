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
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (values.Count >= MaxKeys) return null;
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False: values[p.Name] = p.Value.GetRawText(); break;
                }
            }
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
