/*
 * Checks the picture cache on disk and the two calculations beside it, the cache key and the
 * mipmap chain. The file tests write two small pictures with a known key, then open the cache
 * again through a cache object and compare what comes back with freshly built pictures. Write and
 * TryOpen both hand back an open file that must be disposed, and its pixels are fetched picture by
 * picture through TryRead. A damaged or foreign file must give null instead of an exception, so a
 * caller can fall back to painting.
 */
using TeenPatti.Desktop.Art;
using TeenPatti.Desktop.Rendering;

public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the random name gives each case its own
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tp-art-cache-" + Guid.NewGuid().ToString("N"));
    private static readonly byte[] Key = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();

    public void Dispose()
    {
        // The key and mipmap tests create no folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Builds new arrays on every call, so a test may overwrite the pixels of one result and still
    /// compare against an untouched second one.
    /// </summary>
    private static ArtPicture[] Pictures() =>
    [
        ArtPicture.WithMipmaps("Card/0", 3, 2, Enumerable.Range(0, 24).Select(i => (byte)(i * 10)).ToArray()),
        ArtPicture.WithMipmaps("Table/Felt", 1, 1, [1, 2, 3, 4]),
    ];

    [Fact]
    public void WrittenPicturesReadBackTheSameIntoAnOwnerOnlyFile()
    {
        var cache = new ArtCache(_folder, Key);
        // The empty using closes the written file first, so the read below goes through a newly
        // opened one.
        using (cache.Write(Pictures())) { }
        using var read = cache.TryOpen();
        Assert.NotNull(read);
        Assert.Equal(Pictures().Select(p => (p.Name, p.Width, p.Height, p.Levels)), read.Pictures.Select(p => (p.Name, p.Width, p.Height, p.Levels)));
        Assert.Equal(Pictures().Select(p => p.Pixels), read.Pictures.Select(read.TryRead));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(cache.FilePath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folder));
        }
    }

    public static TheoryData<string> Damage => new() { "flip a pixel", "cut short", "empty", "garbage", "size too big" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsNotUsed(string damage)
    {
        var cache = new ArtCache(_folder, Key);
        using (cache.Write(Pictures())) { }
        var bytes = File.ReadAllBytes(cache.FilePath);
        bytes = damage switch
        {
            "flip a pixel" => Flip(bytes, bytes.Length - 40),
            "cut short" => bytes[..(bytes.Length / 2)],
            "empty" => [],
            "garbage" => Enumerable.Repeat((byte)0x5A, bytes.Length).ToArray(),
            // A plausible-looking header with a huge width and a matching hash: sizes are checked, not trusted.
            _ => Resealed(Flip(bytes, 6 + 4 + 32 + 4 + 1 + "Card/0".Length + 3)),
        };
        File.WriteAllBytes(cache.FilePath, bytes);
        Assert.Null(cache.TryOpen());
    }

    [Fact]
    public void AFileOfAnotherKeyIsStaleAndARewriteRemovesIt()
    {
        var old = new ArtCache(_folder, Key);
        using (old.Write(Pictures())) { }
        // Key is static and shared by the tests, so it is cloned before a byte is changed.
        var newKey = (byte[])Key.Clone();
        newKey[0] ^= 0xFF;
        var current = new ArtCache(_folder, newKey);
        Assert.Null(current.TryOpen());
        // Even a file of the stale key moved to the current name is refused: the key inside is checked too.
        File.Copy(old.FilePath, current.FilePath);
        Assert.Null(current.TryOpen());
        using var written = current.Write(Pictures());
        Assert.NotNull(written);
        Assert.False(File.Exists(old.FilePath));
    }

    [Fact]
    public void AnOpenFileStillReadsItsPicturesAfterAnotherCopyReplacesOrRemovesIt()
    {
        var cache = new ArtCache(_folder, Key);
        using var open = cache.Write(Pictures());
        Assert.NotNull(open);
        var other = Pictures();
        // Different pixels make it visible if the open file were read again by name: the result
        // would be 0xEE bytes.
        other[0].Pixels.AsSpan().Fill(0xEE);
        using (cache.Write(other)) { }
        Assert.Equal(Pictures()[0].Pixels, open.TryRead(open.Pictures[0]));
        File.Delete(cache.FilePath);
        Assert.Equal(Pictures()[1].Pixels, open.TryRead(open.Pictures[1]));
    }

    [Fact]
    public void TheKeyFollowsTheVersionAndTheFonts()
    {
        byte[] font = [1, 2, 3];
        var a = ArtCache.KeyFor("1.0.0", [font]);
        // An equal font in a new array gives the same key, so the bytes count and not the array's
        // identity.
        Assert.Equal(a, ArtCache.KeyFor("1.0.0", [[1, 2, 3]]));
        Assert.NotEqual(a, ArtCache.KeyFor("1.0.1", [font]));
        Assert.NotEqual(a, ArtCache.KeyFor("1.0.0", [[1, 2, 4]]));
    }

    [Fact]
    public void MipmapLevelsAverageTwoByTwoDownToOnePixel()
    {
        // 4 by 2, one channel, then 2 by 1, then 1 by 1; sizes halve rounding down, as the driver's do.
        var all = MipmapChain.Build([10, 20, 30, 40, 50, 60, 70, 80], 4, 2, 1);
        Assert.Equal(3, MipmapChain.LevelsFor(4, 2));
        Assert.Equal(2, MipmapChain.LevelsFor(3, 2));
        // The second level is (10+20+50+60)/4 = 35 and (30+40+70+80)/4 = 55, and the last is their
        // average, 45.
        Assert.Equal(new byte[] { 10, 20, 30, 40, 50, 60, 70, 80, 35, 55, 45 }, all);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x7F;
        return copy;
    }

    /// <summary>
    /// Replaces the trailing SHA-256 with one computed over the changed body, so the damage passes
    /// the hash check.
    /// </summary>
    private static byte[] Resealed(byte[] bytes)
    {
        var body = bytes[..^32];
        return [.. body, .. System.Security.Cryptography.SHA256.HashData(body)];
    }
}
