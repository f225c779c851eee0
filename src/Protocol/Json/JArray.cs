namespace TeenPatti.Protocol;

/// <summary>
/// An array of values in order. A position past the end reads as absent. An array read by <see cref="JReader"/>
/// reads its elements from the message's text when it is first used, and is disposed with the text, as
/// <see cref="JObject"/> is.
/// </summary>
public sealed class JArray : JNode
{
    private JSlot[]? _own; // elements of a built array, or of a read one that was added to after reading
    private readonly JIndex? _index;
    private readonly int _generation;
    private readonly int _open;
    private readonly int _end;
    private int _first; // where the elements lie in the index while they are not copied to _own
    private int _count;
    private bool _loaded;

    public JArray()
    {
        _own = [];
        _loaded = true;
    }

    internal JArray(JIndex index, int open, int end)
    {
        _index = index;
        _generation = index.Generation;
        _open = open;
        _end = end;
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
            Use();
            return _count;
        }
    }

    public override JNode this[int index]
    {
        get
        {
            Use();
            return (uint)index < (uint)_count ? ItemAt(index) : Absent;
        }
    }

    /// <summary>Appends a value; returns the array.</summary>
    public JArray Add(JNode value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Use();
        if (_own is null)
        {
            var own = new JSlot[Math.Max(4, _count * 2)];
            Items.CopyTo(own);
            _own = own;
        }
        if (_count == _own.Length) Array.Resize(ref _own, _count == 0 ? 4 : _count * 2);
        _own[_count++] = new JSlot(null, value);
        return this;
    }

    /// <summary>Appends a text value.</summary>
    public JArray Add(string value) => Add(new JText(value));

    /// <summary>Gives the index of the text back when this is the node the text was read as; nothing otherwise.</summary>
    public override void Dispose()
    {
        if (_index is not null && _index.Generation == _generation && ReferenceEquals(_index.Root, this)) _index.Return();
    }

    /// <summary>Appends an element found while reading: a text at text[start..end), or an inner container (start as ~open).</summary>
    internal void AddRead(int start, int end)
    {
        _index!.Append() = new JSlot(null, start, end);
        _count++;
    }

    public override IEnumerator<JNode> GetEnumerator()
    {
        Use();
        return ItemsLoaded();
    }

    private IEnumerator<JNode> ItemsLoaded()
    {
        for (int i = 0; i < _count; i++)
        {
            Use();
            yield return ItemAt(i);
        }
    }

    private Span<JSlot> Items => _own is not null ? _own.AsSpan(0, _count) : _index!.Slots.AsSpan(_first, _count);

    private JNode ItemAt(int i)
    {
        ref var slot = ref Items[i];
        return slot.Value ??= JReader.Decode(_index!, slot.Start, slot.End);
    }

    private void Use()
    {
        if (_index is null) return;
        if (_index.Generation != _generation) throw Disposed();
        if (_loaded) return;
        _loaded = true;
        _first = _index.Used;
        JReader.LoadMembers(_index, _open, _end, this);
    }
}
