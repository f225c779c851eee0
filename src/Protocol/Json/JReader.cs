using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace TeenPatti.Protocol;

/// <summary>
/// Reads a chat text into nodes by the table's reading rules (one pass over the structure checks the whole text;
/// each container reads its own members from the text when it is first used):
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
[SkipLocalsInit] // the stack buffers below are written before they are read: clearing them is wasted work
public static partial class JReader
{
    /// <summary>Longest text the reader accepts (characters).</summary>
    public const int MaxLength = 65536;

    /// <summary>Deepest nesting of containers the reader accepts.</summary>
    public const int MaxDepth = 64;

    private static readonly SearchValues<char> QuotedStops = SearchValues.Create("\"\\\r\n");

    /// <summary>
    /// Reads <paramref name="text"/>. False when the text is refused (<paramref name="refusal"/> says why);
    /// true otherwise, with <paramref name="node"/> the outermost container or null when the text holds none.
    /// Disposing <paramref name="node"/> once the text is handled lets the next text reuse its index.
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
        var index = JIndex.Rent(text);
        if (!Check(text, index, out int open, out refusal) || open < 0)
        {
            index.Return();
            return refusal is null;
        }
        node = Container(index, open, index.CloseOf(open));
        index.Root = node;
        return true;
    }

    /// <summary>Reads <paramref name="text"/>; false when refused.</summary>
    public static bool TryRead(string? text, out JNode? node) => TryRead(text, out node, out _);

    /// <summary>The outermost container of <paramref name="text"/>, or absent when the text is refused or holds none.</summary>
    public static JNode ReadOrAbsent(string? text) => TryRead(text, out var node, out _) && node is not null ? node : JNode.Absent;

    // One pass over the whole text that only follows its structure (quotation marks, escapes, brackets): it finds
    // every reason to refuse the text and where the first outermost container opens, and stores nothing. The
    // members of a container are read from the text when that container is first used (LoadMembers).
    private static readonly SearchValues<char> Structure = SearchValues.Create("{}[]\"\\");
    private static readonly SearchValues<char> QuoteOrEscape = SearchValues.Create("\"\\");

    // It also notes where each container of the first outermost one closes, so loading a container finds the end of
    // each inner one without scanning it again.
    private static bool Check(string text, JIndex index, out int open, out string? refusal)
    {
        open = -1;
        bool inFirst = false;
        refusal = null;
        int depth = 0;
        Span<int> opened = stackalloc int[MaxDepth]; // the noted containers still open, innermost last
        int n = text.Length;
        int i = 0;
        while (i < n)
        {
            int run = text.AsSpan(i).IndexOfAny(Structure);
            if (run < 0) break;
            i += run;
            switch (text[i])
            {
                case '{':
                case '[':
                    if (depth == MaxDepth)
                    {
                        refusal = $"containers nested deeper than {MaxDepth}";
                        return false;
                    }
                    if (depth == 0 && open < 0)
                    {
                        open = i;
                        inFirst = true;
                    }
                    if (inFirst) opened[depth] = index.Opened(i);
                    depth++;
                    i++;
                    break;
                case '}':
                case ']':
                    if (depth == 0)
                    {
                        refusal = "a closing bracket with nothing to close";
                        return false;
                    }
                    depth--;
                    if (inFirst)
                    {
                        index.Closed(opened[depth], i);
                        if (depth == 0) inFirst = false;
                    }
                    i++;
                    break;
                case '\\':
                    i += 2;
                    break;
                default:
                    i = AfterQuoted(text, i + 1);
                    if (i < 0)
                    {
                        refusal = "an unpaired quotation mark";
                        return false;
                    }
                    break;
            }
        }
        return true;
    }

    // The position after the quotation mark that closes a quoted run starting at from; -1 when it is never closed.
    private static int AfterQuoted(string text, int from)
    {
        int n = text.Length;
        int i = from;
        while (i < n)
        {
            int run = text.AsSpan(i).IndexOfAny(QuoteOrEscape);
            if (run < 0) return -1;
            i += run;
            if (text[i] == '"') return i + 1;
            if (i + 1 >= n) return -1; // a backslash as the last character: the quotation mark stays open
            i += 2;
        }
        return -1;
    }

    private static JNode Container(JIndex index, int open, int close) =>
        index.Source[open] == '{' ? new JObject(index, open, close) : new JArray(index, open, close);

    /// <summary>
    /// The value of a member not decoded yet: an inner container (<paramref name="start"/> given as ~open) as a node
    /// that loads its own members when first used, or the text at text[start..end).
    /// </summary>
    internal static JNode Decode(JIndex index, int start, int end) =>
        start < 0 ? Container(index, ~start, end)
        : (end & PlainRun) != 0 ? MakeText(index.Source.AsSpan(start, (end & ~PlainRun) - start))
        : ReadText(index.Source, start, end);

    /// <summary>The characters of a member noted as one plain run (what <see cref="Decode"/> would make its text of).</summary>
    internal static bool TryPlainRun(JIndex index, int start, int end, out ReadOnlySpan<char> run)
    {
        if (start < 0 || (end & PlainRun) == 0)
        {
            run = default;
            return false;
        }
        run = index.Source.AsSpan(start, (end & ~PlainRun) - start);
        return true;
    }

    /// <summary>
    /// Reads the members of the container from <paramref name="open"/> to <paramref name="end"/> (its closing
    /// bracket, or the end of the text) of an accepted text into
    /// <paramref name="target"/> (a loading <see cref="JObject"/> or <see cref="JArray"/>): every member stored only
    /// as where it lies, decoded when first used.
    /// </summary>
    internal static void LoadMembers(JIndex index, int open, int end, JNode target)
    {
        string text = index.Source;
        if (end - open <= StackChars)
        {
            Members(index, open + 1, end, stackalloc char[StackChars], target);
            return;
        }
        char[] buf = ArrayPool<char>.Shared.Rent(end - open);
        try
        {
            Members(index, open + 1, end, buf, target);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buf);
        }
    }

    // Texts up to this many characters are decoded on the stack, longer ones in a pooled buffer.
    private const int StackChars = 512;

    private static void Members(JIndex index, int from, int end, Span<char> buf, JNode target)
    {
        string text = index.Source;
        int seg = from; // where the current token's characters began (its text is decoded when it is used)
        int len = 0;
        int plain = -1; // when not -1: the token so far is text[plain..plain + len), one run that needs no decoding
        string key = "";
        bool quoted = false;
        for (int i = from; i < end; i++)
        {
            char c = text[i];
            if (quoted)
            {
                int run = text.AsSpan(i, end - i).IndexOfAny(QuotedStops);
                if (run < 0)
                {
                    break;
                }
                if (run > 0)
                {
                    text.AsSpan(i, run).CopyTo(buf[len..]);
                    len += run;
                    i += run;
                    c = text[i];
                }
                if (c == '"')
                {
                    quoted = false;
                }
                else if (c == '\\' && i + 1 < text.Length)
                {
                    Escape(text, ref i, buf, ref len);
                }
                // a carriage return or line feed is dropped
                continue;
            }

            switch (c)
            {
                case '{':
                case '[':
                    int close = index.CloseOf(i);
                    AttachRead(target, key, ~i, close);
                    i = close;
                    key = "";
                    len = 0;
                    plain = -1;
                    seg = i + 1;
                    break;
                case '}':
                case ']':
                    break; // only the container's own closing bracket is reached here (end)
                case ':':
                    key = plain >= 0 ? MakeKey(text.AsSpan(plain, len)) : MakeKey(buf[..len]);
                    len = 0;
                    plain = -1;
                    seg = i + 1;
                    break;
                case ',':
                    if (len > 0) AttachToken(target, key, seg, i, plain, len);
                    key = "";
                    len = 0;
                    plain = -1;
                    seg = i + 1;
                    break;
                case '"':
                    if (len == 0)
                    {
                        // the usual token: one quoted run without escapes or line breaks, taken as it stands
                        int run = QuotedRun(text, i + 1, end);
                        if (run >= 0 && text[i + 1 + run] == '"')
                        {
                            plain = i + 1;
                            len = run;
                            i += run + 1;
                            break;
                        }
                    }
                    Unplain(text, ref plain, buf, len);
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
                    if (len == 0)
                    {
                        int run = BareRun(text, i, end);
                        plain = i;
                        len = run;
                        i += run - 1;
                        break;
                    }
                    Unplain(text, ref plain, buf, len);
                    buf[len++] = c;
                    break;
            }
        }
        // a token still open when an unclosed container meets the end of the text is not stored
        if (len > 0 && !quoted && end < text.Length) AttachToken(target, key, seg, end, plain, len);
    }

    // A token that is one run as it stands is noted by that run, so it is taken without decoding when used.
    private static void AttachToken(JNode target, string key, int seg, int end, int plain, int len)
    {
        if (plain >= 0) AttachRead(target, key, plain, (plain + len) | PlainRun);
        else AttachRead(target, key, seg, end);
    }

    // Marks the end of a member that is a plain run of the text (positions stay far below it).
    private const int PlainRun = 1 << 30;

    // Characters that end a run of a token outside quotation marks.
    private static readonly SearchValues<char> BareStops = SearchValues.Create("{}[]\"\\:, \t\r\n");

    // Tokens are short (keys, numbers, names): a plain loop over them beats a vector search.
    // The length of the quoted run from text[from] up to a quotation mark, backslash or line break; -1 when none comes before end.
    private static int QuotedRun(string text, int from, int end)
    {
        for (int i = from; i < end; i++)
        {
            char c = text[i];
            if (c is '"' or '\\' or '\r' or '\n') return i - from;
        }
        return -1;
    }

    // The length of the run of token characters outside quotation marks from text[from], at most to end.
    private static int BareRun(string text, int from, int end)
    {
        for (int i = from; i < end; i++)
        {
            char c = text[i];
            if (c < 128 && IsBareStop[c]) return i - from;
        }
        return end - from;
    }

    private static ReadOnlySpan<bool> IsBareStop =>
    [
        false, false, false, false, false, false, false, false, false, true, true, false, false, true, false, false,
        false, false, false, false, false, false, false, false, false, false, false, false, false, false, false, false,
        true, false, true, false, false, false, false, false, false, false, false, false, true, false, false, false,
        false, false, false, false, false, false, false, false, false, false, true, false, false, false, false, false,
        false, false, false, false, false, false, false, false, false, false, false, false, false, false, false, false,
        false, false, false, false, false, false, false, false, false, false, false, true, true, true, false, false,
        false, false, false, false, false, false, false, false, false, false, false, false, false, false, false, false,
        false, false, false, false, false, false, false, false, false, false, false, true, false, true, false, false,
    ];

    // A token that goes on after its first run: the run is copied out to be decoded with the rest.
    private static void Unplain(string text, ref int plain, Span<char> buf, int len)
    {
        if (plain < 0) return;
        text.AsSpan(plain, len).CopyTo(buf);
        plain = -1;
    }

    // Inside quotation marks, the character after a backslash at text[i]: t r n b f, u and 4 hex digits, a line
    // break (dropped), or itself.
    private static void Escape(string text, ref int i, Span<char> buf, ref int len)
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
                if (i + 4 < text.Length && ushort.TryParse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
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

    private static void AttachRead(JNode container, string key, int start, int end)
    {
        if (container is JArray array) array.AddRead(start, end);
        else ((JObject)container).AddRead(key, start, end);
    }

    /// <summary>
    /// The text value whose characters lie in text[start..end) (between structural characters of an accepted
    /// text, starting outside quotation marks), decoded by the same rules as when it was found.
    /// </summary>
    internal static JText ReadText(string text, int start, int end)
    {
        if (TryPlain(text, start, end, out var plain)) return MakeText(plain);
        if (end - start <= StackChars) return ReadText(text, start, end, stackalloc char[StackChars]);
        char[] buf = ArrayPool<char>.Shared.Rent(end - start);
        try
        {
            return ReadText(text, start, end, buf);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buf);
        }
    }

    private static JText ReadText(string text, int start, int end, Span<char> buf)
    {
        int len = 0;
        bool quoted = false;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"') quoted = false;
                else if (c == '\\')
                {
                    if (i + 1 < text.Length) Escape(text, ref i, buf, ref len);
                }
                else if (c != '\r' && c != '\n') buf[len++] = c;
                continue;
            }
            switch (c)
            {
                case '"': quoted = true; break;
                case '\\': i++; break;
                case ' ': case '\t': case '\r': case '\n': break;
                default: buf[len++] = c; break;
            }
        }
        return MakeText(buf, len);
    }

    // The usual value: one quoted run without escapes or line breaks, or one bare run, blanks around it.
    private static bool TryPlain(string text, int start, int end, out ReadOnlySpan<char> span)
    {
        span = default;
        while (start < end && IsBlank(text[start])) start++;
        while (end > start && IsBlank(text[end - 1])) end--;
        if (start == end) return false;
        if (text[start] == '"')
        {
            if (end - start < 2 || text[end - 1] != '"') return false;
            var inside = text.AsSpan(start + 1, end - start - 2);
            if (inside.IndexOfAny(QuotedStops) >= 0) return false;
            span = inside;
            return true;
        }
        var bare = text.AsSpan(start, end - start);
        if (bare.IndexOfAny(BareStops) >= 0) return false;
        span = bare;
        return true;
    }

    private static bool IsBlank(char c) => c is ' ' or '\t' or '\r' or '\n';

    private static JText MakeText(Span<char> buf, int len) => MakeText((ReadOnlySpan<char>)buf[..len]);

    private static JText MakeText(ReadOnlySpan<char> span)
    {
        if (KnownTexts.TryFind(span, out var known)) return known;
        return new JText(new string(span));
    }

    /// <summary>The text <see cref="Decode"/> would give a plain run, without the node around it.</summary>
    internal static string TextOfRun(ReadOnlySpan<char> run) => MakeKey(run);

    private static string MakeKey(ReadOnlySpan<char> span)
    {
        if (KnownTexts.TryFind(span, out var known)) return known.Text;
        return new string(span);
    }
}
