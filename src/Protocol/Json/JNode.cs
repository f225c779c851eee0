using System.Collections;

namespace TeenPatti.Protocol;

/// <summary>
/// One value of a table message (or any JSON text read by <see cref="JReader"/>): an object, an array, a text or
/// the absent value. Every scalar is kept as its text and parsed where it is used.
/// <para>
/// Reading never throws and never returns null: <c>node["KEY"]</c> on anything but an object, <c>node[i]</c> on
/// anything but an array or object, a key that is not stored or a position past the end all give
/// <see cref="Absent"/>, and lookups chain through it, so
/// <c>msg["ROOM_DATA"][2]["CARD_PLAYER_ARRAY"][0]</c> is safe on any message.
/// </para>
/// <list type="bullet">
/// <item><c>Kind</c>, <c>IsAbsent</c>, <c>IsText</c>, <c>IsObject</c>, <c>IsArray</c>.</item>
/// <item><c>Text</c>: the text of a text node; "" for absent values and containers (the "text" read: absent gives "").</item>
/// <item><c>this[string key]</c>: value of an object by key (case-sensitive); <c>this[int index]</c>: element of an
/// array, or the value at that position of an object; <c>Count</c>: elements or keys (0 for texts and absent).</item>
/// <item><c>Has(key)</c>: the key is stored (a key sent as "" is never stored, so it is not there).</item>
/// <item>Typed reads, each false (value 0) when the value is absent, a container, or not a number of that form:
/// <c>TryGetInt</c> (32-bit, optional spaces and sign, decimal digits), <c>TryGetFloat</c> (32-bit, optional group
/// separators, fraction and exponent; finite values only), <c>TryGetCard</c> (card index, an integer),
/// <c>TryGetStatus</c> (player status, an integer); <c>AsInt</c> and <c>AsFloat</c> give the same as nullable values.
/// Numbers use the invariant number format (decimal point) on every device.</item>
/// <item><c>foreach (var v in node)</c>: the values of an array or object in order (nothing for texts);
/// <c>Keys</c> and <c>Entries</c> for objects.</item>
/// <item><c>ToString()</c>: the node written as the exact wire text (<see cref="JWriter"/>).</item>
/// <item>A <c>string</c> converts implicitly to a text node, so <c>obj["TAG"] = "GAME_REQUEST"</c> works;
/// setting by key is only possible on a <see cref="JObject"/>.</item>
/// <item><c>Dispose()</c> on the node <see cref="JReader"/> gave for a text ends that text's reading and gives its
/// index back for the next text; afterwards every container read from it throws <see cref="ObjectDisposedException"/>
/// when used (the one exception to never throwing), while texts taken out of it stay valid. Disposing any other node
/// does nothing, and a text whose node is never disposed simply leaves its index to the garbage collector.</item>
/// </list>
/// </summary>
public abstract class JNode : IEnumerable<JNode>, IDisposable
{
    /// <summary>The one absent value.</summary>
    public static JNode Absent => JAbsent.Instance;

    public abstract JNodeKind Kind { get; }
    public bool IsAbsent => Kind == JNodeKind.Absent;
    public bool IsText => Kind == JNodeKind.Text;
    public bool IsObject => Kind == JNodeKind.Object;
    public bool IsArray => Kind == JNodeKind.Array;

    /// <summary>The text of a text node; "" for every other node.</summary>
    public virtual string Text => "";

    /// <summary>
    /// The text of the value under <paramref name="key"/>, as <c>this[key].Text</c> gives it; an object reads a value
    /// not decoded yet straight from the message text, without making a node for it.
    /// </summary>
    public virtual string TextOf(string key) => this[key].Text;

    /// <summary>Whether <see cref="TextOf"/> of <paramref name="key"/> is <paramref name="text"/> (ordinal), without making it.</summary>
    public virtual bool TextIs(string key, string text) => string.Equals(this[key].Text, text, StringComparison.Ordinal);

    /// <summary>Number of elements of an array or keys of an object; 0 otherwise.</summary>
    public virtual int Count => 0;

    /// <summary>The value stored under <paramref name="key"/> in an object; absent otherwise. Only objects can be set.</summary>
    public virtual JNode this[string key]
    {
        get => Absent;
        set => throw new InvalidOperationException($"a {Kind} node has no keys to set");
    }

    /// <summary>The element at <paramref name="index"/> of an array (or the value at that position of an object); absent otherwise.</summary>
    public virtual JNode this[int index] => Absent;

    /// <summary>The keys of an object in order; empty otherwise.</summary>
    public virtual IEnumerable<string> Keys => [];

    /// <summary>The key and value pairs of an object in order; empty otherwise.</summary>
    public virtual IEnumerable<KeyValuePair<string, JNode>> Entries => [];

    /// <summary>True when an object stores <paramref name="key"/>.</summary>
    public bool Has(string key) => !this[key].IsAbsent;

    /// <summary>The text when this is a text node.</summary>
    public bool TryGetText(out string text)
    {
        text = Text;
        return IsText;
    }

    public bool TryGetInt(out int value)
    {
        if (IsText) return NumberText.TryParseInt(Text, out value);
        value = 0;
        return false;
    }

    public bool TryGetFloat(out float value)
    {
        if (IsText) return NumberText.TryParseFloat(Text, out value);
        value = 0;
        return false;
    }

    /// <summary>What <c>this[key].TryGetInt</c> gives; an object reads a value not yet looked at straight from its text.</summary>
    public virtual bool TryGetInt(string key, out int value) => this[key].TryGetInt(out value);

    /// <summary>What <c>this[key].TryGetFloat</c> gives; an object reads a value not yet looked at straight from its text.</summary>
    public virtual bool TryGetFloat(string key, out float value) => this[key].TryGetFloat(out value);

    /// <summary>What <c>this[index].TryGetInt</c> gives; an array reads an element not yet looked at straight from its text.</summary>
    public virtual bool TryGetInt(int index, out int value) => this[index].TryGetInt(out value);

    /// <summary>A card index: any integer (0 to 51 name cards, every other value shows the back, -1 means no card).</summary>
    public bool TryGetCard(out int index) => TryGetInt(out index);

    /// <summary>
    /// Positions 0, 1 and 2 of the value under <paramref name="key"/> as card indexes, as
    /// <c>this[key].TryGetInt(0..2)</c> read them one after the other: false unless all three are integers (the ones
    /// read before the first that is not keep their values, the rest are 0). An object reads an array of plain
    /// numbers not looked at yet straight from its text, without a node for it.
    /// </summary>
    public virtual bool TryGetCards(string key, out int first, out int second, out int third) =>
        CardsOf(this[key], out first, out second, out third);

    private protected static bool CardsOf(JNode cards, out int first, out int second, out int third)
    {
        second = third = 0;
        return cards.TryGetInt(0, out first) && cards.TryGetInt(1, out second) && cards.TryGetInt(2, out third);
    }

    /// <summary>A player status: an integer (1 blind, 2 seen, 3 and 4 packed, 5 left, 6 waiting, 7 timed out, 8 stood up).</summary>
    public bool TryGetStatus(out int status) => TryGetInt(out status);

    /// <summary>The value as a 32-bit integer, or null when absent or not an integer.</summary>
    public int? AsInt => TryGetInt(out var v) ? v : null;

    /// <summary>The value as a 32-bit float, or null when absent or not a number.</summary>
    public float? AsFloat => TryGetFloat(out var v) ? v : null;

    public virtual IEnumerator<JNode> GetEnumerator()
    {
        yield break;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Ends the reading of the text this node was read as (see the remarks above); nothing for other nodes.</summary>
    public virtual void Dispose()
    {
    }

    /// <summary>The node as wire text.</summary>
    public override string ToString() => JWriter.Write(this);

    public static implicit operator JNode(string text) => new JText(text);
}
