namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// The parts of a picture that must be drawn again, as a few rectangles: each added rectangle is clipped to the
/// picture, and rectangles that overlap, or whose joint box wastes little, are merged, so that a handful of redraws
/// covers many small changes.
/// </summary>
public sealed class DirtyRegion
{
    /// <summary>Pixels a merge may add beyond the two rectangles' own before it is not worth a redraw of its own.</summary>
    private const long MergeSlack = 64 * 64;

    private readonly List<PixelRect> _rects = [];
    private PixelRect _bounds;

    public IReadOnlyList<PixelRect> Rects => _rects;

    public bool IsEmpty => _rects.Count == 0;

    /// <summary>The pixels covered (rectangles do not overlap once merged, so this is their sum).</summary>
    public long Area => _rects.Sum(r => r.Area);

    /// <summary>Starts over for a picture of the given bounds.</summary>
    public void Reset(PixelRect bounds)
    {
        _bounds = bounds;
        _rects.Clear();
    }

    public void Add(PixelRect rect)
    {
        var r = rect.Intersect(_bounds);
        if (r.IsEmpty) return;
        // Merge until nothing more joins: a grown rectangle may now reach others.
        for (var i = 0; i < _rects.Count;)
        {
            var other = _rects[i];
            var joint = r.Union(other);
            if (r.Intersects(other) || joint.Area <= r.Area + other.Area + MergeSlack)
            {
                _rects.RemoveAt(i);
                r = joint;
                i = 0;
            }
            else i++;
        }
        _rects.Add(r);
    }
}
