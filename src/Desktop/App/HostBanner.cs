using System.Numerics;
using Raylib_cs;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.App;

/// <summary>A hosting copy's address and certificate fingerprint, in a strip along the bottom of every frame.</summary>
public static class HostBanner
{
    public static void Draw(GameWindow window, string line)
    {
        var view = window.View;
        var size = Math.Max(12f, 15 * view.Scale);
        var m = window.Fonts.Measure(line, size, false);
        var height = m.Y + 8 * view.Scale;
        Raylib.DrawRectangle(0, (int)(view.WindowHeight - height), view.WindowWidth, (int)Math.Ceiling(height), new Color(0, 0, 0, 170));
        var at = new Vector2(Math.Max(4, (view.WindowWidth - m.X) / 2), view.WindowHeight - height + 4 * view.Scale);
        window.Fonts.Draw(line, at, size, false, Colors.Hex("#F3D98B"), 1);
        Rlgl.DrawRenderBatchActive(); // drawn now, so a screenshot of this frame shows it too
    }
}
