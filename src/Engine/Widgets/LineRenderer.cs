using System.Numerics;

namespace TeenPatti.Engine;

/// <summary>A line through canvas points, its width and colour running from the first point to the last.</summary>
public sealed class LineRenderer : Component
{
    private List<Vector3> _points = new();

    public IReadOnlyList<Vector3> Points => _points;
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White;
    public float StartWidth { get; set; } = 4;
    public float EndWidth { get; set; } = 4;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _points.Count;
        set
        {
            while (_points.Count < value) _points.Add(Vector3.Zero);
            if (_points.Count > value) _points.RemoveRange(value, _points.Count - value);
        }
    }

    public void SetPosition(int index, Vector3 point) => _points[index] = point;

    public Vector3 GetPosition(int index) => _points[index];
}
