/*
 * Checks two things about a built program: the version line that AppVersion.Describe makes from an
 * informational version string, and that both font files are embedded in the assembly with the
 * same bytes as the copies in the asset folder.
 */
using TeenPatti.Desktop.App;
using TeenPatti.Desktop.Rendering;

public class ReleaseBuildTests
{
    /// <summary>
    /// The commit is the part after the plus sign, cut to twelve characters; with no plus sign, or
    /// nothing after it, the line says unknown.
    /// </summary>
    [Theory]
    [InlineData("1.2.3+0123456789abcdef0123", "Teen Patti 1.2.3 (commit 0123456789ab)")]
    [InlineData("1.2.3+abc1234", "Teen Patti 1.2.3 (commit abc1234)")]
    [InlineData("1.2.3", "Teen Patti 1.2.3 (commit unknown)")]
    [InlineData("1.2.3+", "Teen Patti 1.2.3 (commit unknown)")]
    public void VersionLineNamesTheCommitOrSaysUnknown(string informational, string expected) =>
        Assert.Equal(expected, AppVersion.Describe(informational));

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void TheFontIsBuiltIntoTheProgram(string file)
    {
        using var embedded = typeof(ShippedFont).Assembly.GetManifestResourceStream("assets/" + file);
        Assert.NotNull(embedded);
        var onDisk = File.ReadAllBytes(Path.Combine(AssetFolder.Find()!, file));
        Assert.Equal(onDisk.Length, embedded.Length);
        Assert.Equal(onDisk, ShippedFont.Read(file));
    }
}
