namespace TeenPatti.Protocol;

/// <summary>
/// An array of values in order. A position past the end reads as absent. An array read by <see cref="JReader"/>
/// reads its elements from the message's text when it is first used (as <see cref="JObject"/> does).
/// </summary>
public sealed class JArray : JNode
{
    private JNode[] _items;
    private int _count;
    private string? _source;
    private int _open;

    public JArray()
    {
        _items = [];
    }

    internal JArray(string source, int open)
    {
        _items = [];
        _source = source;
        _open = open;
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
            Load();
            return _count;
        }
    }

    public override JNode this[int index]
    {
        get
        {
            Load();
            return (uint)index < (uint)_count ? _items[index] : Absent;
        }
    }

    /// <summary>Appends a value; returns the array.</summary>
    public JArray Add(JNode value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Load();
        return AddLoaded(value);
    }

    /// <summary>Appends an element while the array is still being read (no load of its own).</summary>
    internal JArray AddLoaded(JNode value)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count == 0 ? 4 : _count * 2);
        _items[_count++] = value;
        return this;
    }

    /// <summary>Appends a text value.</summary>
    public JArray Add(string value) => Add(new JText(value));

    public override IEnumerator<JNode> GetEnumerator()
    {
        Load();
        return ItemsLoaded();
    }

    private IEnumerator<JNode> ItemsLoaded()
    {
        for (int i = 0; i < _count; i++) yield return _items[i];
    }

    /// <summary>Room for <paramref name="capacity"/> elements before the first is stored while reading.</summary>
    internal void Reserve(int capacity)
    {
        if (_count == 0 && capacity > _items.Length) _items = new JNode[Math.Min(capacity, 64)];
    }

    private void Load()
    {
        if (_source is null) return;
        string source = _source;
        _source = null;
        JReader.LoadMembers(source, _open, this);
    }
}
