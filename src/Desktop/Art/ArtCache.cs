using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using TeenPatti.Desktop.Rendering;
using TeenPatti.Engine;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// The painted art kept on disk so later starts skip painting. The file is named for a key made of the program's
/// version, a hash of the painting code and a hash of the font files; it holds the pictures and ends with a SHA-256
/// of everything before it. A file that is short, has another key, a bad hash or implausible sizes is not used: the
/// art is painted again and the file rewritten. Files are the user's own (0600 in a 0700 folder).
/// </summary>
public sealed class ArtCache
{
    private const string Magic = "TPART2";
    private const int MaxPictures = 4096;
    private const int MaxSide = 8192;
    private const long MaxFileBytes = 512L * 1024 * 1024;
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

    /// <summary>The cached pictures, or null when there is no usable file (missing, stale or damaged).</summary>
    public IReadOnlyList<ArtPicture>? TryRead()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists || info.Length > MaxFileBytes) return null;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Decode(bytes, Key);
    }

    /// <summary>Writes the pictures (to a temporary file, then moved into place) and removes files of other keys.</summary>
    public void Write(IReadOnlyList<ArtPicture> pictures)
    {
        PrivateFiles.CreateFolder(_folder);
        var temp = FilePath + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        using (var file = new FileStream(temp, PrivateFiles.Create(FileMode.Create, FileAccess.Write, FileShare.None)))
            file.Write(Encode(pictures, Key));
        File.Move(temp, FilePath, overwrite: true);
        foreach (var old in Directory.EnumerateFiles(_folder, "art-*.bin"))
            if (!string.Equals(old, FilePath, StringComparison.Ordinal)) File.Delete(old);
    }

    public static byte[] Encode(IReadOnlyList<ArtPicture> pictures, byte[] key)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Encoding.ASCII.GetBytes(Magic));
            w.Write(key.Length);
            w.Write(key);
            w.Write(pictures.Count);
            foreach (var p in pictures)
            {
                w.Write(p.Name);
                w.Write(p.Width);
                w.Write(p.Height);
                w.Write(p.Levels);
                w.Write(p.Pixels);
            }
        }
        stream.Write(SHA256.HashData(stream.GetBuffer().AsSpan(0, (int)stream.Length)));
        return stream.ToArray();
    }

    /// <summary>The pictures in <paramref name="bytes"/>, or null unless the file is whole, of this key and plausible.</summary>
    public static IReadOnlyList<ArtPicture>? Decode(byte[] bytes, byte[] key)
    {
        const int hashLength = 32;
        if (bytes.Length < Magic.Length + hashLength) return null;
        var body = bytes.AsSpan(0, bytes.Length - hashLength);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - hashLength))) return null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, body.Length), Encoding.UTF8);
            if (Encoding.ASCII.GetString(r.ReadBytes(Magic.Length)) != Magic) return null;
            var keyLength = r.ReadInt32();
            if (keyLength != key.Length || !r.ReadBytes(keyLength).AsSpan().SequenceEqual(key)) return null;
            var count = r.ReadInt32();
            if (count is < 0 or > MaxPictures) return null;
            var pictures = new List<ArtPicture>(count);
            for (var i = 0; i < count; i++)
            {
                var name = r.ReadString();
                var width = r.ReadInt32();
                var height = r.ReadInt32();
                var levels = r.ReadInt32();
                if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || levels != MipmapChain.LevelsFor(width, height)) return null;
                var length = MipmapChain.BytesFor(width, height, levels, 4);
                if (r.BaseStream.Length - r.BaseStream.Position < length) return null;
                pictures.Add(new ArtPicture(name, width, height, levels, r.ReadBytes((int)length)));
            }
            return r.BaseStream.Position == r.BaseStream.Length ? pictures : null;
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }
}
