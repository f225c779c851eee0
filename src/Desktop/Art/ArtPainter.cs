using Raylib_cs;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Art;

/// <summary>Makes every picture of the game at start-up (a window must be open) and returns them by name.</summary>
public static class ArtPainter
{
    public const string NeutralName = "Neutral";

    /// <summary>
    /// The art from <paramref name="cached"/> (the cache file opened while the window opened) when it is usable;
    /// otherwise painted now, and the cache (if any) rewritten in the background. With a cache, each picture becomes
    /// a texture the first time a frame draws it, read from the cache file (from memory until the file is written);
    /// without one, every picture is a texture from the start. Either way the textures have their mipmaps made the
    /// same way. <paramref name="written"/> runs on the writing thread once the cache is written (or could not be),
    /// when the painted pixels are no longer held.
    /// </summary>
    public static SpriteAtlas Load(FontBook fonts, ArtCache? cache, CachedArt? cached, out bool fromCache,
        Action? written = null)
    {
        fromCache = cached is not null;
        if (cached is not null) return Holding(HeldArt.Of(cached));
        IReadOnlyList<ArtPicture> pictures;
        using (var painted = PaintAll(fonts)) pictures = ToPictures(painted);
        if (cache is null) return FromPictures(pictures);
        var held = HeldArt.Of(pictures);
        _ = Task.Run(() =>
        {
            // The cache only saves time; a failure to write it is not worth stopping for.
            try { held.WriteTo(cache); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            finally { written?.Invoke(); }
        });
        return Holding(held);
    }

    /// <summary>A texture of one picture's pixels (every level, top row first), filtered across its levels.</summary>
    public static unsafe Texture2D Upload(byte* pixels, int width, int height, int levels)
    {
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static SpriteAtlas Holding(HeldArt held)
    {
        var atlas = NewAtlas();
        for (var i = 0; i < held.Names.Count; i++)
        {
            var index = i;
            atlas.AddHeld(held.Names[i], () => held.Make(index));
        }
        atlas.Own(held);
        return atlas;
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
            fixed (byte* data = p.Pixels)
                atlas.AddTexture(p.Name, Upload(data, p.Width, p.Height, p.Levels));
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
