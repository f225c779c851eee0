using System.Text;

namespace TeenPatti.Protocol;

/// <summary>
/// Writes a node as the exact text the table server reads:
/// an object is "{", its pairs as quotation mark, escaped key, quotation mark and colon, value text, separated by
/// ", " (comma and one space), then "}"; an array is "[ ", its elements separated by ", ", then " ]" (empty: "[  ]");
/// a text is a quotation mark, the escaped text and a quotation mark; an absent value is written as an empty text.
/// No other white space is written. Escaping, for keys and texts alike: \\ \" \n \r \t \b \f; every other character
/// (other control characters and non-ASCII letters included) is written unchanged, never as a \u escape.
/// </summary>
public static class JWriter
{
    [ThreadStatic]
    private static StringBuilder? t_builder;

    /// <summary>The wire text of <paramref name="node"/>.</summary>
    public static string Write(JNode node)
    {
        var sb = t_builder ?? new StringBuilder(256);
        t_builder = null;
        sb.Clear();
        WriteTo(sb, node);
        string text = sb.ToString();
        if (sb.Capacity <= 8192) t_builder = sb;
        return text;
    }

    /// <summary>Appends the wire text of <paramref name="node"/> to <paramref name="sb"/>.</summary>
    public static void WriteTo(StringBuilder sb, JNode node)
    {
        switch (node.Kind)
        {
            case JNodeKind.Object:
                sb.Append('{');
                var obj = (JObject)node;
                for (int i = 0; i < obj.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    sb.Append('"');
                    AppendEscaped(sb, obj.KeyAt(i));
                    sb.Append("\":");
                    WriteTo(sb, obj[i]);
                }
                sb.Append('}');
                break;
            case JNodeKind.Array:
                sb.Append("[ ");
                for (int i = 0; i < node.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    WriteTo(sb, node[i]);
                }
                sb.Append(" ]");
                break;
            default:
                sb.Append('"');
                AppendEscaped(sb, node.Text);
                sb.Append('"');
                break;
        }
    }

    /// <summary>Appends <paramref name="text"/> with the seven escapes of the wire form.</summary>
    public static void AppendEscaped(StringBuilder sb, string text)
    {
        int run = 0;
        for (int i = 0; i < text.Length; i++)
        {
            string? escape = text[i] switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => null,
            };
            if (escape is null) continue;
            sb.Append(text, run, i - run).Append(escape);
            run = i + 1;
        }
        sb.Append(text, run, text.Length - run);
    }
}
