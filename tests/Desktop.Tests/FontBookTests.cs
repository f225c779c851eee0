/*
 * Checks when the font book makes and frees its atlases, using SizesLoaded as the count, on the
 * window's thread because atlases are textures of its GL context.
 */
using TeenPatti.Desktop.Rendering;

public sealed class FontBookTests
{
    [DisplayFact]
    public void CharactersBeyondLatin1ComeFromTheirOwnAtlasMadeWhenFirstWanted() => WindowFixture.Run(_ =>
    {
        using var fonts = FontBook.Load(FontBook.Files());
        var latin = fonts.Measure("Tina", 22, false).X;
        Assert.Equal(1, fonts.SizesLoaded);
        var cyrillic = fonts.Measure("Тина", 22, false).X;
        Assert.Equal(2, fonts.SizesLoaded);
        // The glyphs differ between the scripts, so the widths need only be close; a row of
        // question marks or blanks would probably fall outside.
        Assert.InRange(cyrillic, latin * 0.8f, latin * 1.25f);
        Assert.NotNull(fonts.Extent("Ωμέγα", System.Numerics.Vector2.Zero, 22, false, 1));
        // a character the font does not carry takes the question mark's place
        Assert.Equal(fonts.Measure("a?b", 22, false).X, fonts.Measure("a\u4E00b", 22, false).X);
    });

    [DisplayFact]
    public void LargeSizesNoTextUsedAreGivenBackAndMadeAgainWhenWanted() => WindowFixture.Run(_ =>
    {
        using var fonts = FontBook.Load(FontBook.Files());
        var title = fonts.Measure("Teen Patti", 88, true).X;
        fonts.Measure("Sign in", 22, false);
        Assert.Equal(2, fonts.SizesLoaded);
        // Clears the record of use, so the size 22 text measured next counts as used and the size
        // 88 atlas does not.
        fonts.ForgetUse();
        fonts.Measure("Sign in", 22, false);
        fonts.ReleaseUnusedLarge();
        Assert.Equal(1, fonts.SizesLoaded);
        Assert.Equal(title, fonts.Measure("Teen Patti", 88, true).X);
        Assert.Equal(2, fonts.SizesLoaded);
    });
}
