using System.Numerics;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// The design canvas (1280×720) fitted into a window of any size: uniformly scaled, centred, the rest letterboxed.
/// </summary>
public readonly record struct CanvasView(float Scale, Vector2 Offset, int WindowWidth, int WindowHeight)
{
    public const float Width = Ui.DesignWidth;
    public const float Height = Ui.DesignHeight;

    public static CanvasView Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / Width, h / Height);
        var offset = new Vector2((w - Width * scale) / 2f, (h - Height * scale) / 2f);
        return new CanvasView(scale, offset, w, h);
    }

    public Vector2 ToCanvas(Vector2 window) => (window - Offset) / Scale;

    public Vector2 ToWindow(Vector2 canvas) => canvas * Scale + Offset;

    /// <summary>Whether a window point lies on the canvas (not on the letterbox).</summary>
    public bool OnCanvas(Vector2 window)
    {
        var c = ToCanvas(window);
        return c.X >= 0 && c.Y >= 0 && c.X <= Width && c.Y <= Height;
    }
}
