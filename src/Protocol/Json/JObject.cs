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

    private JSlot[]? _own; // members of a built object, or of a read one that was added to after reading
    private readonly JIndex? _index;
    private readonly int _generation;
    private readonly int _open;
    private readonly int _end;
    private int _first; // where the members lie in the index while they are not copied to _own
    private int _count;
    private bool _loaded;
    private Dictionary<string, int>? _keys;

    public JObject()
    {
        _own = [];
        _loaded = true;
    }

    public JObject(int capacity)
    {
        _own = capacity > 0 ? new JSlot[capacity] : [];
        _loaded = true;
    }

    internal JObject(JIndex index, int open, int end)
    {
        _index = index;
        _generation = index.Generation;
        _open = open;
        _end = end;
    }

    public override JNodeKind Kind => JNodeKind.Object;

    public override int Count
    {
        get
        {
            Use();
            return _count;
        }
    }

    public override JNode this[string key]
    {
        get
        {
            Use();
            int i = IndexOf(key);
            return i >= 0 ? ValueAt(i) : Absent;
        }
        set => Add(key, value);
    }

    public override JNode this[int index]
    {
        get
        {
            Use();
            return (uint)index < (uint)_count ? ValueAt(index) : Absent;
        }
    }

    /// <summary>Key at a position, in the order keys were first added.</summary>
    public string KeyAt(int index)
    {
        Use();
        return (uint)index < (uint)_count ? Members[index].Key! : throw new ArgumentOutOfRangeException(nameof(index));
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>: a new key goes last, a stored key keeps its place.</summary>
    public JObject Add(string key, JNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Use();
        int i = IndexOf(key);
        if (i >= 0)
        {
            Members[i] = new JSlot(key, value);
            return this;
        }
        Own();
        if (_count == _own!.Length) Array.Resize(ref _own, _count == 0 ? 4 : _count * 2);
        _own[_count] = new JSlot(key, value);
        Added(key);
        return this;
    }

    /// <summary>Stores a text value.</summary>
    public JObject Add(string key, string value) => Add(key, new JText(value));

    /// <summary>Gives the index of the text back when this is the node the text was read as; nothing otherwise.</summary>
    public override void Dispose()
    {
        if (_index is not null && _index.Generation == _generation && ReferenceEquals(_index.Root, this)) _index.Return();
    }

    /// <summary>
    /// Stores a member found while reading: a text value at text[start..end), or an inner container (start given as
    /// ~open), decoded when first used.
    /// </summary>
    internal void AddRead(string key, int start, int end)
    {
        int i = IndexOf(key);
        if (i >= 0)
        {
            Members[i] = new JSlot(key, start, end);
            return;
        }
        _index!.Append() = new JSlot(key, start, end);
        Added(key);
    }

    private void Added(string key)
    {
        _keys?.Add(key, _count);
        _count++;
        if (_keys is null && _count >= IndexFrom)
        {
            _keys = new Dictionary<string, int>(_count * 2, StringComparer.Ordinal);
            var members = Members;
            for (int k = 0; k < _count; k++) _keys[members[k].Key!] = k;
        }
    }

    private Span<JSlot> Members => _own is not null ? _own.AsSpan(0, _count) : _index!.Slots.AsSpan(_first, _count);

    private JNode ValueAt(int i)
    {
        ref var slot = ref Members[i];
        return slot.Value ??= JReader.Decode(_index!, slot.Start, slot.End);
    }

    // Every use checks that the text is still held, then reads the members the first time.
    private void Use()
    {
        if (_index is null) return;
        if (_index.Generation != _generation) throw Disposed();
        if (_loaded) return;
        _loaded = true;
        _first = _index.Used;
        JReader.LoadMembers(_index, _open, _end, this);
    }

    // Before a read object grows by a member of the caller's, its members move out of the shared index.
    private void Own()
    {
        if (_own is not null) return;
        var own = new JSlot[Math.Max(4, _count * 2)];
        Members.CopyTo(own);
        _own = own;
    }

    private int IndexOf(string key)
    {
        if (_keys is not null) return _keys.TryGetValue(key, out int found) ? found : -1;
        var members = Members;
        for (int i = 0; i < members.Length; i++)
            if (string.Equals(members[i].Key, key)) return i;
        return -1;
    }

    public override IEnumerable<string> Keys
    {
        get
        {
            Use();
            return KeysLoaded();
        }
    }

    private IEnumerable<string> KeysLoaded()
    {
        for (int i = 0; i < _count; i++)
        {
            Use();
            yield return Members[i].Key!;
        }
    }

    public override IEnumerable<KeyValuePair<string, JNode>> Entries
    {
        get
        {
            Use();
            return EntriesLoaded();
        }
    }

    private IEnumerable<KeyValuePair<string, JNode>> EntriesLoaded()
    {
        for (int i = 0; i < _count; i++)
        {
            Use();
            yield return new(Members[i].Key!, ValueAt(i));
        }
    }

    public override IEnumerator<JNode> GetEnumerator()
    {
        Use();
        return ValuesLoaded();
    }

    private IEnumerator<JNode> ValuesLoaded()
    {
        for (int i = 0; i < _count; i++)
        {
            Use();
            yield return ValueAt(i);
        }
    }
}
