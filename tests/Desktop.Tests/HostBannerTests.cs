/*
 * Draws the host banner over a blue frame in a real window and samples two pixels, to show that it
 * covers the bottom edge and leaves the top alone. The test is skipped where no display is
 * available.
 */
using Raylib_cs;
using TeenPatti.Desktop.App;

public class HostBannerTests
{
    [DisplayFact]
    public void TheHostsAddressIsDrawnAlongTheBottomOfTheFrame() => WindowFixture.Run(TheHostsAddressIsDrawnAlongTheBottomOfTheFrameOn);

    private void TheHostsAddressIsDrawnAlongTheBottomOfTheFrameOn(GameWindow window)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Blue);
        HostBanner.Draw(window, "Hosting for friends at 10.0.0.1:12347 — fingerprint AB:CD");
        // Read back before EndDrawing, which swaps the buffers and would leave the finished frame
        // no longer the one being read.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var strip = Raylib.GetImageColor(image, 5, image.Height - 5);
            var top = Raylib.GetImageColor(image, 5, 5);
            Assert.Equal((Color.Blue.R, Color.Blue.G, Color.Blue.B), (top.R, top.G, top.B));
            Assert.NotEqual((top.R, top.G, top.B), (strip.R, strip.G, strip.B));
        }
        finally
        {
            // The image lives in native memory, so it is freed even when an assert throws.
            Raylib.UnloadImage(image);
        }
    }
}
