/*
 * Checks that mouse button events reach the game as clicks, even when several fall in one frame or
 * a press and its release are frames apart. It also checks the ELF symbol lookup on the shipped
 * Raylib library and on a file that is no library. The click tests share a one-button scene from
 * OneButton.
 */
using System.Numerics;
using TeenPatti.Desktop.App;
using TeenPatti.Desktop.Platform;

public class InputFeederTests
{
    /// <summary>
    /// The caller must dispose the game. Clicks come back as a function because the count changes
    /// later; a plain int would stay at 0.
    /// </summary>
    private static (HeadlessGame game, Func<int> clicks, Vector2 at) OneButton()
    {
        var game = new HeadlessGame();
        var count = 0;
        var root = Ui.Canvas(game.Engine, "Canvas");
        var button = Ui.Button(root, "Tap", 0, 0, 200, 80, "Tap", () => count++);
        game.Pump();
        var p = button.Position;
        return (game, () => count, new Vector2(p.X, p.Y));
    }

    [Theory]
    [InlineData(new[] { true, false }, 1)]
    [InlineData(new[] { true, false, true, false }, 2)]
    [InlineData(new[] { false }, 0)]
    [InlineData(new[] { true }, 0)]
    public void EveryPressAndReleaseOfOneFrameCounts(bool[] events, int clicks)
    {
        var (game, count, at) = OneButton();
        using (game)
        {
            // All events go in with one call. Press, release, press, release gives 2 clicks, while
            // a press or a release alone gives 0.
            InputFeeder.FeedButtons(game.Engine.Input, at, events);
            Assert.Equal(clicks, count());
        }
    }

    [Fact]
    public void AReleaseInALaterFrameFinishesAPressFromAnEarlierOne()
    {
        var (game, count, at) = OneButton();
        using (game)
        {
            InputFeeder.FeedButtons(game.Engine.Input, at, [true]);
            game.Advance(0.05);
            InputFeeder.FeedButtons(game.Engine.Input, at, [false]);
            Assert.Equal(1, count());
        }
    }

    [Fact]
    public void TheWindowLibrarysHiddenButtonCallbackIsFoundInTheShippedRaylib()
    {
        if (!OperatingSystem.IsLinux()) return; // the hook is installed on Linux only
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.Find(path, ["glfwSetMouseButtonCallback", "GetWindowHandle"]);
        // A name that was not found yields 0 here, so the check covers both a missing symbol and a
        // zero offset.
        Assert.True(found.GetValueOrDefault("glfwSetMouseButtonCallback") > 0);
        Assert.True(found.GetValueOrDefault("GetWindowHandle") > 0);
    }

    [Fact]
    public void AFileThatIsNotElfHasNoSymbols()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "x.so");
        File.WriteAllText(path, "not a library");
        Assert.Empty(ElfSymbols.Find(path, ["GetWindowHandle"]));
    }
}
