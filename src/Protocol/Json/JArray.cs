namespace TeenPatti.Protocol;

/// <summary>An array of values in order. A position past the end reads as absent.</summary>
public sealed class JArray : JNode
{
    private JNode[] _items;
    private int _count;

    public JArray()
    {
        _items = [];
    }

    public JArray(params IEnumerable<JNode> items) : this()
    {
        foreach (var item in items) Add(item);
    }

    public override JNodeKind Kind => JNodeKind.Array;
    public override int Count => _count;
    public override JNode this[int index] => (uint)index < (uint)_count ? _items[index] : Absent;

    /// <summary>Appends a value; returns the array.</summary>
    public JArray Add(JNode value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_count == _items.Length) Array.Resize(ref _items, _count == 0 ? 4 : _count * 2);
        _items[_count++] = value;
        return this;
    }

    /// <summary>Appends a text value.</summary>
    public JArray Add(string value) => Add(new JText(value));

    public override IEnumerator<JNode> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return _items[i];
    }
}
