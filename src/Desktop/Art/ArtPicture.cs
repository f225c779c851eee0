using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// One painted picture as pixels: its sprite name, size, and RGBA bytes, top row first, of every mipmap level from
/// the full size down to one pixel, one level after another.
/// </summary>
public sealed record ArtPicture(string Name, int Width, int Height, int Levels, byte[] Pixels)
{
    /// <summary>
    /// The picture with its mipmap levels made from <paramref name="top"/> (one level's RGBA): each level averages
    /// 2 by 2 pixels of the one above, as the graphics driver's own mipmap generation does.
    /// </summary>
    public static ArtPicture WithMipmaps(string name, int width, int height, byte[] top) =>
        new(name, width, height, MipmapChain.LevelsFor(width, height), MipmapChain.Build(top, width, height, 4));
}
