using Microsoft.Win32.SafeHandles;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// An art cache file that was checked whole (key, sizes, hash) and is kept open: its pictures and where each one's
/// pixels lie, read when a picture is wanted. The open file keeps the checked bytes even when another copy of the
/// game rewrites the file (a new one is moved into place) or removes it.
/// </summary>
public sealed class CachedArt : IDisposable
{
    private readonly SafeFileHandle _file;

    internal CachedArt(SafeFileHandle file, IReadOnlyList<CachedPicture> pictures)
    {
        _file = file;
        Pictures = pictures;
    }

    public IReadOnlyList<CachedPicture> Pictures { get; }

    /// <summary>One picture's pixels (every level), or null when the file could not be read.</summary>
    public byte[]? TryRead(CachedPicture picture)
    {
        var pixels = new byte[picture.Length];
        return TryRead(picture, pixels) ? pixels : null;
    }

    /// <summary>Reads one picture's pixels into <paramref name="into"/> (its length); false when the file could not be read.</summary>
    public bool TryRead(CachedPicture picture, Span<byte> into)
    {
        if (into.Length != picture.Length) throw new ArgumentException("the buffer is not the picture's size", nameof(into));
        try
        {
            return ReadAll(_file, into, picture.Offset);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>Fills <paramref name="into"/> from the file at <paramref name="at"/>; false when the file ends first.</summary>
    internal static bool ReadAll(SafeFileHandle file, Span<byte> into, long at)
    {
        while (into.Length > 0)
        {
            var n = RandomAccess.Read(file, into, at);
            if (n <= 0) return false;
            into = into[n..];
            at += n;
        }
        return true;
    }

    public void Dispose() => _file.Dispose();
}
