using System.Runtime.InteropServices;
using Raylib_cs;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// The art not yet made into textures, each picture made the first time a frame draws it: from the painted pixels
/// while they are only in memory, then from the cache file once it holds them (the pixels are then let go). Made
/// into textures on the window's thread; the cache writer hands the file over from its own thread.
/// </summary>
public sealed class HeldArt : IDisposable
{
    private ArtPicture[]? _painted;
    private CachedArt? _file;
    private volatile bool _disposed;

    private HeldArt(IReadOnlyList<string> names, ArtPicture[]? painted, CachedArt? file)
    {
        Names = names;
        _painted = painted;
        _file = file;
    }

    /// <summary>The pictures' names, in the order <see cref="Make"/> takes them.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>Whether the pictures are read from the cache file (rather than held in memory).</summary>
    public bool FromFile => Volatile.Read(ref _file) is not null;

    public static HeldArt Of(CachedArt file) => new(file.Pictures.Select(p => p.Name).ToArray(), null, file);

    public static HeldArt Of(IReadOnlyList<ArtPicture> painted) => new(painted.Select(p => p.Name).ToArray(), painted.ToArray(), null);

    /// <summary>
    /// Writes the painted pictures into the cache; once it reads back whole, the pictures come from it. Runs on the
    /// writer's thread.
    /// </summary>
    public void WriteTo(ArtCache cache)
    {
        if (Volatile.Read(ref _painted) is not { } painted) return;
        var file = cache.Write(painted);
        if (file is null) return;
        if (!file.Pictures.Select(p => p.Name).SequenceEqual(Names, StringComparer.Ordinal))
        {
            file.Dispose();
            return;
        }
        Volatile.Write(ref _file, file);
        Volatile.Write(ref _painted, null);
        if (_disposed) Interlocked.Exchange(ref _file, null)?.Dispose();
    }

    /// <summary>The picture at <paramref name="index"/> as a texture, or null when its pixels could not be read.</summary>
    public unsafe Texture2D? Make(int index)
    {
        // the file is handed over before the pixels are let go, so one of the two is always there
        if (Volatile.Read(ref _painted) is { } painted)
        {
            var p = painted[index];
            fixed (byte* data = p.Pixels) return ArtPainter.Upload(data, p.Width, p.Height, p.Levels);
        }
        if (Volatile.Read(ref _file) is not { } file) return null;
        var picture = file.Pictures[index];
        // outside the managed heap, so the buffer is given back as soon as the texture is made
        var buffer = (byte*)NativeMemory.Alloc((nuint)picture.Length);
        try
        {
            if (!file.TryRead(picture, new Span<byte>(buffer, (int)picture.Length))) return null;
            return ArtPainter.Upload(buffer, picture.Width, picture.Height, picture.Levels);
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        Volatile.Write(ref _painted, null);
        Interlocked.Exchange(ref _file, null)?.Dispose();
    }
}
