namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// The bytes of a shipped font file: from the assets folder next to the program (or the repository's), else from
/// the copy built into the program, which is what a single-file release has.
/// </summary>
public static class ShippedFont
{
    public static byte[]? Read(string fileName)
    {
        var dir = AssetFolder.Find();
        if (dir is not null && File.Exists(Path.Combine(dir, fileName))) return File.ReadAllBytes(Path.Combine(dir, fileName));
        using var embedded = typeof(ShippedFont).Assembly.GetManifestResourceStream("assets/" + fileName);
        if (embedded is null) return null;
        var bytes = new byte[embedded.Length];
        embedded.ReadExactly(bytes);
        return bytes;
    }
}
