namespace TeenPatti.Desktop.Rendering;

/// <summary>Breaks a text into lines: at explicit line breaks, and, when wrapping, at spaces to fit a width.</summary>
public static class TextLayout
{
    public static List<string> Lines(string text, bool wrap, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(para) <= maxWidth) { lines.Add(para); continue; }
            var current = "";
            foreach (var word in para.Split(' '))
            {
                var tryLine = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(tryLine) > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = tryLine;
                // A single word wider than the line is broken by characters.
                while (current.Length > 1 && measure(current) > maxWidth)
                {
                    var cut = current.Length - 1;
                    while (cut > 1 && measure(current[..cut]) > maxWidth) cut--;
                    lines.Add(current[..cut]);
                    current = current[cut..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }
}
