namespace TeenPatti.Protocol;

/// <summary>
/// The members of an object or array: for a built one an array of its own; for one read by <see cref="JReader"/>
/// a run of slots in its text's index, read from the text when first used and copied out only when added to.
/// Every use of a read one checks that its text is still held (it throws once the text was disposed).
/// </summary>
internal struct JMembers
{
    private JSlot[]? _own;
    private readonly JIndex? _index;
    private readonly int _generation;
    private readonly int _open;
    private readonly int _end;
    private int _first;
    private bool _loaded;

    public JMembers(int capacity)
    {
        _own = capacity > 0 ? new JSlot[capacity] : [];
        _loaded = true;
    }

    public JMembers(JIndex index, int open, int end)
    {
        _index = index;
        _generation = index.Generation;
        _open = open;
        _end = end;
    }

    /// <summary>Members stored.</summary>
    public int Count { get; private set; }

    /// <summary>Checks that the text is still held and reads the members into <paramref name="owner"/> the first time.</summary>
    public void Use(JNode owner)
    {
        if (_index is null) return;
        if (_index.Generation != _generation)
            throw new ObjectDisposedException(nameof(JNode), "the text this node was read from has been disposed");
        if (_loaded) return;
        _loaded = true;
        _first = _index.Used;
        JReader.LoadMembers(_index, _open, _end, owner);
    }

    public readonly Span<JSlot> Slots => _own is not null ? _own.AsSpan(0, Count) : _index!.Slots.AsSpan(_first, Count);

    /// <summary>The value at <paramref name="i"/>, decoded from the text the first time.</summary>
    public readonly JNode ValueAt(int i)
    {
        ref var slot = ref Slots[i];
        return slot.Value ??= JReader.Decode(_index!, slot.Start, slot.End);
    }

    /// <summary>
    /// The text of the value at <paramref name="i"/>, as its value's <see cref="JNode.Text"/> gives it: a value not
    /// decoded yet that is one plain run of the text is taken from the run, with no node made for it.
    /// </summary>
    public readonly string TextAt(int i)
    {
        ref var slot = ref Slots[i];
        if (slot.Value is null && JReader.TryPlainRun(_index!, slot.Start, slot.End, out var run)) return JReader.TextOfRun(run);
        return ValueAt(i).Text;
    }

    /// <summary>Whether <see cref="TextAt"/> of <paramref name="i"/> is <paramref name="text"/> (ordinal), without making it.</summary>
    public readonly bool TextIs(int i, string text)
    {
        ref var slot = ref Slots[i];
        if (slot.Value is null && JReader.TryPlainRun(_index!, slot.Start, slot.End, out var run)) return run.SequenceEqual(text);
        return string.Equals(ValueAt(i).Text, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The integer at <paramref name="i"/>, as its value's <see cref="JNode.TryGetInt(out int)"/> gives it: a value
    /// not decoded yet that is one plain run of the text is read from the run (a number needs no node of its own).
    /// </summary>
    public readonly bool TryGetInt(int i, out int value)
    {
        ref var slot = ref Slots[i];
        if (slot.Value is null && JReader.TryPlainRun(_index!, slot.Start, slot.End, out var run)) return NumberText.TryParseInt(run, out value);
        return ValueAt(i).TryGetInt(out value);
    }

    /// <summary>The number at <paramref name="i"/>, as its value's <see cref="JNode.TryGetFloat(out float)"/> gives it (see <see cref="TryGetInt"/>).</summary>
    public readonly bool TryGetFloat(int i, out float value)
    {
        ref var slot = ref Slots[i];
        if (slot.Value is null && JReader.TryPlainRun(_index!, slot.Start, slot.End, out var run)) return NumberText.TryParseFloat(run, out value);
        return ValueAt(i).TryGetFloat(out value);
    }

    /// <summary>
    /// The card indexes at positions 0 to 2 of the value at <paramref name="i"/> (see <see cref="JNode.TryGetCards"/>)
    /// when it is an array not decoded yet whose first members are plain runs: true with <paramref name="all"/> the
    /// answer; false when the value has to be read as a node.
    /// </summary>
    public readonly bool TryGetCards(int i, out bool all, out int first, out int second, out int third)
    {
        ref var slot = ref Slots[i];
        if (slot.Value is null && slot.Start < 0) return JReader.TryCardsOfArray(_index!, ~slot.Start, slot.End, out all, out first, out second, out third);
        all = false;
        first = second = third = 0;
        return false;
    }

    /// <summary>Appends a member given by the caller; a read container's members move out of the index first.</summary>
    public void Append(JSlot slot)
    {
        if (_own is null)
        {
            var own = new JSlot[Math.Max(4, Count * 2)];
            Slots.CopyTo(own);
            _own = own;
        }
        if (Count == _own.Length) Array.Resize(ref _own, Count == 0 ? 4 : Count * 2);
        _own[Count++] = slot;
    }

    /// <summary>Appends a member found while reading (the index's next slot).</summary>
    public void AppendRead(JSlot slot)
    {
        _index!.Append() = slot;
        Count++;
    }

    /// <summary>Gives the index back when <paramref name="owner"/> is the node its text was read as.</summary>
    public readonly void Dispose(JNode owner)
    {
        if (_index is not null && _index.Generation == _generation && ReferenceEquals(_index.Root, owner)) _index.Return();
    }
}
