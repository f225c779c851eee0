using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TeenPatti.Server.Table;

/// <summary>
/// Writes one table message: a JSON object whose first key is "TAG". Names, ids and texts go out as JSON
/// strings, counts, statuses, amounts and cards as JSON numbers; the client reads both forms alike.
/// </summary>
public sealed class TableMessage
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // the loop writes one message after another: the last finished message's buffer and writer are kept for the next
    [ThreadStatic]
    private static (ArrayBufferWriter<byte> Buffer, Utf8JsonWriter Writer)? _spare;

    private readonly ArrayBufferWriter<byte> _buffer;

    public TableMessage(string tag)
    {
        if (_spare is { } spare)
        {
            _spare = null;
            (_buffer, Writer) = spare;
        }
        else
        {
            _buffer = new ArrayBufferWriter<byte>(512);
            Writer = new Utf8JsonWriter(_buffer, Options);
        }
        Writer.WriteStartObject();
        Writer.WriteString("TAG", tag);
    }

    /// <summary>For nested arrays and records.</summary>
    public Utf8JsonWriter Writer { get; }

    public TableMessage Text(string key, string value)
    {
        Writer.WriteString(key, value);
        return this;
    }

    public TableMessage Number(string key, long value)
    {
        Writer.WriteNumber(key, value);
        return this;
    }

    public TableMessage Cards(string key, IReadOnlyList<int> cards)
    {
        WriteCards(Writer, key, cards);
        return this;
    }

    public static void WriteCards(Utf8JsonWriter w, string key, IReadOnlyList<int> cards)
    {
        w.WriteStartArray(key);
        for (var i = 0; i < cards.Count; i++) w.WriteNumberValue(cards[i]);
        w.WriteEndArray();
    }

    public string Finish()
    {
        Writer.WriteEndObject();
        Writer.Flush();
        var text = Encoding.UTF8.GetString(_buffer.WrittenSpan);
        _buffer.ResetWrittenCount();
        Writer.Reset(_buffer);
        _spare = (_buffer, Writer);
        return text;
    }
}
