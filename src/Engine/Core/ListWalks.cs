using System.Buffers;

namespace TeenPatti.Engine;

/// <summary>
/// Walks over lists that a hook run during the walk may change. A walk reads the live list until something says the
/// list is about to change; only then is it copied as it stood, for each walk of it still going, so a walk whose
/// hooks leave the list alone (nearly all of them) copies nothing. Nested walks stack; each ends its own.
/// </summary>
internal sealed class ListWalks<T> where T : class
{
    // one slot per walk going on: the list walked and, once it was about to change, its copy as it stood
    private List<T>?[] _lists = new List<T>?[32];
    private T[]?[] _copies = new T[]?[32];
    private int _top;

    /// <summary>Starts a walk over <paramref name="list"/>; returns the walk's handle for the other calls.</summary>
    public int Begin(List<T> list)
    {
        if (_top == _lists.Length)
        {
            Array.Resize(ref _lists, _lists.Length * 2);
            Array.Resize(ref _copies, _copies.Length * 2);
        }
        _lists[_top] = list;
        return _top++;
    }

    /// <summary>The item at <paramref name="index"/> of the list as it stood when the walk began.</summary>
    public T At(int walk, int index) => _copies[walk] is { } copy ? copy[index] : _lists[walk]![index];

    /// <summary>Ends the walk <paramref name="walk"/> and any left above it.</summary>
    public void End(int walk)
    {
        for (int i = _top - 1; i >= walk; i--)
        {
            if (_copies[i] is { } copy)
            {
                ArrayPool<T>.Shared.Return(copy, clearArray: true);
                _copies[i] = null;
            }
            _lists[i] = null;
        }
        _top = walk;
    }

    /// <summary>Called before <paramref name="list"/> changes: walks of it still going get a copy of it first.</summary>
    public void Changing(List<T> list)
    {
        for (int i = _top - 1; i >= 0; i--)
        {
            if (_copies[i] is not null || !ReferenceEquals(_lists[i], list)) continue;
            var copy = ArrayPool<T>.Shared.Rent(list.Count);
            list.CopyTo(copy);
            _copies[i] = copy;
        }
    }
}
