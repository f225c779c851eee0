namespace TeenPatti.Protocol;

/// <summary>
/// An object: keys in the order they were first added. Adding a key that is already stored replaces its value in
/// its first position (so the later of two equal keys in a text wins). <see cref="Add(string, JNode)"/> returns the
/// object, so a message can be built in one expression.
/// <para>
/// An object read by <see cref="JReader"/> keeps only its text and where it opens until it is first used, then
/// reads its own members (inner containers again only as positions). So a message costs what is looked at, and a
/// node kept after its message keeps the message's text alive, nothing else. Loading changes the object, so one
/// read object is used by one thread at a time (it may be handed on to another).
/// </para>
/// </summary>
public sealed class JObject : JNode
{
    private const int IndexFrom = 9;

    private KeyValuePair<string, JNode>[] _entries;
    private int _count;
    private Dictionary<string, int>? _index;
    private string? _source;
    private int _open;
    private int _end;
    private int _members; // members expected when read (from the commas), so storage is allocated once
    private bool _loaded;
    private long[]? _unread; // for a text value not decoded yet: where it lies in the source, start << 32 | end

    public JObject()
    {
        _entries = [];
    }

    internal JObject(string source, int open, int end, int members)
    {
        _end = end;
        _members = Math.Min(members, 64);
        _entries = [];
        _source = source;
        _open = open;
    }

    public JObject(int capacity)
    {
        _entries = capacity > 0 ? new KeyValuePair<string, JNode>[capacity] : [];
    }

    public override JNodeKind Kind => JNodeKind.Object;
    public override int Count
    {
        get
        {
            Load();
            return _count;
        }
    }

    public override JNode this[string key]
    {
        get
        {
            Load();
            int i = IndexOf(key);
            return i >= 0 ? ValueAt(i) : Absent;
        }
        set => Add(key, value);
    }

    public override JNode this[int index]
    {
        get
        {
            Load();
            return (uint)index < (uint)_count ? ValueAt(index) : Absent;
        }
    }

    /// <summary>Key at a position, in the order keys were first added.</summary>
    public string KeyAt(int index)
    {
        Load();
        return (uint)index < (uint)_count ? _entries[index].Key : throw new ArgumentOutOfRangeException(nameof(index));
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>: a new key goes last, a stored key keeps its place.</summary>
    public JObject Add(string key, JNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Load();
        return AddLoaded(key, value);
    }

    /// <summary>Stores a member while the object is still being read (no load of its own).</summary>
    internal JObject AddLoaded(string key, JNode value)
    {
        int i = IndexOf(key);
        if (i >= 0)
        {
            _entries[i] = new(key, value);
            return this;
        }
        if (_count == _entries.Length) Array.Resize(ref _entries, _count == 0 ? 4 : _count * 2);
        _entries[_count] = new(key, value);
        _index?.Add(key, _count);
        _count++;
        if (_index is null && _count >= IndexFrom)
        {
            _index = new Dictionary<string, int>(_count * 2, StringComparer.Ordinal);
            for (int k = 0; k < _count; k++) _index[_entries[k].Key] = k;
        }
        return this;
    }

    /// <summary>Stores a text value.</summary>
    public JObject Add(string key, string value) => Add(key, new JText(value));

    /// <summary>Room for <paramref name="capacity"/> members before the first is stored while reading.</summary>
    internal void Reserve(int capacity)
    {
        if (_count == 0 && capacity > _entries.Length) _entries = new KeyValuePair<string, JNode>[Math.Min(capacity, 64)];
    }

    /// <summary>Stores a text value found while reading; it is decoded from the source when first used.</summary>
    internal void AddUnread(string key, int start, int end)
    {
        AddLoaded(key, JReader.Unread);
        int i = IndexOf(key);
        if (_unread is null || _unread.Length < _entries.Length) Array.Resize(ref _unread, _entries.Length);
        _unread[i] = ((long)start << 32) | (uint)end;
    }

    private JNode ValueAt(int i)
    {
        var value = _entries[i].Value;
        if (!ReferenceEquals(value, JReader.Unread)) return value;
        long at = _unread![i];
        value = JReader.ReadText(_source!, (int)(at >> 32), (int)at);
        _entries[i] = new(_entries[i].Key, value);
        return value;
    }

    private void Load()
    {
        if (_loaded || _source is null) return;
        _loaded = true;
        Reserve(_members);
        JReader.LoadMembers(_source, _open, _end, this);
    }

    private int IndexOf(string key)
    {
        if (_index is not null) return _index.TryGetValue(key, out int found) ? found : -1;
        var entries = _entries;
        for (int i = 0; i < _count; i++)
            if (string.Equals(entries[i].Key, key)) return i;
        return -1;
    }

    public override IEnumerable<string> Keys
    {
        get
        {
            Load();
            return KeysLoaded();
        }
    }

    private IEnumerable<string> KeysLoaded()
    {
        for (int i = 0; i < _count; i++) yield return _entries[i].Key;
    }

    public override IEnumerable<KeyValuePair<string, JNode>> Entries
    {
        get
        {
            Load();
            return EntriesLoaded();
        }
    }

    private IEnumerable<KeyValuePair<string, JNode>> EntriesLoaded()
    {
        for (int i = 0; i < _count; i++) yield return new(_entries[i].Key, ValueAt(i));
    }

    public override IEnumerator<JNode> GetEnumerator()
    {
        Load();
        return ValuesLoaded();
    }

    private IEnumerator<JNode> ValuesLoaded()
    {
        for (int i = 0; i < _count; i++) yield return ValueAt(i);
    }
}
