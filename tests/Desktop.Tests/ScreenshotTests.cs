/*
 * Checks that Screenshots.IsFlat recognises a picture of a single colour, and that the clipboard
 * share reports failure for sharing but remembers copied text.
 */
using Raylib_cs;
using TeenPatti.Desktop.App;

public class ScreenshotTests
{
    [DisplayFact]
    public void AFlatPictureIsToldApartFromADrawnOne()
    {
        // Both pictures start identical. The added square covers 6,400 of 921,600 pixels, about
        // 0.7 percent, and that must be enough to count as drawn.
        var flat = Raylib.GenImageColor(1280, 720, new Color(10, 40, 20, 255));
        var drawn = Raylib.GenImageColor(1280, 720, new Color(10, 40, 20, 255));
        Raylib.ImageDrawRectangle(ref drawn, 600, 300, 80, 80, new Color(200, 30, 40, 255));
        try
        {
            Assert.True(Screenshots.IsFlat(flat));
            Assert.False(Screenshots.IsFlat(drawn));
        }
        finally
        {
            Raylib.UnloadImage(flat);
            Raylib.UnloadImage(drawn);
        }
    }

    [Fact]
    public void TheClipboardShareHasNoShareSheetAndKeepsWhatWasCopied()
    {
        var share = new TeenPatti.Desktop.Platform.ClipboardShare();
        Assert.False(share.ShareText("Share", "hello"));
        share.CopyToClipboard("code 1234");
        Assert.Equal("code 1234", share.LastCopied);
    }
}
