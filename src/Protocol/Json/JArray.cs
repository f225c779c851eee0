namespace TeenPatti.Protocol;

/// <summary>
/// An array of values in order. A position past the end reads as absent. An array read by <see cref="JReader"/>
/// reads its elements from the message's text when it is first used, and is disposed with the text, as
/// <see cref="JObject"/> is.
/// </summary>
public sealed class JArray : JNode
{
    private JMembers _items;

    public JArray()
    {
        _items = new JMembers(0);
    }

    internal JArray(JIndex index, int open, int end)
    {
        _items = new JMembers(index, open, end);
    }

    public JArray(params IEnumerable<JNode> items) : this()
    {
        foreach (var item in items) Add(item);
    }

    public override JNodeKind Kind => JNodeKind.Array;

    public override int Count
    {
        get
        {
            _items.Use(this);
            return _items.Count;
        }
    }

    public override JNode this[int index]
    {
        get
        {
            _items.Use(this);
            return (uint)index < (uint)_items.Count ? _items.ValueAt(index) : Absent;
        }
    }

    public override bool TryGetInt(int index, out int value)
    {
        _items.Use(this);
        if ((uint)index < (uint)_items.Count) return _items.TryGetInt(index, out value);
        value = 0;
        return false;
    }

    /// <summary>Appends a value; returns the array.</summary>
    public JArray Add(JNode value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _items.Use(this);
        _items.Append(new JSlot(null, value));
        return this;
    }

    /// <summary>Appends a text value.</summary>
    public JArray Add(string value) => Add(new JText(value));

    /// <summary>Gives the index of the text back when this is the node the text was read as; nothing otherwise.</summary>
    public override void Dispose() => _items.Dispose(this);

    /// <summary>Appends an element found while reading: a text at text[start..end), or an inner container (start as ~open).</summary>
    internal void AddRead(int start, int end) => _items.AppendRead(new JSlot(null, start, end));

    public override IEnumerator<JNode> GetEnumerator()
    {
        _items.Use(this);
        return ItemsLoaded();
    }

    private IEnumerator<JNode> ItemsLoaded()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            _items.Use(this);
            yield return _items.ValueAt(i);
        }
    }
}
