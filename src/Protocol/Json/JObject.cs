namespace TeenPatti.Protocol;

/// <summary>
/// An object: keys in the order they were first added. Adding a key that is already stored replaces its value in
/// its first position (so the later of two equal keys in a text wins). <see cref="Add(string, JNode)"/> returns the
/// object, so a message can be built in one expression.
/// <para>
/// An object read by <see cref="JReader"/> keeps only where it lies in its text until it is first used, then reads
/// its own members into the text's index (inner containers again only as positions, texts decoded when looked at).
/// So a message costs what is looked at. Loading changes the index, so the nodes of one text are used by one thread
/// at a time (they may be handed on to another). Disposing the node a text was read as gives the index back; from
/// then on every container read from that text throws <see cref="ObjectDisposedException"/> when used (texts taken
/// out of it stay valid).
/// </para>
/// </summary>
public sealed class JObject : JNode
{
    private const int IndexFrom = 9;

    private JMembers _members;
    private Dictionary<string, int>? _keys;

    public JObject()
    {
        _members = new JMembers(0);
    }

    public JObject(int capacity)
    {
        _members = new JMembers(capacity);
    }

    internal JObject(JIndex index, int open, int end)
    {
        _members = new JMembers(index, open, end);
    }

    public override JNodeKind Kind => JNodeKind.Object;

    public override int Count
    {
        get
        {
            _members.Use(this);
            return _members.Count;
        }
    }

    public override JNode this[string key]
    {
        get
        {
            _members.Use(this);
            int i = IndexOf(key);
            return i >= 0 ? _members.ValueAt(i) : Absent;
        }
        set => Add(key, value);
    }

    public override JNode this[int index]
    {
        get
        {
            _members.Use(this);
            return (uint)index < (uint)_members.Count ? _members.ValueAt(index) : Absent;
        }
    }

    public override string TextOf(string key)
    {
        _members.Use(this);
        int i = IndexOf(key);
        return i >= 0 ? _members.TextAt(i) : "";
    }

    public override bool TextIs(string key, string text)
    {
        _members.Use(this);
        int i = IndexOf(key);
        return i >= 0 ? _members.TextIs(i, text) : text.Length == 0;
    }

    public override bool TryGetInt(string key, out int value)
    {
        _members.Use(this);
        int i = IndexOf(key);
        if (i >= 0) return _members.TryGetInt(i, out value);
        value = 0;
        return false;
    }

    public override bool TryGetFloat(string key, out float value)
    {
        _members.Use(this);
        int i = IndexOf(key);
        if (i >= 0) return _members.TryGetFloat(i, out value);
        value = 0;
        return false;
    }

    public override bool TryGetCards(string key, out int first, out int second, out int third)
    {
        _members.Use(this);
        int i = IndexOf(key);
        if (i >= 0 && _members.TryGetCards(i, out bool all, out first, out second, out third)) return all;
        return CardsOf(i >= 0 ? _members.ValueAt(i) : Absent, out first, out second, out third);
    }

    /// <summary>Key at a position, in the order keys were first added.</summary>
    public string KeyAt(int index)
    {
        _members.Use(this);
        return (uint)index < (uint)_members.Count ? _members.Slots[index].Key! : throw new ArgumentOutOfRangeException(nameof(index));
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>: a new key goes last, a stored key keeps its place.</summary>
    public JObject Add(string key, JNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _members.Use(this);
        int i = IndexOf(key);
        if (i >= 0)
        {
            _members.Slots[i] = new JSlot(key, value);
            return this;
        }
        _members.Append(new JSlot(key, value));
        Added(key);
        return this;
    }

    /// <summary>Stores a text value.</summary>
    public JObject Add(string key, string value) => Add(key, new JText(value));

    /// <summary>Gives the index of the text back when this is the node the text was read as; nothing otherwise.</summary>
    public override void Dispose() => _members.Dispose(this);

    /// <summary>
    /// Stores a member found while reading: a text value at text[start..end), or an inner container (start given as
    /// ~open), decoded when first used.
    /// </summary>
    internal void AddRead(string key, int start, int end)
    {
        int i = IndexOf(key);
        if (i >= 0)
        {
            _members.Slots[i] = new JSlot(key, start, end);
            return;
        }
        _members.AppendRead(new JSlot(key, start, end));
        Added(key);
    }

    // After a member was appended: an object of many keys finds them by a dictionary.
    private void Added(string key)
    {
        int count = _members.Count;
        if (_keys is not null)
        {
            _keys.Add(key, count - 1);
            return;
        }
        if (count < IndexFrom) return;
        _keys = new Dictionary<string, int>(count * 2, StringComparer.Ordinal);
        var slots = _members.Slots;
        for (int k = 0; k < count; k++) _keys[slots[k].Key!] = k;
    }

    private int IndexOf(string key)
    {
        if (_keys is not null) return _keys.TryGetValue(key, out int found) ? found : -1;
        var slots = _members.Slots;
        for (int i = 0; i < slots.Length; i++)
            if (string.Equals(slots[i].Key, key)) return i;
        return -1;
    }

    public override IEnumerable<string> Keys
    {
        get
        {
            _members.Use(this);
            return KeysLoaded();
        }
    }

    private IEnumerable<string> KeysLoaded()
    {
        for (int i = 0; i < _members.Count; i++)
        {
            _members.Use(this);
            yield return _members.Slots[i].Key!;
        }
    }

    public override IEnumerable<KeyValuePair<string, JNode>> Entries
    {
        get
        {
            _members.Use(this);
            return EntriesLoaded();
        }
    }

    private IEnumerable<KeyValuePair<string, JNode>> EntriesLoaded()
    {
        for (int i = 0; i < _members.Count; i++)
        {
            _members.Use(this);
            yield return new(_members.Slots[i].Key!, _members.ValueAt(i));
        }
    }

    public override IEnumerator<JNode> GetEnumerator()
    {
        _members.Use(this);
        return ValuesLoaded();
    }

    private IEnumerator<JNode> ValuesLoaded()
    {
        for (int i = 0; i < _members.Count; i++)
        {
            _members.Use(this);
            yield return _members.ValueAt(i);
        }
    }
}
