using Raylib_cs;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Art;

/// <summary>Makes every picture of the game at start-up (a window must be open) and returns them by name.</summary>
public static class ArtPainter
{
    public const string NeutralName = "Neutral";

    /// <summary>
    /// The art from <paramref name="cached"/> (the cache file read while the window opened) when it is usable;
    /// otherwise painted now, and the cache (if any) rewritten in the background. Either way the atlas holds plain
    /// textures with their mipmaps made the same way. <paramref name="written"/> runs on the writing thread once the
    /// cache is written (or could not be), when the painted pixels are no longer held.
    /// </summary>
    public static SpriteAtlas Load(FontBook fonts, ArtCache? cache, IReadOnlyList<ArtPicture>? cached, out bool fromCache,
        Action? written = null)
    {
        fromCache = cached is not null;
        if (cached is not null) return FromPictures(cached);
        IReadOnlyList<ArtPicture> pictures;
        using (var painted = PaintAll(fonts)) pictures = ToPictures(painted);
        if (cache is not null) _ = Task.Run(() =>
        {
            // The cache only saves time; a failure to write it is not worth stopping for.
            try { cache.Write(pictures); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            finally { written?.Invoke(); }
        });
        return FromPictures(pictures);
    }

    public static SpriteAtlas PaintAll(FontBook fonts)
    {
        var atlas = NewAtlas();
        Paint.Into(atlas, NeutralName, 128, 128, IconPainter.Neutral);
        CardPainter.PaintAll(atlas, fonts);
        IconPainter.PaintAll(atlas, fonts);
        AvatarPainter.PaintAll(atlas);
        TablePainter.PaintAll(atlas);
        return atlas;
    }

    private static SpriteAtlas NewAtlas()
    {
        SpriteAtlas? atlas = null;
        // Listed names without art of their own share the neutral badge; it is made before any frame.
        atlas = new SpriteAtlas(_ => atlas!.Has(NeutralName) ? atlas.Resolve(NeutralName) : null);
        return atlas;
    }

    private static unsafe ArtPicture[] ToPictures(SpriteAtlas painted)
    {
        var tops = new List<(string Name, int Width, int Height, byte[] Pixels)>();
        foreach (var (name, read) in painted.ReadOwned())
        {
            var image = read;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            tops.Add((name, image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray()));
            Raylib.UnloadImage(image);
        }
        // The mipmaps are made here, on every core, rather than by the graphics driver: with a software
        // renderer that takes most of a second on the main thread.
        var pictures = new ArtPicture[tops.Count];
        Parallel.For(0, tops.Count, i => pictures[i] = ArtPicture.WithMipmaps(tops[i].Name, tops[i].Width, tops[i].Height, tops[i].Pixels));
        return pictures;
    }

    private static unsafe SpriteAtlas FromPictures(IReadOnlyList<ArtPicture> pictures)
    {
        var atlas = NewAtlas();
        foreach (var p in pictures)
        {
            Texture2D texture;
            fixed (byte* data = p.Pixels)
            {
                var image = new Image { Data = data, Width = p.Width, Height = p.Height, Mipmaps = p.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            atlas.AddTexture(p.Name, texture);
        }
        UseOnce(atlas);
        return atlas;
    }

    /// <summary>
    /// Draws every picture once, tiny, into a throwaway target. The GL driver keeps a texture's levels as it received
    /// them until its first use and only then lays them out together; a picture no screen has shown yet would hold
    /// both (about 20 MB over the whole art with the software renderer).
    /// </summary>
    private static void UseOnce(SpriteAtlas atlas)
    {
        var target = Raylib.LoadRenderTexture(4, 4);
        Raylib.BeginTextureMode(target);
        foreach (var name in atlas.Names.ToList())
            if (atlas.Resolve(name) is { } sprite)
                Raylib.DrawTexturePro(sprite.Texture, sprite.Source, new Rectangle(0, 0, 2, 2), System.Numerics.Vector2.Zero, 0, Color.White);
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(target);
    }
}
