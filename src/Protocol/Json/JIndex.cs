namespace TeenPatti.Protocol;

/// <summary>
/// The members of every container read from one text, side by side in one array: a container's members take one run
/// of slots, appended when the container is first used. An index is taken from a small per-thread pool when a text is
/// read and goes back when the node read from it is disposed; <see cref="Generation"/> changes then, so a node kept
/// past that point can tell that the index no longer holds its text.
/// </summary>
internal sealed class JIndex
{
    private const int FirstSlots = 32;
    private const int KeptSlots = 4096; // a larger array is let go rather than kept in the pool
    private const int PoolDepth = 4;

    [ThreadStatic] private static JIndex? t_free;
    [ThreadStatic] private static int t_freeCount;

    private JIndex? _nextFree;

    public string Source { get; private set; } = "";
    public JSlot[] Slots { get; private set; } = new JSlot[FirstSlots];
    public int Used { get; set; }
    public int Generation { get; private set; }

    // Where each container of the read text opens, in the order they open, and where it closes (the end of the
    // text for one left open).
    private int[] _opens = new int[FirstContainers];
    private int[] _closes = new int[FirstContainers];
    private int _containers;

    private const int FirstContainers = 16;

    /// <summary>Notes a container opening at <paramref name="open"/>; returns its number for <see cref="Closed"/>.</summary>
    public int Opened(int open)
    {
        if (_containers == _opens.Length)
        {
            Array.Resize(ref _opens, _containers * 2);
            Array.Resize(ref _closes, _containers * 2);
        }
        _opens[_containers] = open;
        _closes[_containers] = Source.Length;
        return _containers++;
    }

    public void Closed(int container, int close) => _closes[container] = close;

    /// <summary>Where the noted container that opens at <paramref name="open"/> closes.</summary>
    public int CloseOf(int open) => _closes[Array.BinarySearch(_opens, 0, _containers, open)];

    /// <summary>The node the text was read as; disposing it gives the index back.</summary>
    public JNode? Root { get; set; }

    public static JIndex Rent(string source)
    {
        var index = t_free;
        if (index is not null)
        {
            t_free = index._nextFree;
            index._nextFree = null;
            t_freeCount--;
        }
        else
        {
            index = new JIndex();
        }
        index.Source = source;
        return index;
    }

    /// <summary>The slot after the last one used, growing the array when it is full.</summary>
    public ref JSlot Append()
    {
        if (Used == Slots.Length)
        {
            var larger = new JSlot[Slots.Length * 2];
            Slots.AsSpan(0, Used).CopyTo(larger);
            Slots = larger;
        }
        return ref Slots[Used++];
    }

    /// <summary>Ends the reading of the text: every node read from it fails from now on; the index goes back to the pool.</summary>
    public void Return()
    {
        Generation++;
        Slots.AsSpan(0, Used).Clear();
        Used = 0;
        _containers = 0;
        Source = "";
        Root = null;
        if (Slots.Length > KeptSlots) Slots = new JSlot[FirstSlots];
        if (_opens.Length > KeptSlots)
        {
            _opens = new int[FirstContainers];
            _closes = new int[FirstContainers];
        }
        if (t_freeCount >= PoolDepth) return;
        _nextFree = t_free;
        t_free = this;
        t_freeCount++;
    }
}
