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
    private int _end;
    private int _members; // members expected when read (from the commas), so storage is allocated once
    private bool _loaded;
    private long[]? _unread; // for a text element not decoded yet: where it lies in the source, start << 32 | end

    public JArray()
    {
        _items = [];
    }

    internal JArray(string source, int open, int end, int members)
    {
        _end = end;
        _members = Math.Min(members, 64);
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
            return (uint)index < (uint)_count ? ItemAt(index) : Absent;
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
        for (int i = 0; i < _count; i++) yield return ItemAt(i);
    }

    /// <summary>Room for <paramref name="capacity"/> elements before the first is stored while reading.</summary>
    internal void Reserve(int capacity)
    {
        if (_count == 0 && capacity > _items.Length) _items = new JNode[Math.Min(capacity, 64)];
    }

    /// <summary>Appends a text element found while reading; it is decoded from the source when first used.</summary>
    internal void AddUnread(int start, int end)
    {
        AddLoaded(JReader.Unread);
        if (_unread is null || _unread.Length < _items.Length) Array.Resize(ref _unread, _items.Length);
        _unread[_count - 1] = ((long)start << 32) | (uint)end;
    }

    private JNode ItemAt(int i)
    {
        var item = _items[i];
        if (!ReferenceEquals(item, JReader.Unread)) return item;
        long at = _unread![i];
        item = JReader.ReadText(_source!, (int)(at >> 32), (int)at);
        _items[i] = item;
        return item;
    }

    private void Load()
    {
        if (_loaded || _source is null) return;
        _loaded = true;
        Reserve(_members);
        JReader.LoadMembers(_source, _open, _end, this);
    }
}
