namespace TeenPatti.Desktop.Rendering;

/// <summary>Finds the shipped assets: next to the program, or in the repository's "assets" folder above it.</summary>
public static class AssetFolder
{
    public static string? Find()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "assets");
        if (File.Exists(Path.Combine(here, "DejaVuSans.ttf"))) return here;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(p, "DejaVuSans.ttf"))) return p;
        }
        return null;
    }
}
