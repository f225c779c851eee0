namespace TeenPatti.Protocol;

public static partial class JReader
{
    /// <summary>
    /// Positions 0 to 2 of the array from <paramref name="open"/> to <paramref name="close"/> as card indexes, read
    /// straight from the text when its first members are of the usual form: each a bare run or a quoted run without
    /// escapes or line breaks, blanks around, a comma after (the array's own closing bracket after the last). True
    /// then, with <paramref name="all"/> what reading the array as a node and its members one after the other would
    /// give; false for anything else (an object, an empty or inner member, a member made of more than one run, an
    /// array left open), which the caller reads as a node.
    /// </summary>
    internal static bool TryCardsOfArray(JIndex index, int open, int close, out bool all, out int first, out int second, out int third)
    {
        all = false;
        first = second = third = 0;
        string text = index.Source;
        if (text[open] != '[' || close >= text.Length) return false;
        Span<int> starts = stackalloc int[3];
        Span<int> lengths = stackalloc int[3];
        int members = 0;
        int i = SkipBlanks(text, open + 1, close);
        while (members < 3 && i < close)
        {
            char c = text[i];
            if (c == '"')
            {
                int run = QuotedRun(text, i + 1, close);
                if (run <= 0 || text[i + 1 + run] != '"') return false; // "" is never stored
                starts[members] = i + 1;
                lengths[members] = run;
                i += run + 2;
            }
            else
            {
                if (c < 128 && IsBareStop[c]) return false;
                int run = BareRun(text, i, close);
                starts[members] = i;
                lengths[members] = run;
                i += run;
            }
            members++;
            i = SkipBlanks(text, i, close);
            if (i == close) break;
            if (text[i] != ',') return false;
            i = SkipBlanks(text, i + 1, close);
        }
        all = members > 0 && NumberText.TryParseInt(text.AsSpan(starts[0], lengths[0]), out first)
            && members > 1 && NumberText.TryParseInt(text.AsSpan(starts[1], lengths[1]), out second)
            && members > 2 && NumberText.TryParseInt(text.AsSpan(starts[2], lengths[2]), out third);
        return true;
    }

    private static int SkipBlanks(string text, int i, int end)
    {
        while (i < end && IsBlank(text[i])) i++;
        return i;
    }
}
