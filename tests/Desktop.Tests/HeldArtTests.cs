/*
 * Checks art that is held as a recipe or as cached pixels and becomes a texture when a name is
 * first resolved. HeldCount falls by one as a held picture is resolved, which lets the tests see
 * that the others were left alone. The first two tests need no window; the last uploads real
 * textures and reads one back, so it runs on the window's thread.
 */
using Raylib_cs;
using TeenPatti.Desktop.Art;
using TeenPatti.Desktop.Rendering;

public sealed class HeldArtTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tp-held-art-" + Guid.NewGuid().ToString("N"));
    private static readonly byte[] Key = Enumerable.Range(0, 32).Select(i => (byte)(i * 3)).ToArray();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static ArtPicture[] Pictures() =>
    [
        ArtPicture.WithMipmaps("Card/0", 4, 2, Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray()),
        ArtPicture.WithMipmaps("Chip", 2, 2, Enumerable.Range(0, 16).Select(i => (byte)(255 - i)).ToArray()),
    ];

    [Fact]
    public void AHeldPictureIsMadeOnlyWhenFirstResolvedAndOnce()
    {
        var made = 0;
        // The atlas's own lookup knows one name, answered with a 1 by 1 sprite that is easy to
        // tell from held art.
        var atlas = new SpriteAtlas(name => name == "Listed" ? new Sprite(default, new Rectangle(0, 0, 1, 1)) : null, ["Listed"]);
        // A bare struct with a size stands in for a texture, so nothing reaches the graphics card,
        // and the counter shows how often it is made.
        atlas.AddHeld("Card/0", () => { made++; return new Texture2D { Width = 200, Height = 280 }; });
        atlas.AddHeld("Listed", () => null);
        atlas.AddHeld("Unlisted", () => null);
        Assert.Equal(0, made);
        Assert.True(atlas.Has("Card/0"));
        Assert.Equal(["Card/0", "Listed", "Unlisted"], atlas.Names.Order(StringComparer.Ordinal));
        Assert.Equal(new Rectangle(0, 0, 200, 280), atlas.Resolve("Card/0")!.Value.Source);
        atlas.Resolve("Card/0");
        Assert.Equal(1, made);
        // Three pictures were added and one has been resolved, so two remain, and the second
        // Resolve did not count again.
        Assert.Equal(2, atlas.HeldCount);
        // a picture that cannot be made resolves as a name without art: the badge when listed, else nothing
        Assert.Equal(new Rectangle(0, 0, 1, 1), atlas.Resolve("Listed")!.Value.Source);
        Assert.Null(atlas.Resolve("Unlisted"));
    }

    [Fact]
    public void PaintedPicturesComeFromTheCacheOnceItIsWritten()
    {
        using var held = HeldArt.Of(Pictures());
        Assert.False(held.FromFile);
        held.WriteTo(new ArtCache(_folder, Key));
        // WriteTo switches the same object from its pixels in memory to the written file, while
        // its names stay as they were.
        Assert.True(held.FromFile);
        Assert.Equal(["Card/0", "Chip"], held.Names);
    }

    [DisplayFact]
    public void CachedArtBecomesTexturesAsItIsDrawn() => WindowFixture.Run(window =>
    {
        var cache = new ArtCache(_folder, Key);
        using (cache.Write(Pictures())) { }
        using var atlas = ArtPainter.Load(window.Fonts, cache, cache.TryOpen(), out var fromCache);
        Assert.True(fromCache);
        Assert.Equal(2, atlas.HeldCount);
        var chip = atlas.Resolve("Chip")!.Value;
        // Resolving Chip turns that one picture into a texture and leaves Card/0 held.
        Assert.Equal(1, atlas.HeldCount);
        var image = Raylib.LoadImageFromTexture(chip.Texture);
        try
        {
            Assert.Equal((2, 2), (image.Width, image.Height));
            // The first level is 2 * 2 * 4 = 16 bytes; the pixels after it belong to the 1 by 1
            // mipmap, which the read-back image does not include.
            Assert.Equal(Pictures()[1].Pixels[..16], Pixels(image));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    });

    /// <summary>
    /// Lists the colours row by row as R, G, B, A, the order in which the picture's own bytes are
    /// laid out.
    /// </summary>
    private static byte[] Pixels(Image image)
    {
        var bytes = new List<byte>();
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                bytes.AddRange([c.R, c.G, c.B, c.A]);
            }
        return [.. bytes];
    }
}
