/*
 * Reads lenient JSON text into a tree of nodes in one pass, without recursion. TryRead settles
 * empty and overlong input, then Scan walks the characters with a buffer for the current token,
 * the last key seen and a stack of open containers, and Attach puts finished values into the
 * innermost one. Scalars are all kept as text. A refusal gives a null node even if part of the
 * tree was already built, and its wording matters because the tests compare it with the lazy
 * reader's.
 */
using System.Buffers;
using System.Globalization;

/// <summary>
/// The reader as it was before it read lazily: one pass that builds every node at once. Kept as the reference the
/// lazy reader must agree with, text for text and refusal for refusal.
/// </summary>
internal static class EagerReader
{
    /// <summary>
    /// Whatever the quoted branch handles specially must be listed here, since all other characters
    /// are copied in bulk without being looked at.
    /// </summary>
    private static readonly SearchValues<char> QuotedStops = SearchValues.Create("\"\\\r\n");

    public static bool TryRead(string? text, out JNode? node, out string? refusal)
    {
        node = null;
        refusal = null;
        // No text is accepted and gives a null node, so true alone does not promise a node.
        if (string.IsNullOrEmpty(text)) return true;
        if (text.Length > JReader.MaxLength)
        {
            refusal = $"text longer than {JReader.MaxLength} characters";
            return false;
        }
        // The buffer cannot overflow: every character stored uses up at least one character of the
        // text, and escapes use more.
        return Scan(text, new char[text.Length], new JNode[JReader.MaxDepth], out node, out refusal);
    }

    private static bool Scan(string text, char[] buf, JNode[] stack, out JNode? root, out string? refusal)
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
                    // Moves to the stop character itself, which is then handled in this same
                    // round.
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
                    // Checked before the push, because the stack has exactly MaxDepth places.
                    if (depth == JReader.MaxDepth)
                    {
                        root = null;
                        refusal = $"containers nested deeper than {JReader.MaxDepth}";
                        return false;
                    }
                    JNode container = c == '{' ? new JObject() : new JArray();
                    // The container is attached when it opens, so it stays in the tree even if the
                    // text ends before it is closed. At the top level the first one becomes the
                    // root; later ones are still scanned for faults but not returned.
                    if (depth > 0) Attach(stack[depth - 1], key, container);
                    else root ??= container;
                                        stack[depth++] = container;
                    // Drops the key just used and any token standing before the bracket: in
                    // {"A":1{"B":2}} the 1 is lost and A holds the inner object.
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
                    // A last value has no comma after it, so it is stored here. Length 0 means
                    // that there is no value, which also leaves out empty texts: "C":"" adds
                    // nothing.
                    if (len > 0) Attach(stack[depth - 1], key, new JText(new string(buf, 0, len)));
                    // Either bracket closes the innermost container, whatever its kind.
                    stack[--depth] = null!;
                    key = "";
                    len = 0;
                    break;
                case ':':
                    // What was gathered so far turns out to be the key, and the buffer starts
                    // again for the value.
                    key = new string(buf, 0, len);
                    len = 0;
                    break;
                case ',':
                    // A token outside any container has nowhere to go and is dropped.
                    if (len > 0 && depth > 0) Attach(stack[depth - 1], key, new JText(new string(buf, 0, len)));
                    key = "";
                    len = 0;
                    break;
                case '"':
                    quoted = true;
                    break;
                case '\\':
                    // Outside quotation marks a backslash hides the next character, even a
                    // bracket: 1\] leaves 1 and closes nothing.
                    i++;
                    break;
                // Blanks are skipped without ending the token, so 1 2 reads as 12.
                case ' ':
                case '\t':
                case '\r':
                case '\n':
                    break;
                default:
                    // Quoted and bare characters share the buffer, so a"b"c is one token, abc.
                    buf[len++] = c;
                    break;
            }
        }
        // A backslash as the last character inside quotation marks ends up here too. Containers
        // still open are no fault, but a token not yet followed by a comma or bracket is lost:
        // [1,2 keeps just the 1.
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
        // A key read inside an array is dropped and its value kept.
        if (container is JArray array) array.Add(value);
        else ((JObject)container).Add(key, value);
    }
}
