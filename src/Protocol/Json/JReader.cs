using System.Buffers;
using System.Globalization;

namespace TeenPatti.Protocol;

/// <summary>
/// Reads a chat text into nodes, in one pass, by the table's reading rules:
/// <list type="number">
/// <item>Outside quotation marks "{" and "[" open an object or array, ":" ends a key, "," ends a value, "}" and
/// "]" close the innermost open container, spaces and tabs are skipped, every other character belongs to the
/// current token. Inside quotation marks every character belongs to the token.</item>
/// <item>Carriage returns and line feeds are dropped everywhere, inside quotation marks too.</item>
/// <item>Inside quotation marks a backslash takes the next character: t r n b f give tab, carriage return, line
/// feed, backspace, form feed; u and 4 hex digits give that character; any other character stands for itself.
/// Outside quotation marks a backslash and the character after it are dropped.</item>
/// <item>A token is stored only when it is not empty (so "" is never stored): in an object under the key read
/// since the last value (the empty key when none was), in an array as the next element. Unquoted tokens
/// (numbers, true, false, null) are stored as their text.</item>
/// <item>A key that occurs twice in one object keeps the later value, in the first one's position.</item>
/// <item>The result is the first outermost container. A token still open when the text ends is not stored.</item>
/// </list>
/// Refused as a whole: an unpaired quotation mark, a closing bracket with nothing to close, a text longer than
/// <see cref="MaxLength"/> characters, containers nested deeper than <see cref="MaxDepth"/>. A text without "{"
/// or "[" gives no node. The reader never throws. Safe to call from several threads.
/// </summary>
public static class JReader
{
    /// <summary>Longest text the reader accepts (characters).</summary>
    public const int MaxLength = 65536;

    /// <summary>Deepest nesting of containers the reader accepts.</summary>
    public const int MaxDepth = 64;

    private static readonly SearchValues<char> QuotedStops = SearchValues.Create("\"\\\r\n");

    /// <summary>
    /// Reads <paramref name="text"/>. False when the text is refused (<paramref name="refusal"/> says why);
    /// true otherwise, with <paramref name="node"/> the outermost container or null when the text holds none.
    /// </summary>
    public static bool TryRead(string? text, out JNode? node, out string? refusal)
    {
        node = null;
        refusal = null;
        if (string.IsNullOrEmpty(text)) return true;
        if (text.Length > MaxLength)
        {
            refusal = $"text longer than {MaxLength} characters";
            return false;
        }
        char[] buf = ArrayPool<char>.Shared.Rent(text.Length);
        JNode[] stack = ArrayPool<JNode>.Shared.Rent(16);
        try
        {
            return Scan(text, buf, ref stack, out node, out refusal);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buf);
            ArrayPool<JNode>.Shared.Return(stack, clearArray: true);
        }
    }

    /// <summary>Reads <paramref name="text"/>; false when refused.</summary>
    public static bool TryRead(string? text, out JNode? node) => TryRead(text, out node, out _);

    /// <summary>The outermost container of <paramref name="text"/>, or absent when the text is refused or holds none.</summary>
    public static JNode ReadOrAbsent(string? text) => TryRead(text, out var node, out _) && node is not null ? node : JNode.Absent;

    private static bool Scan(string text, char[] buf, ref JNode[] stack, out JNode? root, out string? refusal)
    {
        root = null;
        refusal = null;
        int depth = 0;
        int len = 0;
        string key = "";
        bool quoted = false;
        int n = text.Length;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (quoted)
            {
                int run = text.AsSpan(i).IndexOfAny(QuotedStops);
                if (run < 0)
                {
                    break; // the quotation mark is never closed
                }
                if (run > 0)
                {
                    text.CopyTo(i, buf, len, run);
                    len += run;
                    i += run;
                    c = text[i];
                }
                if (c == '"')
                {
                    quoted = false;
                }
                else if (c == '\\' && i + 1 < n)
                {
                    char e = text[++i];
                    switch (e)
                    {
                        case 't': buf[len++] = '\t'; break;
                        case 'r': buf[len++] = '\r'; break;
                        case 'n': buf[len++] = '\n'; break;
                        case 'b': buf[len++] = '\b'; break;
                        case 'f': buf[len++] = '\f'; break;
                        case 'u':
                            if (i + 4 < n && ushort.TryParse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                            {
                                buf[len++] = (char)code;
                                i += 4;
                            }
                            else
                            {
                                buf[len++] = 'u';
                            }
                            break;
                        case '\r':
                        case '\n':
                            break;
                        default: buf[len++] = e; break;
                    }
                }
                // a carriage return or line feed is dropped
                continue;
            }

            switch (c)
            {
                case '{':
                case '[':
                    if (depth == MaxDepth)
                    {
                        root = null;
                        refusal = $"containers nested deeper than {MaxDepth}";
                        return false;
                    }
                    JNode container = c == '{' ? new JObject() : new JArray();
                    if (depth > 0) Attach(stack[depth - 1], key, container);
                    else root ??= container;
                    if (depth == stack.Length) Grow(ref stack);
                    stack[depth++] = container;
                    key = "";
                    len = 0;
                    break;
                case '}':
                case ']':
                    if (depth == 0)
                    {
                        root = null;
                        refusal = "a closing bracket with nothing to close";
                        return false;
                    }
                    if (len > 0) Attach(stack[depth - 1], key, MakeText(buf, len));
                    stack[--depth] = null!;
                    key = "";
                    len = 0;
                    break;
                case ':':
                    key = MakeKey(buf, len);
                    len = 0;
                    break;
                case ',':
                    if (len > 0 && depth > 0) Attach(stack[depth - 1], key, MakeText(buf, len));
                    key = "";
                    len = 0;
                    break;
                case '"':
                    quoted = true;
                    break;
                case '\\':
                    i++;
                    break;
                case ' ':
                case '\t':
                case '\r':
                case '\n':
                    break;
                default:
                    buf[len++] = c;
                    break;
            }
        }
        if (quoted)
        {
            root = null;
            refusal = "an unpaired quotation mark";
            return false;
        }
        return true;
    }

    private static void Attach(JNode container, string key, JNode value)
    {
        if (container is JArray array) array.Add(value);
        else ((JObject)container).Add(key, value);
    }

    private static JText MakeText(char[] buf, int len)
    {
        var span = new ReadOnlySpan<char>(buf, 0, len);
        if (len <= KnownTexts.MaxLength && KnownTexts.Lookup.TryGetValue(span, out var known)) return known;
        return new JText(new string(span));
    }

    private static string MakeKey(char[] buf, int len)
    {
        var span = new ReadOnlySpan<char>(buf, 0, len);
        if (len <= KnownTexts.MaxLength && KnownTexts.Lookup.TryGetValue(span, out var known)) return known.Text;
        return new string(span);
    }

    private static void Grow(ref JNode[] stack)
    {
        var bigger = ArrayPool<JNode>.Shared.Rent(stack.Length * 2);
        Array.Copy(stack, bigger, stack.Length);
        ArrayPool<JNode>.Shared.Return(stack, clearArray: true);
        stack = bigger;
    }
}
