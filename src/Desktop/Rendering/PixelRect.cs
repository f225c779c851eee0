using Raylib_cs;

namespace TeenPatti.Desktop.Rendering;

/// <summary>A rectangle of whole window pixels (left, top, width, height); empty when either side is not positive.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The whole pixels touched by a rectangle in window coordinates, one more on every side for filtering.</summary>
    public static PixelRect Covering(float x, float y, float width, float height)
    {
        var left = (int)MathF.Floor(x) - 1;
        var top = (int)MathF.Floor(y) - 1;
        return new PixelRect(left, top, (int)MathF.Ceiling(x + width) + 1 - left, (int)MathF.Ceiling(y + height) + 1 - top);
    }

    public bool Intersects(PixelRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public PixelRect Intersect(PixelRect o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        return new PixelRect(x, y, Math.Max(0, Math.Min(Right, o.Right) - x), Math.Max(0, Math.Min(Bottom, o.Bottom) - y));
    }

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        var x = Math.Min(X, o.X);
        var y = Math.Min(Y, o.Y);
        return new PixelRect(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }

    public Rectangle ToRectangle() => new(X, Y, Width, Height);
}
