using System.Runtime.InteropServices;

namespace TeenPatti.Engine;

/// <summary>
/// Copies of lists that are walked while the walk may change them, stacked in one reused array: a nested walk
/// pushes above the one that started it and every walk pops its own copy when done, so walking costs no allocation.
/// </summary>
internal sealed class ScratchStack<T> where T : class
{
    private T[] _items = new T[64];
    private int _top;

    /// <summary>Copies <paramref name="list"/> on top; returns where the copy starts.</summary>
    public int Push(List<T> list)
    {
        int from = _top;
        int n = list.Count;
        if (from + n > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, from + n));
        CollectionsMarshal.AsSpan(list).CopyTo(_items.AsSpan(from));
        _top = from + n;
        return from;
    }

    /// <summary>The item at <paramref name="at"/> of a copy still on the stack.</summary>
    public T this[int at] => _items[at];

    /// <summary>Drops the copy that starts at <paramref name="from"/> and everything above it.</summary>
    public void PopTo(int from)
    {
        Array.Clear(_items, from, _top - from);
        _top = from;
    }
}
