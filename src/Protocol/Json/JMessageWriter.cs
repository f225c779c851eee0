using System.Buffers;
using System.Globalization;

namespace TeenPatti.Protocol;

/// <summary>
/// Writes one flat message straight into a reused character buffer, in exactly the form <see cref="JWriter"/>
/// gives the same object: "{", then each pair as quotation mark, escaped key, quotation mark and colon, value,
/// separated by ", ", then "}". No node is built. <see cref="Begin"/> lends the calling thread's writer, and
/// <see cref="ToString"/> hands back the text and the writer; a writer begun while another is still open on the
/// same thread is a new one, so nesting stays correct.
/// <code>JMessageWriter.Begin("TAG", "CARD_SHOW_REQUEST").Add("PLAYER_ID", "57").ToString()
/// // {"TAG":"CARD_SHOW_REQUEST", "PLAYER_ID":"57"}</code>
/// </summary>
public sealed class JMessageWriter
{
    private const int KeptCapacity = 8192;

    [ThreadStatic]
    private static JMessageWriter? t_free;

    private static readonly SearchValues<char> Escapes = SearchValues.Create("\\\"\n\r\t\b\f");

    private char[] _buffer = new char[256];
    private int _length;

    private JMessageWriter()
    {
    }

    /// <summary>Starts a message with its first pair.</summary>
    public static JMessageWriter Begin(string key, string value)
    {
        var w = t_free ?? new JMessageWriter();
        t_free = null;
        w._length = 0;
        w.Append('{');
        w.Pair(key);
        w.Text(value);
        return w;
    }

    /// <summary>Appends a text value under <paramref name="key"/>.</summary>
    public JMessageWriter Add(string key, string value)
    {
        Append(',');
        Append(' ');
        Pair(key);
        Text(value);
        return this;
    }

    /// <summary>Appends a number under <paramref name="key"/> as a text in <see cref="NumberText.General"/> form, formatted in place.</summary>
    public JMessageWriter AddGeneral(string key, float value)
    {
        if (value == 0) return Add(key, "0"); // negative zero too, as the number text gives it
        Append(',');
        Append(' ');
        Pair(key);
        Append('"');
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, "G7", CultureInfo.InvariantCulture)) Grow(32);
        _length += written;
        Append('"');
        return this;
    }

    /// <summary>Appends any value under <paramref name="key"/>, written as <see cref="JWriter"/> writes it.</summary>
    public JMessageWriter Add(string key, JNode value)
    {
        if (value.Kind is JNodeKind.Text or JNodeKind.Absent) return Add(key, value.Text);
        Append(',');
        Append(' ');
        Pair(key);
        Raw(JWriter.Write(value));
        return this;
    }

    /// <summary>Closes the message and gives its text; the writer goes back to the thread for the next message.</summary>
    public override string ToString()
    {
        Append('}');
        var text = new string(_buffer, 0, _length);
        if (_buffer.Length <= KeptCapacity) t_free = this;
        return text;
    }

    private void Pair(string key)
    {
        Append('"');
        Escaped(key);
        Append('"');
        Append(':');
    }

    private void Text(string value)
    {
        Append('"');
        Escaped(value);
        Append('"');
    }

    private void Escaped(string text)
    {
        var rest = text.AsSpan();
        int at;
        while ((at = rest.IndexOfAny(Escapes)) >= 0)
        {
            Raw(rest[..at]);
            Append('\\');
            Append(rest[at] switch
            {
                '\n' => 'n',
                '\r' => 'r',
                '\t' => 't',
                '\b' => 'b',
                '\f' => 'f',
                var c => c,
            });
            rest = rest[(at + 1)..];
        }
        Raw(rest);
    }

    private void Raw(ReadOnlySpan<char> text)
    {
        if (_length + text.Length > _buffer.Length) Grow(text.Length);
        text.CopyTo(_buffer.AsSpan(_length));
        _length += text.Length;
    }

    private void Append(char c)
    {
        if (_length == _buffer.Length) Grow(1);
        _buffer[_length++] = c;
    }

    private void Grow(int more) => Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
}
