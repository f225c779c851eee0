using System.Buffers;
using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;
using TeenPatti.Desktop.Rendering;
using TeenPatti.Engine;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// The painted art kept on disk so later starts skip painting. The file is named for a key made of the program's
/// version, a hash of the painting code and a hash of the font files; it holds the pictures and ends with a SHA-256
/// of everything before it. A file that is short, has another key, a bad hash or implausible sizes is not used: the
/// art is painted again and the file rewritten. Files are the user's own (0600 in a 0700 folder). A file in use is
/// kept open and its pictures read from it as they are first drawn.
/// </summary>
public sealed class ArtCache
{
    private const string Magic = "TPART2";
    private const int MaxPictures = 4096;
    private const int MaxSide = 8192;
    private const long MaxFileBytes = 512L * 1024 * 1024;
    private const int MaxNameBytes = 256;
    private const int HashLength = 32;
    private readonly string _folder;

    public ArtCache(string folder, byte[] key)
    {
        _folder = folder;
        Key = key;
    }

    public byte[] Key { get; }

    public string FilePath => Path.Combine(_folder, "art-" + Convert.ToHexString(Key, 0, 8).ToLowerInvariant() + ".bin");

    /// <summary>
    /// The key for this build: the version, the IL of every type in the painting code's namespace, and the bytes of
    /// the given fonts' bytes (the pictures draw text with them).
    /// </summary>
    public static byte[] KeyFor(string version, IEnumerable<byte[]?> fonts)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(version + "\n"));
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var types = typeof(ArtCache).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(ArtCache).Namespace)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var t in types)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(t.FullName + "\n"));
            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)).OrderBy(m => m.ToString(), StringComparer.Ordinal))
            {
                sha.AppendData(Encoding.UTF8.GetBytes(m.ToString() + "\n"));
                if (m.GetMethodBody()?.GetILAsByteArray() is { } il) sha.AppendData(il);
            }
        }
        foreach (var f in fonts)
        {
            sha.AppendData(Encoding.UTF8.GetBytes("font\n"));
            if (f is not null) sha.AppendData(f);
        }
        return sha.GetHashAndReset();
    }

    /// <summary>
    /// The cache file checked whole and kept open, its pictures' pixels read only when wanted; null when there is no
    /// usable file (missing, stale or damaged).
    /// </summary>
    public CachedArt? TryOpen()
    {
        SafeFileHandle file;
        try
        {
            file = File.OpenHandle(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            if (Index(file, Key) is { } pictures) return new CachedArt(file, pictures);
        }
        catch (IOException)
        {
        }
        file.Dispose();
        return null;
    }

    /// <summary>
    /// Writes the pictures (to a temporary file, then moved into place), removes files of other keys, and opens what
    /// it wrote (null when that cannot be read back).
    /// </summary>
    public CachedArt? Write(IReadOnlyList<ArtPicture> pictures)
    {
        PrivateFiles.CreateFolder(_folder);
        var temp = FilePath + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        using (var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        using (var file = new FileStream(temp, PrivateFiles.Create(FileMode.Create, FileAccess.Write, FileShare.None)))
        {
            void Put(ReadOnlySpan<byte> bytes)
            {
                sha.AppendData(bytes);
                file.Write(bytes);
            }
            var head = new MemoryStream();
            using var w = new BinaryWriter(head, Encoding.UTF8, leaveOpen: true);
            w.Write(Encoding.ASCII.GetBytes(Magic));
            w.Write(Key.Length);
            w.Write(Key);
            w.Write(pictures.Count);
            foreach (var p in pictures)
            {
                w.Write(p.Name);
                w.Write(p.Width);
                w.Write(p.Height);
                w.Write(p.Levels);
                w.Flush();
                Put(head.GetBuffer().AsSpan(0, (int)head.Length));
                head.SetLength(0);
                Put(p.Pixels);
            }
            w.Flush();
            Put(head.GetBuffer().AsSpan(0, (int)head.Length));
            file.Write(sha.GetHashAndReset());
        }
        File.Move(temp, FilePath, overwrite: true);
        foreach (var old in Directory.EnumerateFiles(_folder, "art-*.bin"))
            if (!string.Equals(old, FilePath, StringComparison.Ordinal)) File.Delete(old);
        return TryOpen();
    }

    /// <summary>
    /// Where each picture of the open file lies, or null unless the file is whole (its hash), of this key and
    /// plausible (sizes, names, counts, nothing left over).
    /// </summary>
    private static List<CachedPicture>? Index(SafeFileHandle file, byte[] key)
    {
        var length = RandomAccess.GetLength(file);
        if (length < Magic.Length + HashLength || length > MaxFileBytes) return null;
        var body = length - HashLength;
        if (!HashMatches(file, body)) return null;
        var head = new byte[Magic.Length + 4 + key.Length + 4];
        if (head.Length > body || !CachedArt.ReadAll(file, head, 0)) return null;
        if (!head.AsSpan(0, Magic.Length).SequenceEqual(Encoding.ASCII.GetBytes(Magic))) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(Magic.Length)) != key.Length) return null;
        if (!head.AsSpan(Magic.Length + 4, key.Length).SequenceEqual(key)) return null;
        var count = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(head.Length - 4));
        if (count is < 0 or > MaxPictures) return null;
        var pictures = new List<CachedPicture>(count);
        long at = head.Length;
        var entry = new byte[5 + MaxNameBytes + 12];
        for (var i = 0; i < count; i++)
        {
            var span = entry.AsSpan(0, (int)Math.Min(entry.Length, body - at));
            if (!CachedArt.ReadAll(file, span, at)) return null;
            // the name as BinaryWriter writes it: its UTF-8 length, seven bits a byte, then the bytes
            int nameLength = 0, used = 0, shift = 0;
            while (true)
            {
                if (used >= span.Length || used == 5) return null;
                var b = span[used++];
                nameLength |= (b & 0x7F) << shift;
                shift += 7;
                if (b < 0x80) break;
            }
            if (nameLength is <= 0 or > MaxNameBytes || used + nameLength + 12 > span.Length) return null;
            var name = Encoding.UTF8.GetString(span.Slice(used, nameLength));
            var sizes = span[(used + nameLength)..];
            var width = BinaryPrimitives.ReadInt32LittleEndian(sizes);
            var height = BinaryPrimitives.ReadInt32LittleEndian(sizes[4..]);
            var levels = BinaryPrimitives.ReadInt32LittleEndian(sizes[8..]);
            if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || levels != MipmapChain.LevelsFor(width, height)) return null;
            var pixels = MipmapChain.BytesFor(width, height, levels, 4);
            var offset = at + used + nameLength + 12;
            if (body - offset < pixels) return null;
            pictures.Add(new CachedPicture(name, width, height, levels, offset, pixels));
            at = offset + pixels;
        }
        return at == body ? pictures : null;
    }

    private static bool HashMatches(SafeFileHandle file, long body)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            for (long at = 0; at < body;)
            {
                var n = RandomAccess.Read(file, buffer.AsSpan(0, (int)Math.Min(buffer.Length, body - at)), at);
                if (n <= 0) return false;
                sha.AppendData(buffer, 0, n);
                at += n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        Span<byte> stored = stackalloc byte[HashLength];
        return CachedArt.ReadAll(file, stored, body) && sha.GetHashAndReset().AsSpan().SequenceEqual(stored);
    }
}
